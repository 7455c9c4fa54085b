/*
 * Answers a catalogue request with an XML property list built in memory, or with a reply that is
 * broken, oversized, slow or redirected, according to a mode name in the configuration file. Serve
 * reads the mode and the frequency, logs the request and takes one branch, which usually wraps
 * entries with Plist and sends them through Text in one go or through Drip in pieces. The
 * frequency reaches the entry list through a thread-static field, not a parameter, so the list has
 * to be built before the request first awaits. Png draws and encodes the pictures in code, with no
 * image files.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

/// <summary>
/// The catalogue endpoint ("/smartBanner/"): a property list of three generated pictures with their links
/// and the ad settings, or, in a test mode, one of the hostile replies a client must survive. The mode is
/// the configuration's "catalogue" member, read again for every request (default "normal").
/// </summary>
internal static class Catalogue
{
    public const string Path = "/smartBanner/";

    /// <summary>
    /// Serve switches on its own literals, so a new mode needs a case there as well as a name here.
    /// "normal" has no case and is served by the default branch, as is a name that is not in this
    /// list.
    /// </summary>
    public static readonly string[] Modes =
    [
        "normal", "no", "empty", "doctype-entities", "billion-laughs", "huge-reply", "huge-picture", "not-image",
        "not-plist", "wrong-types", "redirect-file", "redirect-scheme", "drip", "error-status",
    ];

    public const string ButtonLink = "https://games.vrumble.test/more?from=vrumble&slot=button";
    public const string BannerLink = "https://games.vrumble.test/banner?from=vrumble&slot=top";
    public const string InterstitialLink = "https://games.vrumble.test/full?from=vrumble&slot=interstitial";

    /// <summary>
    /// A missing, locked or half-written file, a root that is not an object and a member that is
    /// not a string all fall through to "normal", so a bad edit never fails the request here. The
    /// name is returned unchecked.
    /// </summary>
    public static string Mode(string configPath)
    {
        try
        {
            using var config = JsonDocument.Parse(File.ReadAllBytes(configPath));
            if (config.RootElement.ValueKind == JsonValueKind.Object
                && config.RootElement.TryGetProperty("catalogue", out var mode) && mode.ValueKind == JsonValueKind.String)
                return mode.GetString()!;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return "normal";
    }

    /// <summary>
    /// Null and absent differ: an explicit null returns null, which leaves the entry out of the
    /// list, while a missing member or an unreadable file gives 2. A number that is no 32-bit
    /// integer, such as 1.5, also gives 2.
    /// </summary>
    private static int? Frequency(string configPath)
    {
        try
        {
            using var config = JsonDocument.Parse(File.ReadAllBytes(configPath));
            if (config.RootElement.ValueKind == JsonValueKind.Object
                && config.RootElement.TryGetProperty("frequency", out var f))
                return f.ValueKind == JsonValueKind.Null ? null : f.TryGetInt32(out var minutes) ? minutes : 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException) { }
        return 2;
    }

    public static async Task Serve(HttpContext context, string configPath, TextWriter output)
    {
        var mode = Mode(configPath);
        // Set on the thread that goes on to build the entries. Each branch calls Entries before
        // its first await; an await placed in between could resume on another thread, where the
        // field holds some other request's value or null.
        _frequency = Frequency(configPath);
        output.WriteLine("catalogue " + mode + " " + context.Request.QueryString.Value);
        var response = context.Response;
        var aborted = context.RequestAborted;
        switch (mode)
        {
            case "no":
                await Text(response, "no");
                return;
            case "empty":
                await Text(response, "");
                return;
            case "error-status":
                // The body is the complete normal list, so the status alone tells the client to
                // discard it. It must be set before the body is written, because the headers leave
                // with the first bytes.
                response.StatusCode = 500;
                await Text(response, Plist(Entries(), ""));
                return;
            case "doctype-entities":
                await Text(response, Plist(Entries(), "<!DOCTYPE plist [<!ENTITY link \"https://games.vrumble.test/\">]>")
                    .Replace(ButtonLink, "&link;"));
                return;
            case "billion-laughs":
            {
                // Each entity holds ten references to the one before: lol1 expands to 10 "lol",
                // lol2 to 100, and lol9 to 10^9, some three billion characters from a document of
                // a few hundred bytes. Its reference is written as raw XML because Str would
                // escape the ampersand and stop the expansion.
                var dtd = new StringBuilder("<!DOCTYPE plist [<!ENTITY lol \"lol\">");
                for (int i = 1; i <= 9; i++)
                    dtd.Append("<!ENTITY lol").Append(i).Append(" \"").Append(string.Concat(Enumerable.Repeat(i == 1 ? "&lol;" : "&lol" + (i - 1) + ";", 10))).Append("\">");
                dtd.Append("]>");
                await Text(response, Plist([("ExtraData", "<dict><key>x</key><string>&lol9;</string></dict>")], dtd.ToString()));
                return;
            }
            case "huge-reply":
                // No length announced: the client must stop reading by itself.
                await Drip(response, Encoding.UTF8.GetBytes(Plist(Entries(), "")), 40 * 1024 * 1024, 64 * 1024, TimeSpan.Zero, aborted);
                return;
            case "huge-picture":
            {
                // 30 MiB is 31,457,280 bytes, and base64 turns every 3 bytes into 4 characters, so
                // the string alone is 41,943,040 characters.
                var big = Convert.ToBase64String(new byte[30 * 1024 * 1024]);
                await Text(response, Plist([("image", "<string>" + big + "</string>"), ("actionUrl", Str(ButtonLink))], ""));
                return;
            }
            case "not-image":
                // The base64 is valid, so the failure comes only when the client reads the decoded
                // bytes as a picture.
                await Text(response, Plist([("image", "<string>" + Convert.ToBase64String(Encoding.UTF8.GetBytes("this is not a picture at all")) + "</string>"),
                    ("actionUrl", Str(ButtonLink))], ""));
                return;
            case "not-plist":
                await Text(response, "{\"image\": \"not a property list\"}");
                return;
            case "wrong-types":
            {
                var entries = Entries();
                // Index 1 is "actionUrl" because the two entries at the head of All are never
                // empty and so survive the filter in Entries. Reordering All would make this
                // overwrite a different key.
                entries[1] = ("actionUrl", "<integer>42</integer>");
                await Text(response, Plist(entries, ""));
                return;
            }
            case "redirect-file":
                response.Redirect("file:///etc/passwd");
                return;
            case "redirect-scheme":
                response.Redirect("gopher://127.0.0.1/catalogue");
                return;
            case "drip":
                // One byte a second with no reachable total: Drip's own time limit ends it after
                // some sixty bytes, well before the list is complete.
                await Drip(response, Encoding.UTF8.GetBytes(Plist(Entries(), "")), long.MaxValue, 1, TimeSpan.FromSeconds(1), aborted);
                return;
            default:
                await Text(response, Plist(Entries(), ""));
                return;
        }
    }

    [ThreadStatic] private static int? _frequency;

    /// <summary>
    /// An empty value marks an entry to leave out, which is how a null frequency removes its key.
    /// Each call draws and compresses the three pictures again.
    /// </summary>
    private static List<(string key, string value)> Entries() => All().Where(e => e.value.Length > 0).ToList();

    private static List<(string key, string value)> All() =>
    [
        ("image", Picture(256, 256, 0)),
        ("actionUrl", Str(ButtonLink)),
        ("imageSmall", Picture(640, 80, 1)),
        ("actionUrlSmall", Str(BannerLink)),
        ("imageInterstitial", Picture(800, 450, 2)),
        ("actionUrlInterstitial", Str(InterstitialLink)),
        ("ImageInterstitialFrequency", _frequency is { } f ? "<integer>" + f + "</integer>" : ""),
        ("ExtraData", "<dict><key>note</key><string>local catalogue</string></dict>"),
        ("AdsPriority", "<array><string>Our</string><string>AdMob</string></array>"),
    ];

    /// <summary>
    /// Escapes only the ampersand, which the links contain: "&amp;slot=top" becomes
    /// "&amp;amp;slot=top". Text with a "&lt;" in it would end up as markup.
    /// </summary>
    private static string Str(string s) => "<string>" + s.Replace("&", "&amp;") + "</string>";

    private static string Picture(int w, int h, int style) => "<string>" + Convert.ToBase64String(Png.Make(w, h, style)) + "</string>";

    /// <summary>
    /// Keys, values and doctype go in as raw XML, so each value must already be a whole element. A
    /// non-empty doctype takes the place of the standard one, since a document may have only one.
    /// </summary>
    private static string Plist(IEnumerable<(string key, string value)> entries, string doctype)
    {
        var text = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        text.Append(doctype.Length > 0 ? doctype : "<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">");
        text.Append("\n<plist version=\"1.0\"><dict>\n");
        foreach (var (key, value) in entries) text.Append("<key>").Append(key).Append("</key>").Append(value).Append('\n');
        return text.Append("</dict></plist>\n").ToString();
    }

    private static async Task Text(HttpResponse response, string body)
    {
        response.ContentType = "application/x-plist";
        await response.WriteAsync(body);
    }

    // Sends `total` bytes (the body, then padding) in pieces, pausing between them; ends when the client goes.
    private static async Task Drip(HttpResponse response, byte[] body, long total, int piece, TimeSpan pause, CancellationToken aborted)
    {
        response.ContentType = "application/x-plist";
        await response.StartAsync(aborted);
        // Spaces after the closing tag are still well-formed XML, so a padded reply differs from a
        // normal one only in length.
        var pad = new byte[piece];
        Array.Fill(pad, (byte)' ');
        long sent = 0;
        try
        {
            // Bounded: a drip stops after a minute even if the client never gives up.
            var stopAt = DateTime.UtcNow + TimeSpan.FromSeconds(60);
            while (sent < total && !aborted.IsCancellationRequested && DateTime.UtcNow < stopAt)
            {
                int n = (int)Math.Min(piece, total - sent);
                // The cast to int cannot overflow, as this branch runs only while sent is below
                // the body's length.
                if (sent < body.Length) await response.Body.WriteAsync(body.AsMemory((int)sent, (int)Math.Min(n, body.Length - sent)), aborted);
                else await response.Body.WriteAsync(pad.AsMemory(0, n), aborted);
                await response.Body.FlushAsync(aborted);
                sent += n;
                if (pause > TimeSpan.Zero) await Task.Delay(pause, aborted);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    }
}

/// <summary>Small generated pictures: bands of colour with a diagonal stripe, written as PNG.</summary>
internal static class Png
{
    public static byte[] Make(int w, int h, int style)
    {
        (byte r, byte g, byte b)[] palettes =
        [
            (40, 150, 230), (250, 190, 40), (200, 60, 90),
        ];
        // The remainder lets a style past the last palette wrap round, so 3 gives the same colours
        // as 0; a negative style would index out of range.
        var (r0, g0, b0) = palettes[style % palettes.Length];
        // A PNG row is one filter byte followed by four bytes a pixel, so 256 by 256 takes 1025 *
        // 256 = 262,400 bytes. Filter 0 means the row is stored as it is.
        var raw = new byte[(w * 4 + 1) * h];
        for (int y = 0; y < h; y++)
        {
            int row = y * (w * 4 + 1);
            raw[row] = 0;
            for (int x = 0; x < w; x++)
            {
                int i = row + 1 + x * 4;
                // Bands follow x + y and are a sixth of the height wide, but at least 8: for a
                // height of 450 the band is 75, so sums 0 to 74 are bright, 75 to 149 dark, and so
                // on.
                bool stripe = ((x + y) / Math.Max(8, h / 6)) % 2 == 0;
                bool border = x < 6 || y < 6 || x >= w - 6 || y >= h - 6;
                // Brightness climbs from 0.6 in the top row to just under 1 at the bottom. The
                // float factor comes first, so y / h is not an integer division.
                float shade = 0.6f + 0.4f * y / h;
                raw[i] = border ? (byte)255 : (byte)(r0 * (stripe ? shade : shade * 0.7f));
                raw[i + 1] = border ? (byte)255 : (byte)(g0 * (stripe ? shade : shade * 0.7f));
                raw[i + 2] = border ? (byte)255 : (byte)(b0 * (stripe ? shade : shade * 0.7f));
                raw[i + 3] = 255;
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // Width and height, then bit depth 8 and colour type 6 (RGBA). The last three bytes stay
        // 0: standard compression, standard filtering, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The compressor has to be closed before ToArray, because closing writes the last
            // block and the checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone while the checksum covers type and data, hence the joined
    /// buffer. IEND has length 0 and still carries a checksum of its four type bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(typed));
        s.Write(len);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked bit by bit with the reflected polynomial: it starts
    /// from all ones and is inverted at the end.
    /// </summary>
    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
