/*
 * Answers HTTP requests on the loopback address with a fixed reply per path, so that clients can
 * be tried against redirects, errors, delays and large bodies without a network. The constructor
 * picks a port, starts the listener and leaves Serve running in the background; Serve hands every
 * request to its own Answer task. Write and Redirect complete a response, and Dispose ends both
 * the loop and any waiting answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vrumble.Engine.Tests.Platform;

/// <summary>A tiny HTTP server on 127.0.0.1 with a few fixed answers.</summary>
public sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public string BaseUrl { get; }

    public LocalHttpServer()
    {
        // Port 0 lets the system pick a free port, which HttpListener needs to be told by number.
        // The probe must be stopped before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending call throw; that is the normal way out of
            // the loop.
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a slow answer does not hold up the next request.
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/hello":
                    // Starts with a byte order mark and has Cyrillic letters, so a client must
                    // decode UTF-8 properly and deal with the mark.
                    await Write(response, 200, Encoding.UTF8.GetBytes("\uFEFFпривет, hello"));
                    break;
                case "/missing":
                    await Write(response, 404, Encoding.UTF8.GetBytes("nope"));
                    break;
                case "/slow":
                    // The token lets Dispose cut the wait short; the exception then leads to Abort
                    // below.
                    await Task.Delay(TimeSpan.FromSeconds(30), _stop.Token);
                    break;
                case "/big":
                    await Write(response, 200, new byte[2048]);
                    break;
                case "/big-chunked":
                    // 8 × 256 bytes make the same 2048 as /big, but no length is announced, so a
                    // client learns the size only while reading.
                    response.SendChunked = true;
                    for (var i = 0; i < 8; i++)
                    {
                        await response.OutputStream.WriteAsync(new byte[256]);
                        await response.OutputStream.FlushAsync();
                    }
                    response.Close();
                    break;
                case "/to-file":
                    // Points from HTTP to a local file, a change of scheme that a client has to
                    // decide on.
                    Redirect(response, "file:///etc/hostname");
                    break;
                case "/to-hello":
                    Redirect(response, "/hello");
                    break;
                case "/loop":
                    Redirect(response, "/loop");
                    break;
                default:
                    await Write(response, 500, Array.Empty<byte>());
                    break;
            }
        }
        catch (Exception)
        {
            // Abort can fail in turn if the connection is already gone; as nothing awaits this
            // task, that is swallowed.
            try { response.Abort(); } catch (Exception) { }
        }
    }

    private static void Redirect(HttpListenerResponse response, string location)
    {
        response.StatusCode = 302;
        response.Headers["Location"] = location;
        response.ContentLength64 = 0;
        response.Close();
    }

    private static async Task Write(HttpListenerResponse response, int status, byte[] body)
    {
        response.StatusCode = status;
        // The length is in bytes, not characters, and has to be set before the body is written.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
        response.Close();
    }

    public void Dispose()
    {
        // Cancelled first, so waiting answers end and the loop condition is false by the time the
        // listener stops.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); }
        catch (Exception) { }
    }
}
