using StbImageSharp;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>
/// The bounds every catalogue picture must keep, whether it came in a reply or from the cache: the bytes
/// are outside input, so their header is read before anything is decoded, and only a picture that really
/// decodes is kept.
/// </summary>
public static class CataloguePicture
{
    /// <summary>Largest encoded picture (PNG or JPEG bytes) taken from a reply or the cache.</summary>
    public const int MaxEncodedBytes = 4 * 1024 * 1024;

    /// <summary>Largest width and height, in pixels.</summary>
    public const int MaxSide = 2048;

    /// <summary>Null when <paramref name="bytes"/> are a PNG or JPEG picture within the bounds; otherwise why not.</summary>
    public static string? Check(byte[] bytes)
    {
        if (bytes.Length == 0) return "empty picture";
        if (bytes.Length > MaxEncodedBytes) return "picture of " + bytes.Length + " bytes is too large";
        if (!ImageHeader.TryReadSize(bytes, out int w, out int h)) return "not a PNG or JPEG picture";
        if (w > MaxSide || h > MaxSide) return "picture of " + w + "x" + h + " pixels is too large";
        try
        {
            // The header can lie about the rest: decode once, within the size just checked.
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (image is null || image.Width != w || image.Height != h) return "picture does not decode";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return "picture does not decode (" + e.Message + ")";
        }
        return null;
    }

    /// <summary>A texture of checked bytes, or null when the host could not make one.</summary>
    public static Texture2D? ToTexture(byte[] bytes, string name) => Texture2D.FromImageBytes(bytes, name);
}
