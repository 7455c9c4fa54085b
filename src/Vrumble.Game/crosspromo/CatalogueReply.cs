using System.Text;
using System.Xml;
using Claunia.PropertyList;

namespace Vrumble.Game;

/// <summary>
/// A decoded catalogue reply: the three pictures' bytes (each null when the reply has none) and the root
/// dictionary for the other keys. Made off the main thread; holds no engine objects.
/// </summary>
public sealed class CatalogueReply
{
    public byte[]? image, imageSmall, imageInterstitial;
    public NSDictionary root = new();

    /// <summary>Largest reply body decoded, in bytes (the request is capped at the same size).</summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>
    /// Decodes an XML property list whose root is a dictionary. Returns null and sets <paramref name="error"/>
    /// for anything else. A document type with its own declarations (entities) is refused before any parser
    /// sees it, so nothing can expand; only the standard plist document type line passes.
    /// </summary>
    public static CatalogueReply? ReadPlist(byte[] body, out string? error)
    {
        error = Screen(body);
        if (error is not null) return null;
        NSObject parsed;
        try
        {
            parsed = XmlPropertyListParser.Parse(body);
        }
        catch (Exception e) when (e is XmlException or FormatException or PropertyListFormatException or ArgumentException
                                      or InvalidOperationException or NotSupportedException or OverflowException)
        {
            error = "not a property list (" + e.Message + ")";
            return null;
        }
        if (parsed is not NSDictionary root)
        {
            error = "the property list's root is not a dictionary";
            return null;
        }
        var reply = new CatalogueReply { root = root };
        if (!Picture(root, "image", out reply.image, out error)) return null;
        if (!Picture(root, "imageSmall", out reply.imageSmall, out error)) return null;
        if (!Picture(root, "imageInterstitial", out reply.imageInterstitial, out error)) return null;
        return reply;
    }

    // A body the XML parser is allowed to see: small, XML text, no declarations of its own, well formed
    // with every document type ignored (so an entity reference is an error, never an expansion).
    private static string? Screen(byte[] body)
    {
        if (body.Length > MaxBodyBytes) return "reply of " + body.Length + " bytes is too large";
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body);
        }
        catch (DecoderFallbackException)
        {
            return "reply is not UTF-8 text";
        }
        var start = text.AsSpan().TrimStart("\uFEFF \t\r\n");
        if (!start.StartsWith("<")) return "reply is not XML";
        if (text.Contains("<!ENTITY", StringComparison.OrdinalIgnoreCase)) return "reply declares entities; refused";
        int doctype = text.IndexOf("<!DOCTYPE", StringComparison.OrdinalIgnoreCase);
        if (doctype >= 0)
        {
            int end = text.IndexOf('>', doctype);
            int subset = text.IndexOf('[', doctype);
            if (end < 0 || (subset >= 0 && subset < end)) return "reply has its own document type declarations; refused";
            if (text.IndexOf("<!DOCTYPE", doctype + 1, StringComparison.OrdinalIgnoreCase) >= 0) return "reply has two document types; refused";
        }
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Ignore,
                XmlResolver = null,
                MaxCharactersFromEntities = 0,
                MaxCharactersInDocument = MaxBodyBytes,
            };
            using var reader = XmlReader.Create(new MemoryStream(body, writable: false), settings);
            while (reader.Read()) { }
        }
        catch (XmlException e)
        {
            return "reply is not well-formed XML (" + e.Message + ")";
        }
        return null;
    }

    private static bool Picture(NSDictionary root, string key, out byte[]? bytes, out string? error)
    {
        bytes = null;
        error = null;
        if (!root.ContainsKey(key)) return true;
        if (root[key] is not NSString text)
        {
            error = "\"" + key + "\" is not a string";
            return false;
        }
        var content = text.Content.Trim();
        var buffer = new byte[content.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(content, buffer, out int written))
        {
            error = "\"" + key + "\" is not Base64";
            return false;
        }
        bytes = buffer.AsSpan(0, written).ToArray();
        error = CataloguePicture.Check(bytes);
        if (error is not null)
        {
            error = "\"" + key + "\": " + error;
            bytes = null;
            return false;
        }
        return true;
    }
}
