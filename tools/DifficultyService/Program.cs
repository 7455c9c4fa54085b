/*
 * Runs a small web server on the loopback address that serves difficulty records and the catalogue
 * from one shared configuration file. The command line is parsed first, then the server starts,
 * prints its address and waits for shutdown. Standard output is the channel to whoever launched
 * it: the address line, then lines for the requests. For each difficulty request Answers reads the
 * file and returns status, body and content type. With a parent process id given, a background
 * loop stops the server once that process is gone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

// A stand-in for the maker's difficulty service, for development and tests: it answers
// "/smartBanner/complexity/" on 127.0.0.1 from a configuration file that is read again for every
// request, so editing the file changes the next answer without a restart.

if (!Options.TryParse(args, out var options, out var problem))
{
    // A request for help also comes this way, as TryParse returns false for it, so it too ends
    // with exit code 2.
    Console.Error.WriteLine(problem);
    Console.Error.WriteLine("usage: DifficultyService --port N [--config FILE] [--parent-pid PID]");
    Console.Error.WriteLine("  --port 0 picks a free port; the first line on stdout is \"listening on http://127.0.0.1:PORT\"");
    return 2;
}

// The empty Args keep the host from reading this program's flags as its own settings.
var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
// The default console logger would mix its lines into the standard output that callers read.
builder.Logging.ClearProviders();
builder.WebHost.ConfigureKestrel(kestrel =>
{
    kestrel.Listen(IPAddress.Loopback, options.port);
    kestrel.Limits.MaxRequestBodySize = 0;
    kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
});

var app = builder.Build();
// Requests run at the same time and share this writer; the wrapper keeps each line whole, though
// lines of different requests may alternate.
var output = TextWriter.Synchronized(Console.Out);

app.MapGet("/smartBanner/complexity/", (HttpContext context) =>
{
    // The query exactly as it arrived, still escaped: a test compares it letter for letter.
    output.WriteLine("query " + context.Request.QueryString.Value);
    // These values are unescaped, unlike the logged query. A missing parameter arrives as an empty
    // string, so without "var" no variant is chosen.
    var answer = Answers.For(options.config, context.Request.Query["game"].ToString(), context.Request.Query["var"].ToString());
    output.WriteLine("reply " + answer.status + " " + answer.body);
    return Results.Text(answer.body, answer.contentType, statusCode: answer.status);
});

app.MapGet(Catalogue.Path, (HttpContext context) => Catalogue.Serve(context, options.config, output));

await app.StartAsync();
// Must follow the start: with port 0 the real port is known only once the socket is bound.
var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
output.WriteLine("listening on " + address);
output.Flush();

// Not awaited, so it runs beside the wait below; its StopAsync is what lets that wait return.
if (options.parentPid is int parent) _ = ExitWithParent(parent, app);
await app.WaitForShutdownAsync();
return 0;

// A test that dies without cleaning up must not leave the service behind.
static async Task ExitWithParent(int pid, WebApplication app)
{
    // Looks once a second, so the service can outlive its parent by about that long.
    // GetProcessById throws ArgumentException when no process has the id, which counts as gone.
    while (true)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            if (process.HasExited) break;
        }
        catch (ArgumentException) { break; }
        await Task.Delay(1000);
    }
    await app.StopAsync();
}

internal sealed record Options(int port, string config, int? parentPid)
{
    /// <summary>
    /// Flags come in pairs with their values, and a repeated flag's last value wins. A relative
    /// --config is resolved against the working folder, while the default file lies beside the
    /// program. On failure options holds only defaults and must not be used.
    /// </summary>
    public static bool TryParse(string[] args, out Options options, out string problem)
    {
        int? port = null;
        int? parentPid = null;
        string config = Path.Combine(AppContext.BaseDirectory, "difficulty.json");
        options = new Options(0, config, null);
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            // Tested before the check for a value, so it works as the last argument.
            if (flag is "--help" or "-h") { problem = "DifficultyService: a local difficulty record service"; return false; }
            if (i + 1 >= args.Length) { problem = flag + " needs a value"; return false; }
            string value = args[++i];
            switch (flag)
            {
                // NumberStyles.None takes digits only. "-1" and "+80" do not parse and 70000 fails
                // the range test, so all three drop to the default case and are reported.
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
                    port = p;
                    break;
                case "--parent-pid" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var pid):
                    parentPid = pid;
                    break;
                case "--config":
                    config = Path.GetFullPath(value);
                    break;
                default:
                    problem = "bad flag or value: " + flag + " " + value;
                    return false;
            }
        }
        if (port is null) { problem = "--port is required"; return false; }
        options = new Options(port.Value, config, parentPid);
        problem = "";
        return true;
    }
}

/// <summary>
/// What the service answers, from its configuration:
/// <c>{"games": [identifiers], "record": R, "variants": [{"from": 0, "to": 49, "record": R}]}</c>.
/// A record R is a JSON object sent as it stands, or a string sent as plain text (e.g. "no"). A game
/// not in "games" gets "no"; the first variant whose range holds "var" wins over "record".
/// </summary>
internal static class Answers
{
    public readonly record struct Answer(int status, string body, string contentType);

    /// <summary>
    /// Unlike the catalogue, an unreadable file gives a 500 here and no fallback record.
    /// </summary>
    public static Answer For(string configPath, string game, string var)
    {
        JsonDocument config;
        try
        {
            config = JsonDocument.Parse(File.ReadAllBytes(configPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Console.Error.WriteLine("config " + configPath + " unreadable: " + e.Message);
            return new(500, "configuration unreadable", "text/plain");
        }
        using (config)
        {
            var root = config.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new(500, "configuration is not an object", "text/plain");

            // Without a "games" array every game is served; with an empty one none is. Identifiers
            // must match exactly, including case.
            if (root.TryGetProperty("games", out var games) && games.ValueKind == JsonValueKind.Array
                && !games.EnumerateArray().Any(g => g.ValueKind == JsonValueKind.String && g.GetString() == game))
                return new(200, "no", "text/plain");

            // The default element has kind Undefined, so a missing record ends as "no" in the
            // switch below.
            var record = root.TryGetProperty("record", out var r) ? r : default;
            if (int.TryParse(var, NumberStyles.None, CultureInfo.InvariantCulture, out var bucket)
                && root.TryGetProperty("variants", out var variants) && variants.ValueKind == JsonValueKind.Array)
            {
                foreach (var variant in variants.EnumerateArray())
                {
                    // Both ends are inclusive: with 0 to 49, bucket 49 matches and 50 does not. A
                    // matching range without a record is passed over and the search goes on.
                    if (variant.ValueKind == JsonValueKind.Object
                        && variant.TryGetProperty("from", out var from) && from.TryGetInt32(out var lo)
                        && variant.TryGetProperty("to", out var to) && to.TryGetInt32(out var hi)
                        && bucket >= lo && bucket <= hi && variant.TryGetProperty("record", out var chosen))
                    {
                        record = chosen;
                        break;
                    }
                }
            }

            // The elements point into the parsed document, so their text is taken out here, before
            // the using block disposes it. Numbers, arrays and booleans count as no record.
            return record.ValueKind switch
            {
                JsonValueKind.Object => new(200, record.GetRawText(), "application/json"),
                JsonValueKind.String => new(200, record.GetString()!, "text/plain"),
                _ => new(200, "no", "text/plain"),
            };
        }
    }
}
