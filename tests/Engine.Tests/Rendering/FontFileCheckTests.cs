/*
 * Feeds the font file check with damaged bytes and looks for the phrase that names the damage. The
 * main test reads the system font afresh, harms one field found through Entry, and expects null
 * only for the untouched copy. Tiny hand-made arrays cover files too short for a table directory
 * and need no installed font.
 */
using System.Buffers.Binary;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Tests.Rendering;

/// <summary>The font file check passes the real system font and names what is wrong in damaged copies of it.</summary>
public class FontFileCheckTests
{
    internal const string SystemFont = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    public enum Damage { None, CutInHalf, BadMagic, TablePastEnd, LocaOutOfRange, HeadMagic }

    [SystemFontTheory]
    [InlineData(Damage.None, null)]
    [InlineData(Damage.CutInHalf, "runs past the end of the file")]
    [InlineData(Damage.BadMagic, "does not start as a TrueType")]
    [InlineData(Damage.TablePastEnd, "runs past the end of the file")]
    [InlineData(Damage.LocaOutOfRange, "'loca' table points outside the glyphs")]
    [InlineData(Damage.HeadMagic, "'head' table is damaged")]
    public void A_damaged_copy_of_the_system_font_is_named_and_the_real_one_passes(Damage damage, string? expected)
    {
        var font = File.ReadAllBytes(SystemFont);
        switch (damage)
        {
            // Half the bytes are gone but the directory still lists the full offsets and lengths,
            // so a table now reaches beyond the end.
            case Damage.CutInHalf: font = font[..(font.Length / 2)]; break;
            case Damage.BadMagic: font[0] = 0x7F; break;
            // Bytes 12 to 15 of a directory entry hold the table's length. A length equal to the
            // whole file, counted from an offset past the header, must overrun it.
            case Damage.TablePastEnd: BinaryPrimitives.WriteUInt32BigEndian(Entry(font, "glyf").Slice(12), (uint)font.Length); break;
            case Damage.LocaOutOfRange:
                // Bytes 8 to 11 of an entry hold the table's offset in the file. Four bytes into
                // 'loca' is glyph 1's entry when entries are 4 bytes wide, and those of glyphs 2
                // and 3 when they are 2 bytes wide.
                var loca = BinaryPrimitives.ReadInt32BigEndian(Entry(font, "loca").Slice(8));
                // Glyph 1's start, in either offset size, far beyond the glyph table.
                BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 4), 0xFFFFFFF0);
                break;
            case Damage.HeadMagic:
                var head = BinaryPrimitives.ReadInt32BigEndian(Entry(font, "head").Slice(8));
                // The magic number of 'head' starts at byte 12 of the table, and flipping the bits
                // of a byte is certain to change it.
                font[head + 12] ^= 0xFF;
                break;
        }
        var problem = FontFileCheck.Problem(font);
        if (expected is null) Assert.Null(problem);
        else Assert.Contains(expected, problem);
    }

    /// <summary>
    /// Bytes 4 and 5 hold the table count: 200 tables would need 12 + 200 · 16 = 3212 bytes, and
    /// the last row has 15.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "too short")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, "table directory is cut short")]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 200, 0, 0, 0, 0, 0, 0, 1, 2, 3 }, "table directory is cut short")]
    public void A_file_too_small_to_hold_a_font_is_refused(byte[] data, string expected) =>
        Assert.Contains(expected, FontFileCheck.Problem(data));

    /// <summary>
    /// Returns a view into the font's own array, so writing through it damages the copy directly.
    /// The header is 12 bytes and entries are 16, so the fourth one starts at byte 60.
    /// </summary>
    private static Span<byte> Entry(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var entry = font.AsSpan(12 + 16 * i, 16);
            if (System.Text.Encoding.ASCII.GetString(entry[..4]) == tag) return entry;
        }
        throw new InvalidOperationException($"no {tag} table in the system font");
    }
}

/// <summary>A test that damages copies of the system font; skipped, saying why, on a machine without it.</summary>
public sealed class SystemFontTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The file is looked for when xUnit creates the attribute, and a Skip that is set keeps the
    /// test body from running.
    /// </summary>
    public SystemFontTheoryAttribute()
    {
        if (!File.Exists(FontFileCheckTests.SystemFont)) Skip = $"{FontFileCheckTests.SystemFont} is not installed (apt-get install fonts-dejavu-core).";
    }
}
