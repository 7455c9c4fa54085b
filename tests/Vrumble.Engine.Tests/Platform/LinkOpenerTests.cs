/*
 * Checks which links may be opened and how they are handed to the system. A recorder replaces the
 * static backend, so an accepted link is only noted and no browser starts. Refused links must
 * leave the recorder empty and a line in the log; accepted ones must arrive unchanged. The start
 * information for the real opener is built and inspected but never run.
 */
namespace Vrumble.Engine.Tests.Platform;

[Collection("Engine")]
public sealed class LinkOpenerTests : IDisposable
{
    private readonly TempDataFolder _data = new();
    private readonly HeadlessLinkRecorder _recorder = new();

    public LinkOpenerTests() => LinkOpener.backend = _recorder;

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Besides other schemes, the list holds web links with a space, a line break, no host or too
    /// great a length, and text with no scheme or something before it.
    /// </summary>
    public static TheoryData<string?> Refused => new()
    {
        "file:///etc/passwd",
        "javascript:alert(1)",
        "ftp://x",
        "http://a b",
        "https://example.com/a b",
        "https://example.com/\nx",
        "",
        null,
        "https:///nohost",
        "mailto:someone@example.com",
        "example.com",
        "/usr/bin/xdg-open",
        "-https://example.com",
        "https://example.com/" + new string('a', 10_000),
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Links_other_than_web_and_store_are_refused_and_logged(string? url)
    {
        Assert.False(LinkOpener.Open(url));
        Application.OpenURL(url!);

        Assert.Empty(_recorder.opened);
        // One line from each of the two calls above, which shows that OpenURL goes through the
        // same check as Open.
        Assert.Equal(2, _data.Log.Count(l => l.text.StartsWith("refused to open link: ")));
        // The longest link has over 10,000 characters, so the log must shorten what it quotes.
        Assert.All(_data.Log, l => Assert.True(l.text.Length < 300));
    }

    [Theory]
    [InlineData("https://example.com")]
    [InlineData("http://example.com/page?id=1&x=2")]
    [InlineData("HTTPS://Example.com/Path")]
    [InlineData("https://example.com/$(reboot);`id`|x")]
    [InlineData("market://details?id=com.vrumble.game")]
    [InlineData("store://apps/com.vrumble.game")]
    public void Web_and_store_links_pass_unchanged_as_one_argument(string url)
    {
        Assert.True(LinkOpener.Open(url));
        // Compared as text: upper-case letters in scheme and host must not be normalised.
        Assert.Equal(new[] { url }, _recorder.opened);

        var start = SystemLinkOpener.CreateStartInfo(url);
        Assert.False(start.UseShellExecute);
        // Without a shell and as a single list entry, characters such as $( ) ; and | stay plain
        // text within one argument.
        Assert.Equal(new[] { url }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", start.FileName);
    }

    [Fact]
    public void The_length_cap_is_inclusive()
    {
        // The prefix counts towards the cap, so it is subtracted to reach exactly MaxLength, which
        // passes; one character more is refused.
        var prefix = "https://example.com/";
        Assert.True(LinkOpener.IsAllowed(prefix + new string('a', LinkOpener.MaxLength - prefix.Length)));
        Assert.False(LinkOpener.IsAllowed(prefix + new string('a', LinkOpener.MaxLength - prefix.Length + 1)));
    }
}
