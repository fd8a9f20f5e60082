using Quorvix.Platform.Mathematics;
namespace Quorvix.Platform.Rendering;

/// <summary>
/// Surface look: a main colour and textures by name. Many renderers may share one material;
/// <see cref="MeshRenderer.Material"/> hands out an object's own copy instead.
/// </summary>
public sealed class Material
{
    public const string MainTexture = "_MainTex";
    public const string MetallicGlossMap = "_MetallicGlossMap";
    public const string BumpMap = "_BumpMap";

    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private Color _color;

    public Material(string name, Color color)
    {
        Name = name;
        _color = color;
    }

    public Material(string name) : this(name, Color.White)
    {
    }

    /// <summary>A copy that changes independently of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _color = source._color;
        TextureScale = source.TextureScale;
        foreach (var (key, texture) in source._textures) _textures[key] = texture;
    }

    /// <summary>Plain white, used where a renderer has no material.</summary>
    public static Material Default { get; } = new("Default", Color.White);

    public string Name { get; set; }

    /// <summary>The renderer this material is the own copy of, if any.</summary>
    internal MeshRenderer? OwnerRenderer { get; init; }

    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    /// <summary>How many times the textures repeat across the mesh's 0..1 texture coordinates.</summary>
    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Drawn blended after opaque surfaces when the colour's alpha is below one.</summary>
    public bool IsTransparent => _color.A < 0.999f;

    public int Version { get; private set; }

    public IEnumerable<string> TextureNames => _textures.Keys;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public bool HasTexture(string name) => _textures.ContainsKey(name);

    /// <summary>Sets or, with null, removes the texture under <paramref name="name"/>.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (texture is null) _textures.Remove(name);
        else _textures[name] = texture;
        Version++;
    }

    public Texture? MainTex
    {
        get => GetTexture(MainTexture);
        set => SetTexture(MainTexture, value);
    }

    public override string ToString() => Name;
}
