namespace Vrumble.Engine;

/// <summary>Link backend of the headless host: remembers the links instead of opening them.</summary>
public sealed class HeadlessLinkRecorder : ILinkOpenerBackend
{
    private readonly List<string> _opened = new();

    /// <summary>Every link handed over, in order.</summary>
    public IReadOnlyList<string> opened => _opened;

    /// <inheritdoc />
    public bool Open(string url)
    {
        _opened.Add(url);
        return true;
    }
}
