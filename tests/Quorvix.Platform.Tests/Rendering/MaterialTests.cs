/*
 * Checks when renderers share a material and when they get their own. Reading Material gives a
 * renderer a copy on first use, which then also becomes its SharedMaterial, while reading
 * SharedMaterial leaves the sharing as it is. The Renderer helper starts its renderers on the same
 * _shared instance, so a change that leaks from one to another is seen.
 */
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Platform.Tests.Rendering;

public class MaterialTests
{
    private readonly Scene _scene = new();
    private readonly Material _shared = new("paint", Color.White);

    private MeshRenderer Renderer(string name)
    {
        var r = _scene.CreateObject(name).AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box();
        r.SharedMaterial = _shared;
        return r;
    }

    [Fact]
    public void OwnMaterialIsMadeOnceAndChangesNoOtherRenderer()
    {
        MeshRenderer a = Renderer("a"), b = Renderer("b");
        Material own = a.Material;
        own.Color = Color.Red;

        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.NotSame(_shared, own);
        Assert.Equal(Color.White, _shared.Color);
        // Must come before the next line, where reading b.Material gives b its own copy and ends
        // the sharing.
        Assert.Same(_shared, b.SharedMaterial);
        Assert.Equal(Color.White, b.Material.Color);
    }

    [Fact]
    public void ChangingTheSharedMaterialShowsOnEveryRendererUsingIt()
    {
        MeshRenderer a = Renderer("a"), b = Renderer("b");
        a.SharedMaterial!.Color = Color.Blue;
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);
    }

    [Fact]
    public void CopyOfAnObjectWithAnOwnMaterialGetsItsOwnToo()
    {
        MeshRenderer a = Renderer("a");
        a.Material.Color = Color.Green;
        MeshRenderer copy = _scene.Instantiate(a.Owner).GetComponent<MeshRenderer>()!;

        Assert.Equal(Color.Green, copy.SharedMaterial!.Color); // looks the same at first
        // Both sides are changed in turn, so a material shared in either direction would show.
        copy.Material.Color = Color.Red;
        Assert.Equal(Color.Green, a.Material.Color);
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, copy.Material.Color);
    }

    [Fact]
    public void CopiedMaterialKeepsTexturesByNameIndependently()
    {
        var image = new Quorvix.Platform.Images.Image(2, 2);
        _shared.SetTexture(Material.MainTexture, new Texture("main", image));
        _shared.SetTexture(Material.BumpMap, new Texture("bump", image));
        var copy = new Material(_shared);
        // Setting null takes the name out of the copy's list, while the source keeps its own
        // entry.
        copy.SetTexture(Material.BumpMap, null);
        copy.SetTexture(Material.MetallicGlossMap, new Texture("gloss", image));

        Assert.Equal(["_BumpMap", "_MainTex"], _shared.TextureNames.Order());
        Assert.Equal(["_MainTex", "_MetallicGlossMap"], copy.TextureNames.Order());
        // The copy has its own table of names, but the textures in it are the same instances.
        Assert.Same(_shared.MainTex, copy.MainTex);
    }
}
