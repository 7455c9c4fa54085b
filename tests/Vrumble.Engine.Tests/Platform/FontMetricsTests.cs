/*
 * Checks the font reader against numbers taken straight from the bytes of a real font. TableOffset
 * finds a table by its tag, and the height tests read or overwrite fields at fixed places in it
 * before comparing them with FontMetrics. Each test reads the font file afresh, so the one that
 * alters the bytes changes only its own copy.
 */
using System.Buffers.Binary;
using Vrumble.Engine.Tests.UI;

namespace Vrumble.Engine.Tests.Platform;

public sealed class FontMetricsTests
{
    private static byte[] DejaVuBytes() => File.ReadAllBytes(Path.Combine(UiWorld.assetsDir, "fonts", "DejaVuSans.ttf"));

    /// <summary>Offset of a table in the font's table directory.</summary>
    private static int TableOffset(byte[] font, string tag)
    {
        // Font files are big-endian. The number of tables is at byte 4, and the directory starts
        // at byte 12 with 16 bytes per table.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var rec = font.AsSpan(12 + 16 * i, 16);
            // In a record the tag fills the first four bytes and the table's offset, counted from
            // the start of the file, is at bytes 8 to 11.
            if (System.Text.Encoding.ASCII.GetString(rec[..4]) == tag) return (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        throw new InvalidOperationException("no table " + tag);
    }

    [Fact]
    public void Height_per_em_is_ascender_minus_descender_over_units_per_em()
    {
        var bytes = DejaVuBytes();
        var m = FontMetrics.TryLoad(bytes) ?? throw new InvalidOperationException("font unreadable");

        // Units per em are at byte 18 of head; ascender and descender are at bytes 4 and 6 of
        // hhea. The last two are read as signed, since the descender is usually negative.
        int head = TableOffset(bytes, "head"), hhea = TableOffset(bytes, "hhea");
        float upem = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(head + 18));
        float asc = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(hhea + 4));
        float desc = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(hhea + 6));

        // Subtracting a negative descender adds it: 1901 + 483 = 2384, and 2384 / 2048 is about
        // 1.164.
        Assert.Equal((asc - desc) / upem, m.HeightPerEm, 6);
        // DejaVu Sans: 2048 units per em, ascender 1901, descender −483.
        Assert.Equal(2384f / 2048f, m.HeightPerEm, 6);
    }

    [Fact]
    public void Height_per_em_falls_back_to_one_when_the_ascender_is_not_above_the_descender()
    {
        var bytes = DejaVuBytes();
        int hhea = TableOffset(bytes, "hhea");
        short desc = BinaryPrimitives.ReadInt16BigEndian(bytes.AsSpan(hhea + 6));
        // Makes the ascender equal to the descender, so the height would be 0; the reader must
        // answer 1 instead.
        BinaryPrimitives.WriteInt16BigEndian(bytes.AsSpan(hhea + 4), desc);

        var m = FontMetrics.TryLoad(bytes) ?? throw new InvalidOperationException("font unreadable");

        Assert.Equal(1f, m.HeightPerEm);
    }

    [Theory]
    // A zero advance (a combining mark) is still a glyph; a private-use character is not in the font.
    [InlineData('\u00E9', true, false)]
    [InlineData('\u0416', true, false)]
    [InlineData('\u0301', true, true)]
    [InlineData('\uE000', false, false)]
    public void Characters_beyond_ascii_keep_their_own_advance_and_presence(char c, bool present, bool zeroAdvance)
    {
        var m = FontMetrics.TryLoad(DejaVuBytes()) ?? throw new InvalidOperationException("font unreadable");

        Assert.Equal(present, m.HasGlyph(c));
        float advance = m.Advance(c, 100f);
        // A character the font lacks is as wide as '\0', so text containing it still gets a width.
        if (!present) Assert.Equal(m.Advance('\0', 100f), advance);
        else if (zeroAdvance) Assert.Equal(0f, advance);
        else Assert.InRange(advance, 20f, 120f);
    }
}
