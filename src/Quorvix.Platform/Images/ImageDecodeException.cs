namespace Quorvix.Platform.Images;

/// <summary>The bytes are not a JPEG or PNG picture that can be read.</summary>
public sealed class ImageDecodeException : Exception
{
    public ImageDecodeException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
