using Quorvix.Platform.Images;

namespace Quorvix.Platform.Rendering;

/// <summary>A picture used on surfaces. Edit <see cref="Image"/> then call <see cref="Apply"/> to upload again.</summary>
public sealed class Texture
{
    public Texture(string name, Image image)
    {
        Name = name;
        Image = image ?? throw new ArgumentNullException(nameof(image));
    }

    public string Name { get; set; }

    public Image Image { get; private set; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    /// <summary>Repeat (true) or clamp (false) outside 0..1.</summary>
    public bool Repeat { get; set; } = true;

    public int Version { get; private set; }

    public void Apply() => Version++;

    public void Replace(Image image)
    {
        Image = image ?? throw new ArgumentNullException(nameof(image));
        Version++;
    }
}
