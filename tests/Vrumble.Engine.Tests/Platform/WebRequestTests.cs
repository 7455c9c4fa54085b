using System.Diagnostics;

namespace Vrumble.Engine.Tests.Platform;

[Collection("Engine")]
public sealed class WebRequestTests : IDisposable
{
    private readonly TempDataFolder _data = new();
    private readonly LocalHttpServer _server = new();

    public WebRequestTests() => MainThreadDispatcher.BindMainThread();

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    /// <summary>Runs frames (the main-thread queue) until the request is done; the deadline only guards a hang.</summary>
    private static WebRequest Finish(WebRequest request)
    {
        var guard = Stopwatch.StartNew();
        while (request.keepWaiting)
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(20), "request never finished");
            Thread.Sleep(5);
            MainThreadDispatcher.RunPending();
        }
        return request;
    }

    [Fact]
    public void A_get_is_applied_on_the_main_thread_in_one_piece()
    {
        using var request = WebRequest.Get(_server.BaseUrl + "hello");
        Assert.False(request.isSent);
        request.Send();

        var guard = Stopwatch.StartNew();
        while (MainThreadDispatcher.pendingCount == 0)
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(20), "request never finished");
            Thread.Sleep(5);
        }
        // The transfer is over, but until the queue runs game code sees an unfinished request.
        Assert.False(request.isDone);
        Assert.Empty(request.bytes);

        MainThreadDispatcher.RunPending();
        Assert.True(request.isDone);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("привет, hello", request.text);
    }

    [Fact]
    public void An_error_status_is_text_with_the_body_kept()
    {
        using var request = Finish(WebRequest.Get(_server.BaseUrl + "missing"));
        Assert.Equal("HTTP/1.1 404 Not Found", request.error);
        Assert.Equal(404, request.responseCode);
        Assert.Equal("nope", request.text);
    }

    [Theory]
    [InlineData("big", 1024, WebRequest.TooLargeError)]
    [InlineData("big-chunked", 1024, WebRequest.TooLargeError)]
    [InlineData("big", 2048, null)]
    [InlineData("big-chunked", 2048, null)]
    public void The_size_cap_holds_with_and_without_a_declared_length(string path, long maxBytes, string? error)
    {
        var request = WebRequest.Get(_server.BaseUrl + path);
        request.maxBytes = maxBytes;
        using var done = Finish(request);
        Assert.Equal(error, done.error);
        Assert.Equal(error == null ? 2048 : 0, done.bytes.Length);
    }

    [Fact]
    public void A_silent_server_ends_in_a_timeout_and_dispose_aborts()
    {
        var slow = WebRequest.Get(_server.BaseUrl + "slow");
        slow.timeout = 0.3;
        using (Finish(slow)) Assert.Equal(WebRequest.TimeoutError, slow.error);

        var abandoned = WebRequest.Get(_server.BaseUrl + "slow").Send();
        abandoned.Dispose();
        Finish(abandoned);
        Assert.Equal(WebRequest.AbortedError, abandoned.error);
    }

    [Fact]
    public void Files_are_read_through_file_links()
    {
        var path = _data.File("Vrumble.db3");
        var content = new byte[] { 0x53, 0x51, 0x4c, 0x69, 0x74, 0x65, 0, 255 };
        System.IO.File.WriteAllBytes(path, content);

        using var found = Finish(WebRequest.Get(new Uri(path).AbsoluteUri));
        Assert.Null(found.error);
        Assert.Equal(content, found.bytes);

        using var missing = Finish(WebRequest.Get(new Uri(_data.File("absent.db3")).AbsoluteUri));
        Assert.StartsWith("file not found", missing.error);
    }

    [Theory]
    [InlineData("ftp://example.com/file")]
    [InlineData("javascript:alert(1)")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Other_links_fail_with_an_error_not_an_exception(string url)
    {
        using var request = Finish(WebRequest.Get(url));
        Assert.NotNull(request.error);
        Assert.Empty(request.bytes);
    }

    [Theory]
    [InlineData("to-file", 302, "redirect refused: file")]
    [InlineData("to-hello", 200, null)]
    [InlineData("loop", 302, "too many redirects")]
    public void Redirects_are_followed_only_to_web_links(string path, long code, string? error)
    {
        using var request = Finish(WebRequest.Get(_server.BaseUrl + path));
        Assert.Equal(error, request.error);
        Assert.Equal(code, request.responseCode);
        if (error == null) Assert.Equal("привет, hello", request.text);
    }
}
