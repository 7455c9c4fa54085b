/*
 * Answers HTTP requests over a raw loopback socket, so a test decides the reply without a web
 * framework. The constructor starts an accept loop in the background, which hands each connection
 * to its own Serve task; that task reads the request head, notes its target, writes one reply and
 * closes. The reply fields are read while a request is served, so set them before sending it.
 * Dispose cancels the token that both the loop and the silent connections wait on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vrumble.Game.Tests.Difficulty;

/// <summary>
/// A one-reply-fits-all HTTP server on 127.0.0.1 for the unit cases: every request gets the status and
/// body set last, or no answer at all when <see cref="silent"/>. The request targets are kept.
/// </summary>
public sealed class ReplyServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which baseUrl reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<string> _targets = new();

    public int status = 200;
    public string body = "no";
    public bool silent;

    public ReplyServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string baseUrl => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string[] targets { get { lock (_targets) return _targets.ToArray(); } }

    /// <summary>An address on this machine where nothing listens: the request is refused at once.</summary>
    public static string ClosedBase()
    {
        // Binding briefly yields a port number that was free a moment ago; stopping the probe
        // leaves nobody listening on it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                // "GET /a HTTP/1.1" splits into three parts and gives "/a"; an empty head gives
                // "".
                var target = head.Split(' ').ElementAtOrDefault(1) ?? "";
                lock (_targets) _targets.Add(target);
                // The target is already recorded here, so a test can see a request that gets no
                // answer.
                if (silent)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var payload = Encoding.UTF8.GetBytes(body);
                // Content-Length counts encoded bytes, not characters: "é" counts as 2.
                var header = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: text/plain\r\n"
                    + $"Content-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
                await stream.WriteAsync(payload);
            }
            catch (Exception) { }
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var seen = new StringBuilder();
        var buffer = new byte[1024];
        // The head can arrive in several reads, so the whole text so far is searched for the blank
        // line. A read of 0 means the client closed its side.
        while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer);
            if (read == 0) break;
            seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        return seen.ToString();
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
