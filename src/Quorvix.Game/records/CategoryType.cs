namespace Quorvix.Game.Records;

/// <summary>Catalogue lists; <see cref="categories"/> is the menu of the others.</summary>
public enum CategoryType
{
    categories = 0,
    cubes = 1,
    wheels = 2,
    springs = 3,
    lights = 4,
    decor = 5,
    weapons = 6,
}
