namespace Vrumble.Engine;

/// <summary>
/// Opens links for the game. Only absolute <c>http</c> and <c>https</c> links with a host, and store
/// links (<c>market:</c> and <c>store:</c> schemes), pass; they must be at most
/// <see cref="MaxLength"/> characters and hold no spaces or control characters, so the opener
/// receives exactly the text that was checked. Anything else is logged and refused.
/// </summary>
public static class LinkOpener
{
    /// <summary>Longest link accepted.</summary>
    public const int MaxLength = 2048;

    private const int LoggedLength = 200;
    private static ILinkOpenerBackend? _backend;

    static LinkOpener() => StaticRegistry.Register("Engine.LinkOpener", () => _backend = null);

    /// <summary>Who opens accepted links; the system opener unless a host sets another.</summary>
    public static ILinkOpenerBackend backend
    {
        get => _backend ??= new SystemLinkOpener();
        set => _backend = value;
    }

    /// <summary>Whether <paramref name="url"/> is a link the game may open.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxLength) return false;
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme switch
        {
            "http" or "https" => uri.Host.Length > 0,
            "market" or "store" => true,
            _ => false,
        };
    }

    /// <summary>Opens <paramref name="url"/> when allowed; returns false (and logs why) otherwise.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url))
        {
            Debug.LogWarning("refused to open link: " + Shorten(url));
            return false;
        }
        return backend.Open(url!);
    }

    private static string Shorten(string? url) =>
        url == null ? "(null)" : url.Length <= LoggedLength ? url : url[..LoggedLength] + "... (" + url.Length + " chars)";
}
