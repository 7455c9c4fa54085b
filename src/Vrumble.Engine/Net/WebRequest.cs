using System.Buffers;
using System.Net;
using System.Text;

namespace Vrumble.Engine;

/// <summary>
/// A GET request for <c>http</c>, <c>https</c> or <c>file</c> links. <see cref="Get"/> returns it
/// unsent so <see cref="timeout"/> and <see cref="maxBytes"/> can be set; <see cref="Send"/> starts
/// it, and so does yielding it from a routine. The results and <see cref="isDone"/> are set together
/// on the main thread, in the frame's main-thread queue step and in the order the requests were sent,
/// so game code never sees a half-finished request. Failures are reported in <see cref="error"/>,
/// never thrown.
/// <para>
/// In a window the transfer runs off the main thread and lands in the first frame after it ends.
/// When the host awaits requests (headless), nothing depends on wall time: a <c>file</c> link, or a
/// link that cannot be fetched at all, is done when <see cref="Send"/> returns; a web request sent in
/// one frame is awaited by the host before the next frame's clock moves and lands in that next frame;
/// one that got no answer within <see cref="timeout"/> fails with <see cref="TimeoutError"/> in the
/// frame where the host clock passes its send time plus the timeout.
/// </para>
/// </summary>
public sealed class WebRequest : CustomYieldInstruction, IDisposable
{
    /// <summary>Error text when the request did not finish within <see cref="timeout"/>.</summary>
    public const string TimeoutError = "timeout";

    /// <summary>Error text when the body exceeded <see cref="maxBytes"/>.</summary>
    public const string TooLargeError = "response too large";

    /// <summary>Error text when the request was disposed before it finished.</summary>
    public const string AbortedError = "aborted";

    private const int MaxRedirects = 5;
    private static readonly Lazy<HttpClient> _http = new(CreateClient);
    private static readonly object _lock = new();
    // Sent and not yet landed, in the order they were sent.
    private static readonly List<WebRequest> _inFlight = new();
    private static bool _hostAwaits;

    static WebRequest() => StaticRegistry.Register("Engine.WebRequest", Reset);

    private Task<Result>? _transfer;
    private int _sentFrame;
    private double _deadline;

    private readonly CancellationTokenSource _abort = new();
    private bool _sent;
    private bool _disposed;
    private byte[] _bytes = Array.Empty<byte>();
    private string? _text;

    private WebRequest(string url) => this.url = url ?? "";

    /// <summary>Creates an unsent GET request for <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new(url);

    /// <summary>The address asked for.</summary>
    public string url { get; }

    /// <summary>Seconds the whole request may take, from <see cref="Send"/> to the last byte (default 10).</summary>
    public double timeout { get; set; } = 10;

    /// <summary>Largest body accepted, in bytes (default 8 MB); a larger one ends with <see cref="TooLargeError"/>.</summary>
    public long maxBytes { get; set; } = 8L * 1024 * 1024;

    /// <summary>True once the request has finished, successfully or not.</summary>
    public bool isDone { get; private set; }

    /// <summary>Null on success; otherwise what went wrong, as text (e.g. "HTTP/1.1 404 Not Found").</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status code; 0 for files and when no answer came.</summary>
    public long responseCode { get; private set; }

    /// <summary>The body received (also for an HTTP error status); empty when none.</summary>
    public byte[] bytes => _bytes;

    /// <summary>The body as UTF-8 text; empty when none.</summary>
    public string text => _text ??= Decode(_bytes);

    /// <summary>Whether the request has been started.</summary>
    public bool isSent => _sent;

    /// <inheritdoc />
    public override bool keepWaiting
    {
        get
        {
            if (!_sent) Send();
            return !isDone;
        }
    }

    /// <summary>Starts the request; later calls do nothing. Returns this request.</summary>
    public WebRequest Send()
    {
        if (_sent) return this;
        _sent = true;
        var timeoutSeconds = timeout;
        var limit = maxBytes;
        bool overTheWeb = Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";
        if (Volatile.Read(ref _hostAwaits) && !overTheWeb)
        {
            // Nothing to wait for: read the file (or refuse the link) in the frame that asked.
            Complete(FetchGuarded(url, timeoutSeconds, limit, _abort.Token).GetAwaiter().GetResult());
            return this;
        }
        _sentFrame = Time.frameCount;
        _deadline = Time.realtimeSinceStartupAsDouble + Math.Max(0, timeoutSeconds);
        _transfer = Task.Run(() => FetchGuarded(url, timeoutSeconds, limit, _abort.Token));
        lock (_lock) _inFlight.Add(this);
        return this;
    }

    /// <summary>
    /// Whether the host awaits requests before its clock moves on (the headless host), or lets them land
    /// when they happen to end (the window host).
    /// </summary>
    public static bool hostAwaits
    {
        get => Volatile.Read(ref _hostAwaits);
        internal set => Volatile.Write(ref _hostAwaits, value);
    }

    /// <summary>Requests sent and not yet landed.</summary>
    internal static int inFlightCount
    {
        get { lock (_lock) return _inFlight.Count; }
    }

    /// <summary>
    /// Blocks until every transfer in flight has ended: answered, failed, or given up after its own
    /// timeout. The headless host calls it before it moves the clock.
    /// </summary>
    internal static void AwaitInFlight()
    {
        if (!hostAwaits) return;
        Task<Result>[] pending;
        lock (_lock)
        {
            if (_inFlight.Count == 0) return;
            pending = new Task<Result>[_inFlight.Count];
            for (int i = 0; i < pending.Length; i++) pending[i] = _inFlight[i]._transfer!;
        }
        // Each transfer ends by itself within its timeout; waiting cannot hang.
        try { Task.WaitAll(pending); }
        catch (AggregateException) { }
    }

    /// <summary>Lands the requests that are due in this frame, in the order they were sent (the frame loop calls it).</summary>
    internal static void LandFinished()
    {
        List<WebRequest>? due = null;
        lock (_lock)
        {
            if (_inFlight.Count == 0) return;
            for (int i = 0; i < _inFlight.Count; i++)
            {
                var r = _inFlight[i];
                if (!r.IsDue()) continue;
                (due ??= new()).Add(r);
                _inFlight.RemoveAt(i--);
            }
        }
        if (due is null) return;
        foreach (var r in due) r.Land();
    }

    private bool IsDue()
    {
        if (_transfer is null) return true;
        if (!Volatile.Read(ref _hostAwaits)) return _transfer.IsCompleted;
        // Awaited: a request lands in the frame after the one that sent it, or, when it got no answer
        // in time, in the frame where the host clock reaches its deadline; never by how long the wall took.
        if (Time.frameCount <= _sentFrame) return false;
        if (IsLate()) return true;
        return _transfer.IsCompleted && !IsUnanswered(_transfer.Result);
    }

    private bool IsLate() => Time.realtimeSinceStartupAsDouble + 1e-9 >= _deadline;

    private void Land()
    {
        Result result;
        if (Volatile.Read(ref _hostAwaits) && (_abort.IsCancellationRequested || IsLate()))
            result = new(0, null, _abort.IsCancellationRequested ? AbortedError : TimeoutError);
        else
            result = _transfer!.Result;
        Complete(result);
    }

    private bool IsUnanswered(Result result) => result.error == TimeoutError && !_abort.IsCancellationRequested;

    private static async Task<Result> FetchGuarded(string url, double timeoutSeconds, long limit, CancellationToken abort)
    {
        try
        {
            return await Fetch(url, timeoutSeconds, limit, abort).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever goes wrong, the request must still finish, or its routine would wait forever.
            return new(0, null, e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Cancels a request in flight; it then finishes with <see cref="AbortedError"/>.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _abort.Cancel();
    }

    private void Complete(Result result)
    {
        responseCode = result.code;
        _bytes = result.body ?? Array.Empty<byte>();
        _text = null;
        error = result.error;
        isDone = true;
    }

    private readonly record struct Result(long code, byte[]? body, string? error);

    private static void Reset()
    {
        WebRequest[] left;
        lock (_lock)
        {
            left = _inFlight.ToArray();
            _inFlight.Clear();
        }
        foreach (var r in left) r.Dispose();
        hostAwaits = false;
    }

    private static async Task<Result> Fetch(string url, double timeoutSeconds, long limit, CancellationToken abort)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return new(0, null, "invalid url: " + url);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abort);
        deadline.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.001, timeoutSeconds)));
        try
        {
            return uri.Scheme switch
            {
                "http" or "https" => await FetchHttp(uri, limit, deadline.Token).ConfigureAwait(false),
                "file" => await FetchFile(uri, limit, deadline.Token).ConfigureAwait(false),
                _ => new(0, null, "unsupported scheme: " + uri.Scheme),
            };
        }
        catch (OperationCanceledException)
        {
            return new(0, null, abort.IsCancellationRequested ? AbortedError : TimeoutError);
        }
        catch (HttpRequestException e)
        {
            return new(0, null, e.Message);
        }
        catch (IOException e)
        {
            // A reset connection surfaces as an IOException while reading the body.
            return new(0, null, deadline.IsCancellationRequested ? (abort.IsCancellationRequested ? AbortedError : TimeoutError) : e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            return new(0, null, e.Message);
        }
    }

    private static async Task<Result> FetchHttp(Uri uri, long limit, CancellationToken token)
    {
        // Redirects are followed here rather than by the handler, so that only http and https
        // targets are ever asked for.
        for (var hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _http.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
            {
                if (hop == MaxRedirects) return new(code, null, "too many redirects");
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme is not ("http" or "https")) return new(code, null, "redirect refused: " + next.Scheme);
                uri = next;
                continue;
            }
            if (response.Content.Headers.ContentLength > limit) return new(code, null, TooLargeError);
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            var body = await ReadCapped(stream, limit, token).ConfigureAwait(false);
            if (body == null) return new(code, null, TooLargeError);
            var failed = response.IsSuccessStatusCode
                ? null
                : "HTTP/" + response.Version.ToString(2) + " " + code + " " + (response.ReasonPhrase ?? response.StatusCode.ToString());
            return new(code, body, failed);
        }
    }

    private static async Task<Result> FetchFile(Uri uri, long limit, CancellationToken token)
    {
        var path = uri.LocalPath;
        if (!File.Exists(path)) return new(0, null, "file not found: " + path);
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        if (stream.Length > limit) return new(0, null, TooLargeError);
        var body = await ReadCapped(stream, limit, token).ConfigureAwait(false);
        return body == null ? new(0, null, TooLargeError) : new(0, body, null);
    }

    /// <summary>Reads the stream to its end, or returns null as soon as it passes <paramref name="limit"/> bytes.</summary>
    private static async Task<byte[]?> ReadCapped(Stream stream, long limit, CancellationToken token)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var collected = new MemoryStream();
            int read;
            while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
            {
                if (collected.Length + read > limit) return null;
                collected.Write(buffer, 0, read);
            }
            return collected.ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static string Decode(byte[] body)
    {
        if (body.Length == 0) return "";
        var span = body.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            UseCookies = false,
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Vrumble/" + SafeVersion());
        return client;
    }

    private static string SafeVersion()
    {
        var v = Application.version;
        foreach (var c in v)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-')) return "0";
        return v.Length == 0 ? "0" : v;
    }
}
