/*
 * Parses a font file once and keeps its advance widths and vertical metrics in font units; the
 * measuring methods scale them by size over units per em when called. TryLoad hands the bytes to
 * Load, which locates four tables, picks a Unicode format 4 character map and walks its segments,
 * storing one advance per mapped character. ASCII advances go into flat arrays and the others into
 * pages created on demand. Nothing changes after loading, and a character without a glyph measures
 * as glyph 0.
 */
using System.Buffers.Binary;

namespace Vrumble.Engine;

/// <summary>
/// Advance widths and vertical metrics read from a TrueType file (cmap format 4, hmtx, hhea, head), so that text
/// lays out identically with or without a window.
/// </summary>
internal sealed class FontMetrics
{
    private readonly float _unitsPerEm;
    private readonly float _ascender, _descender, _lineGap;
    // Beyond ASCII: one page of 256 characters' advances for each page the font covers (-1: no glyph). Plain arrays
    // rather than a dictionary: filled at start-up for thousands of characters, and compiled ahead of time.
    private readonly int[]?[] _advancePages = new int[]?[256];
    private readonly ushort[] _asciiAdvance = new ushort[128];
    /// <summary>
    /// Presence is kept apart from the width because 0 is a legal advance and cannot also mean "no
    /// glyph".
    /// </summary>
    private readonly bool[] _asciiPresent = new bool[128];
    private readonly ushort _defaultAdvance;

    private FontMetrics(float unitsPerEm, float ascender, float descender, float lineGap, ushort defaultAdvance)
    {
        _unitsPerEm = unitsPerEm;
        _ascender = ascender;
        _descender = descender;
        _lineGap = lineGap;
        _defaultAdvance = defaultAdvance;
    }

    public static FontMetrics? TryLoad(byte[] file)
    {
        // Offsets from the file are used without checks of their own: a slice or index past the
        // end throws, and that turns a truncated or malformed file into null here.
        try { return Load(file); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException) { return null; }
    }

    private static FontMetrics Load(byte[] f)
    {
        var d = f.AsSpan();
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(d[4..]);
        int head = 0, hhea = 0, hmtx = 0, cmap = 0;
        for (int i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, with the tag at 0 and
            // the table's offset at 8. Record 2 therefore starts at byte 44.
            var rec = d.Slice(12 + 16 * i, 16);
            var tag = System.Text.Encoding.ASCII.GetString(rec[..4]);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            switch (tag)
            {
                case "head": head = off; break;
                case "hhea": hhea = off; break;
                case "hmtx": hmtx = off; break;
                case "cmap": cmap = off; break;
            }
        }
        // Offset 0 is the file header, where no table can start, so 0 doubles as "not found".
        if (head == 0 || hhea == 0 || hmtx == 0 || cmap == 0) throw new InvalidDataException("missing font tables");
        float upem = BinaryPrimitives.ReadUInt16BigEndian(d[(head + 18)..]);
        short asc = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 4)..]);
        short desc = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 6)..]);
        short gap = BinaryPrimitives.ReadInt16BigEndian(d[(hhea + 8)..]);
        int numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(d[(hhea + 34)..]);

        ushort Advance(int glyph)
        {
            // Entries are 4 bytes, advance first. Glyphs past the last entry share its advance, as
            // in monospaced fonts: with 3 entries, glyph 7 reads entry 2.
            int g = Math.Min(glyph, numHMetrics - 1);
            return BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(hmtx + 4 * g));
        }

        var m = new FontMetrics(upem, asc, desc, gap, Advance(0));
        // Unicode BMP subtable (platform 3 encoding 1, or platform 0).
        int tables = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + 2)..]);
        int sub = -1;
        for (int i = 0; i < tables; i++)
        {
            int p = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + 4 + 8 * i)..]);
            int e = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + 6 + 8 * i)..]);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(cmap + 8 + 8 * i)..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(d[(cmap + off)..]);
            // The first matching subtable wins; other formats are skipped because the segment walk
            // below only understands format 4.
            if (format == 4 && ((p == 3 && e == 1) || p == 0)) { sub = cmap + off; break; }
        }
        if (sub < 0) throw new InvalidDataException("no unicode cmap");
        int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d[(sub + 6)..]);
        // Four parallel arrays follow a 14-byte header, with 2 padding bytes after the first. For
        // 4 segments segX2 is 8, which puts them at sub + 14, + 24, + 32 and + 40.
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffs = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(d[(ends + 2 * s)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(d[(starts + 2 * s)..]);
            short delta = BinaryPrimitives.ReadInt16BigEndian(d[(deltas + 2 * s)..]);
            int ro = BinaryPrimitives.ReadUInt16BigEndian(d[(rangeOffs + 2 * s)..]);
            // The closing segment starts at 0xFFFF and maps no real character.
            if (start == 0xFFFF) break;
            // An int counter is needed: a 16-bit one would wrap round and never pass an end of
            // 0xFFFF.
            for (int c = start; c <= end; c++)
            {
                int glyph;
                // The sum is taken modulo 65536, so a negative delta works: character 65 with
                // delta -29 gives glyph 36.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own slot in the array, not from the
                    // start of the table, hence the slot's address in the sum.
                    int addr = rangeOffs + 2 * s + ro + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(d[addr..]);
                    // Zero means no glyph and must be kept as it is; adding the delta would turn
                    // it into some unrelated glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph == 0) continue;
                var adv = Advance(glyph);
                if (c < 128) { m._asciiAdvance[c] = adv; m._asciiPresent[c] = true; }
                else m.SetAdvance(c, adv);
            }
        }
        return m;
    }

    private void SetAdvance(int c, ushort advance)
    {
        var page = _advancePages[c >> 8];
        if (page is null)
        {
            page = _advancePages[c >> 8] = new int[256];
            Array.Fill(page, -1);
        }
        // The high byte picks the page and the low byte the slot: U+0416 goes to page 4, slot 22.
        page[c & 0xFF] = advance;
    }

    private int PageAdvance(char c) => _advancePages[c >> 8] is { } page ? page[c & 0xFF] : -1;

    public bool HasGlyph(char c) => c < 128 ? _asciiPresent[c] : PageAdvance(c) >= 0;

    private ushort AdvanceOf(char c)
    {
        if (c < 128) return _asciiPresent[c] ? _asciiAdvance[c] : _defaultAdvance;
        int a = PageAdvance(c);
        return a >= 0 ? (ushort)a : _defaultAdvance;
    }

    /// <summary>Advance of one character at a size, in pixels.</summary>
    public float Advance(char c, float size) => AdvanceOf(c) * size / _unitsPerEm;

    public float MeasureWidth(ReadOnlySpan<char> text, float size, float spacing)
    {
        // Without this, the spacing term below would count -1 gaps and give a negative width.
        if (text.IsEmpty) return 0f;
        long units = 0;
        foreach (var ch in text) units += AdvanceOf(ch);
        // Spacing goes between characters only. Advances 500, 600 and 700 at 1000 units per em,
        // size 20 and spacing 2 give 36 + 4 = 40.
        return units * size / _unitsPerEm + spacing * (text.Length - 1);
    }

    /// <summary>
    /// The descender is normally negative, so subtracting it adds the depth below the baseline:
    /// 800, -200 and gap 90 at 1000 units per em give 21.8 for size 20.
    /// </summary>
    public float LineHeight(float size) => (_ascender - _descender + _lineGap) * size / _unitsPerEm;

    public float Ascent(float size) => _ascender * size / _unitsPerEm;

    /// <summary>(ascender − descender) per em; 1 when the font's numbers make no sense.</summary>
    public float HeightPerEm => _unitsPerEm > 0 && _ascender - _descender > 0 ? (_ascender - _descender) / _unitsPerEm : 1f;
}
