namespace Quorvix.Game.Physics;

/// <summary>
/// A part component told that its creation is being emptied as a whole (a rebuild from the record),
/// before its parts go: unlike a part the player removes, it must keep its records.
/// </summary>
public interface ICreationClearHook
{
    void OnCreationCleared();
}
