using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vrumble.Engine;

namespace Vrumble.Game;

/// <summary>One frame's input as the host polled it: keys held, pointer, both sticks, wheel and typed text.</summary>
public sealed class ReplayInput : IEquatable<ReplayInput>
{
    public const int KeyBytes = ((int)KeyCode.Count + 7) / 8;

    public readonly byte[] keys = new byte[KeyBytes];
    public Vector2 pointer;
    public bool pointerPresent = true;
    /// <summary>Whether the window had the focus (losing it pauses a race).</summary>
    public bool focused = true;
    public Vector2 stick0, stick1, scroll;
    public string typed = "";

    public static ReplayInput From(Input.Frame frame)
    {
        var r = new ReplayInput();
        r.Read(frame);
        return r;
    }

    /// <summary>Takes the frame's input into this one (a recorder reuses one, so a race frame allocates nothing).</summary>
    public void Read(Input.Frame frame)
    {
        pointer = frame.pointer;
        pointerPresent = frame.pointerPresent;
        focused = frame.focused;
        stick0 = frame.Stick(0);
        stick1 = frame.Stick(1);
        scroll = frame.scroll;
        typed = frame.typed;
        Array.Clear(keys);
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            if (frame.IsDown(k)) keys[(int)k >> 3] |= (byte)(1 << ((int)k & 7));
    }

    public ReplayInput Clone()
    {
        var r = new ReplayInput
        {
            pointer = pointer, pointerPresent = pointerPresent, focused = focused, stick0 = stick0, stick1 = stick1, scroll = scroll, typed = typed,
        };
        keys.CopyTo(r.keys, 0);
        return r;
    }

    /// <summary>The state the last frame left (keys held, pointer, sticks).</summary>
    public static ReplayInput FromCurrent()
    {
        var r = new ReplayInput
        {
            pointer = Input.mousePosition, pointerPresent = Input.mousePresent, focused = Input.hasFocus,
            stick0 = Input.GetStick(0), stick1 = Input.GetStick(1),
        };
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            if (Input.GetKey(k)) r.keys[(int)k >> 3] |= (byte)(1 << ((int)k & 7));
        return r;
    }

    public void Fill(Input.Frame frame)
    {
        for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
            frame.SetKey(k, (keys[(int)k >> 3] & (1 << ((int)k & 7))) != 0);
        frame.SetPointer(pointer, pointerPresent);
        frame.SetFocused(focused);
        frame.SetStick(0, stick0);
        frame.SetStick(1, stick1);
        if (scroll != Vector2.Zero) frame.AddScroll(scroll);
        if (typed.Length > 0) frame.AddTyped(typed);
    }

    public bool Equals(ReplayInput? o) =>
        o is not null && keys.AsSpan().SequenceEqual(o.keys) && pointer == o.pointer && pointerPresent == o.pointerPresent && focused == o.focused
        && stick0 == o.stick0 && stick1 == o.stick1 && scroll == o.scroll && typed == o.typed;

    public override bool Equals(object? obj) => Equals(obj as ReplayInput);
    public override int GetHashCode() => HashCode.Combine(pointer, stick0, typed);
}

/// <summary>Why a replay cannot be played.</summary>
public enum ReplayProblem { Damaged, NotAReplay, Unreadable, OtherBuild }

/// <summary>A replay that cannot be played: another build's, damaged or cut off. The message says which.</summary>
public sealed class ReplayRefused(string message, ReplayProblem problem = ReplayProblem.Damaged) : Exception(message)
{
    public ReplayProblem problem { get; } = problem;
}

/// <summary>
/// A recorded race: what decides it (the header: build, seed, track, mode, both cars, the competition so far),
/// the input and real step of every frame, and how it ended. On disk: a magic line and format number, the
/// header as JSON, the frames deflated as runs of unchanged values (input, step and clock hold each run on
/// their own), the end as JSON, and a checksum, so a file cut off or damaged anywhere is refused whole.
/// </summary>
public sealed class ReplayFile
{
    public const string Magic = "VRUMBLE-REPLAY\n";
    public const byte FormatVersion = 1;
    public const string Extension = ".vrreplay";
    /// <summary>Far more than any race (an hour at 240 frames a second); a bigger count is a damaged file.</summary>
    public const int MaxFrames = 240 * 3600;
    public const long MaxFileBytes = 16 << 20;
    private const int MaxJsonBytes = 256 << 10;

    /// <summary>What decides the race, as a JSON object of plain values.</summary>
    public JsonObject header = new();
    /// <summary>How the race ended, as the recording saw it.</summary>
    public JsonObject end = new();
    /// <summary>The input of the frame just before the first recorded one (keys already held as the race began).</summary>
    public ReplayInput prime = new();
    public readonly List<ReplayInput> inputs = new();
    public readonly List<double> deltas = new();
    public readonly List<bool> held = new();

    public int frameCount => deltas.Count;

    public string build => header["build"] is JsonValue v && v.TryGetValue<string>(out var b) ? b : "";

    // ----- writing -----

    public byte[] ToBytes()
    {
        var output = new MemoryStream();
        output.Write(Encoding.ASCII.GetBytes(Magic));
        output.WriteByte(FormatVersion);
        var headerBytes = Encoding.UTF8.GetBytes(header.ToJsonString());
        WriteU32(output, (uint)headerBytes.Length);
        output.Write(headerBytes);
        using (var z = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
        {
            WriteInput(w, prime);
            WriteRuns(w, inputs, WriteInput);
            WriteRuns(w, deltas, (bw, d) =>
            {
                // A window's steps come from a float; the headless step (1/60) does not fit one.
                float f = (float)d;
                if (f == d) { bw.Write((byte)0); bw.Write(f); }
                else { bw.Write((byte)1); bw.Write(d); }
            });
            WriteRuns(w, held, (bw, h) => bw.Write(h));
            var endBytes = Encoding.UTF8.GetBytes(end.ToJsonString());
            w.Write7BitEncodedInt(endBytes.Length);
            w.Write(endBytes);
        }
        var body = output.ToArray();
        var sum = BitConverter.GetBytes(Checksum(body));
        var all = new byte[body.Length + sum.Length];
        body.CopyTo(all, 0);
        sum.CopyTo(all, body.Length);
        return all;
    }

    private static void WriteRuns<T>(BinaryWriter w, List<T> items, Action<BinaryWriter, T> write)
    {
        var runs = new List<(int count, T value)>();
        foreach (var item in items)
        {
            if (runs.Count > 0 && EqualityComparer<T>.Default.Equals(runs[^1].value, item)) runs[^1] = (runs[^1].count + 1, item);
            else runs.Add((1, item));
        }
        w.Write7BitEncodedInt(runs.Count);
        foreach (var (count, value) in runs)
        {
            w.Write7BitEncodedInt(count);
            write(w, value);
        }
    }

    private static void WriteInput(BinaryWriter w, ReplayInput r)
    {
        w.Write(r.keys);
        w.Write(r.pointer.X); w.Write(r.pointer.Y);
        w.Write(r.pointerPresent);
        w.Write(r.focused);
        w.Write(r.stick0.X); w.Write(r.stick0.Y);
        w.Write(r.stick1.X); w.Write(r.stick1.Y);
        w.Write(r.scroll.X); w.Write(r.scroll.Y);
        w.Write(r.typed);
    }

    /// <summary>Writes the file whole or not at all (a temp file, flushed, then renamed over).</summary>
    public void Save(string path) => WholeFile.Write(path, ToBytes());

    // ----- reading -----

    /// <summary>Reads a replay file; throws <see cref="ReplayRefused"/> with the reason for anything it cannot play.</summary>
    public static ReplayFile Load(string path, string? expectedBuild = null)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayRefused($"there is no file {path}", ReplayProblem.Unreadable);
            if (info.Length > MaxFileBytes) throw new ReplayRefused("the file is far too big to be a replay");
            // Read with a bound: a device or a file that grows (/dev/zero) reports no length it keeps to.
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            for (int n; (n = f.Read(chunk, 0, chunk.Length)) > 0;)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > MaxFileBytes) throw new ReplayRefused("the file is far too big to be a replay");
            }
            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayRefused($"the file could not be read ({e.Message})", ReplayProblem.Unreadable);
        }
        return Parse(bytes, expectedBuild);
    }

    /// <summary>
    /// Reads a replay from its bytes. The header is read before the checksum is checked, so a replay of another
    /// build (<paramref name="expectedBuild"/>) is told apart from a damaged one.
    /// </summary>
    public static ReplayFile Parse(byte[] bytes, string? expectedBuild = null)
    {
        var magic = Encoding.ASCII.GetBytes(Magic);
        if (bytes.Length < magic.Length + 1 || !bytes.AsSpan(0, magic.Length).SequenceEqual(magic))
            throw new ReplayRefused("this is not a replay file", ReplayProblem.NotAReplay);
        if (bytes[magic.Length] != FormatVersion)
            throw new ReplayRefused($"the replay is of another format ({bytes[magic.Length]}, this build reads {FormatVersion})", ReplayProblem.OtherBuild);
        int headerAt = magic.Length + 1 + 4;
        if (bytes.Length < headerAt + 8) throw new ReplayRefused(CutOff);
        uint headerLength = BitConverter.ToUInt32(bytes, magic.Length + 1);
        if (headerLength > MaxJsonBytes || headerAt + (long)headerLength > bytes.Length - 8) throw new ReplayRefused(CutOff);

        var r = new ReplayFile();
        try
        {
            r.header = ParseJson(bytes.AsSpan(headerAt, (int)headerLength));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new ReplayRefused(CutOff);
        }
        if (expectedBuild is not null && r.build != expectedBuild)
            throw new ReplayRefused($"it was recorded by another build of the game ({(r.build.Length > 0 ? r.build : "unknown")}; this is {expectedBuild})",
                ReplayProblem.OtherBuild);
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (BitConverter.ToUInt64(bytes, bytes.Length - 8) != Checksum(body)) throw new ReplayRefused(CutOff);

        try
        {
            var input = new MemoryStream(bytes, 0, body.Length, writable: false);
            input.Position = headerAt + headerLength;

            using var z = new DeflateStream(input, CompressionMode.Decompress);
            using var rd = new BinaryReader(z, Encoding.UTF8);
            r.prime = ReadInput(rd);
            ReadRuns(rd, r.inputs, ReadInput);
            ReadRuns(rd, r.deltas, br =>
            {
                double d = br.ReadByte() switch
                {
                    0 => br.ReadSingle(),
                    1 => br.ReadDouble(),
                    _ => throw new ReplayRefused(CutOff),
                };
                return double.IsFinite(d) && d is >= 0 and <= 1 ? d : throw new ReplayRefused(CutOff);
            });
            ReadRuns(rd, r.held, br => br.ReadBoolean());
            int endLength = rd.Read7BitEncodedInt();
            if (endLength is < 0 or > MaxJsonBytes) throw new ReplayRefused(CutOff);
            r.end = ParseJson(rd.ReadBytes(endLength));
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or JsonException or FormatException
                                      or IOException or ArgumentException or OverflowException or InvalidOperationException)
        {
            throw new ReplayRefused(CutOff);
        }
        if (r.inputs.Count != r.deltas.Count || r.held.Count != r.deltas.Count || r.deltas.Count == 0)
            throw new ReplayRefused(CutOff);
        return r;
    }

    private const string CutOff = "the replay file is damaged or cut off";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // The strings of a parsed object are decoded only when read: bad bytes must fail here, not in the race.
    private static JsonObject ParseJson(ReadOnlySpan<byte> utf8)
    {
        StrictUtf8.GetCharCount(utf8);
        return JsonNode.Parse(utf8) as JsonObject ?? throw new ReplayRefused(CutOff);
    }

    private static void ReadRuns<T>(BinaryReader r, List<T> into, Func<BinaryReader, T> read)
    {
        int runs = r.ReadInt32Checked();
        for (int i = 0; i < runs; i++)
        {
            int count = r.ReadInt32Checked();
            if (count <= 0 || into.Count + count > MaxFrames) throw new ReplayRefused(CutOff);
            var value = read(r);
            for (int n = 0; n < count; n++) into.Add(value);
        }
    }

    private static ReplayInput ReadInput(BinaryReader r)
    {
        var x = new ReplayInput();
        r.BaseStream.ReadExactly(x.keys);
        x.pointer = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        x.pointerPresent = r.ReadBoolean();
        x.focused = r.ReadBoolean();
        x.stick0 = new Vector2(Axis(r.ReadSingle()), Axis(r.ReadSingle()));
        x.stick1 = new Vector2(Axis(r.ReadSingle()), Axis(r.ReadSingle()));
        x.scroll = new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle()));
        x.typed = r.ReadString();
        if (x.typed.Length > 256) throw new ReplayRefused(CutOff);
        // Keys past the last one this build knows would be set on nothing.
        for (int k = (int)KeyCode.Count; k < ReplayInput.KeyBytes * 8; k++)
            if ((x.keys[k >> 3] & (1 << (k & 7))) != 0) throw new ReplayRefused(CutOff);
        return x;
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new ReplayRefused(CutOff);
    private static float Axis(float v) => float.IsFinite(v) && v is >= -1f and <= 1f ? v : throw new ReplayRefused(CutOff);

    private static void WriteU32(Stream s, uint v) => s.Write(BitConverter.GetBytes(v));

    // FNV-1a: enough to tell a damaged file from a whole one (not a defence against forgery).
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in data)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}

internal static class ReplayReaderExtensions
{
    public static int ReadInt32Checked(this BinaryReader r)
    {
        int v = r.Read7BitEncodedInt();
        return v >= 0 ? v : throw new ReplayRefused("the replay file is damaged or cut off");
    }
}
