/*
 * Screens a font file and answers with a short phrase naming the first fault found, or null when
 * none was. The path overload limits the size and reads the bytes, then hands them to the span
 * overload, which does the parsing. That one walks the table directory first, noting where the
 * wanted tables lie, and only then reads fields inside them. The order matters: the later slices
 * rely on the directory loop having bounded each table. All numbers are read big-endian, as the
 * format stores them.
 */
using System.Buffers.Binary;

namespace CargoTown.Engine.Rendering;

/// <summary>
/// Looks over a TrueType/OpenType file before the native font loader gets it: that loader trusts
/// every offset in the file and reads wherever a damaged one points (a segmentation fault, not an
/// error). The tables it reads must be there and lie inside the file, and the glyph index must
/// stay inside the glyph table.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>A system font is a few megabytes; a bigger file is not one we want in memory.</summary>
    public const long MaxBytes = 64L << 20;

    /// <summary>Null when the file looks whole, else what is wrong with it.</summary>
    public static string? Problem(string path)
    {
        byte[] data;
        try
        {
            var info = new FileInfo(path);
            // Tested before reading, so an oversized file is never loaded. The shift rounds down
            // to whole megabytes: 70,000,000 bytes reports 66 MB.
            if (info.Length > MaxBytes) return $"it is {info.Length >> 20} MB, larger than any font";
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing, locked or forbidden file becomes a problem text like any other; other
            // exception types still reach the caller.
            return e.Message;
        }
        return Problem(data);
    }

    internal static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "it is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        var cff = version == 0x4F54544F; // 'OTTO'
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */ && !cff) return "it does not start as a TrueType or OpenType font";
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        // The header takes 12 bytes and each directory entry 16, so 10 tables need at least 172
        // bytes.
        if (tableCount == 0 || 12 + 16 * tableCount > data.Length) return "its table directory is cut short";

        // Slots run parallel to the wanted list, so found[0] is cmap and found[6] is glyf. A Tag
        // still at 0 marks a table as absent. Reordering the list means changing the fixed indices
        // below.
        Span<(uint Tag, int Offset, int Length)> found = stackalloc (uint, int, int)[8];
        ReadOnlySpan<uint> wanted = [Tag("cmap"), Tag("head"), Tag("hhea"), Tag("hmtx"), Tag("maxp"), Tag("loca"), Tag("glyf"), Tag("CFF ")];
        for (var i = 0; i < tableCount; i++)
        {
            var entry = data.Slice(12 + 16 * i, 16);
            var tag = BinaryPrimitives.ReadUInt32BigEndian(entry);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // Summed as longs so two large 32-bit values cannot wrap round. Passing also proves
            // that both fit the int casts below. Tables outside the wanted list are held to this
            // too.
            if (offset + length > data.Length) return $"its '{Name(tag)}' table runs past the end of the file";
            var slot = wanted.IndexOf(tag);
            // If a tag is listed twice, the later entry wins.
            if (slot >= 0) found[slot] = (tag, (int)offset, (int)length);
        }
        // CFF fonts keep their outlines in their own table, so they need neither loca nor glyf.
        string[] needed = cff ? ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "] : ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
        foreach (var name in needed)
        {
            if (found[wanted.IndexOf(Tag(name))].Tag == 0) return $"it has no '{name.Trim()}' table";
        }

        var head = Table(data, found[1]);
        if (head.Length < 54 || BinaryPrimitives.ReadUInt32BigEndian(head[12..]) != 0x5F0F3CF5) return "its 'head' table is damaged";
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(head[50..]);
        var maxp = Table(data, found[4]);
        if (maxp.Length < 6) return "its 'maxp' table is damaged";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        if (glyphs == 0) return "it has no glyphs";
        var hhea = Table(data, found[2]);
        if (hhea.Length < 36) return "its 'hhea' table is damaged";
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // The first glyphs take 4 bytes each and the rest 2: with 100 glyphs and 40 metrics, 4 *
        // 40 + 2 * 60 = 280 bytes.
        if (metrics == 0 || metrics > glyphs || Table(data, found[3]).Length < 4 * metrics + 2 * (glyphs - metrics)) return "its 'hmtx' table is damaged";
        if (CmapProblem(Table(data, found[0])) is { } cmap) return cmap;
        return cff ? null : GlyphIndexProblem(Table(data, found[5]), Table(data, found[6]).Length, glyphs, longOffsets);
    }

    private static string? CmapProblem(ReadOnlySpan<byte> cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is damaged";
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        if (count == 0 || 4 + 8 * count > cmap.Length) return "its 'cmap' table is damaged";
        for (var i = 0; i < count; i++)
        {
            // Records are 8 bytes after a 4-byte header; the last 4 hold an offset counted from
            // the start of cmap.
            long offset = BinaryPrimitives.ReadUInt32BigEndian(cmap[(4 + 8 * i + 4)..]);
            if (offset + 4 > cmap.Length) return "its 'cmap' table points outside itself";
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[(int)offset..]);
            // Formats 0, 2, 4 and 6 give their length in 16 bits after the format; 8 and up in 32 bits after a reserved word.
            var length = format < 8 ? BinaryPrimitives.ReadUInt16BigEndian(cmap[((int)offset + 2)..])
                : offset + 8 <= cmap.Length ? BinaryPrimitives.ReadUInt32BigEndian(cmap[((int)offset + 4)..]) : long.MaxValue;
            if (offset + length > cmap.Length) return "a character map in its 'cmap' table runs past the table";
        }
        return null;
    }

    private static string? GlyphIndexProblem(ReadOnlySpan<byte> loca, int glyfLength, int glyphs, short longOffsets)
    {
        if (longOffsets is not (0 or 1)) return "its 'head' table is damaged";
        var step = longOffsets == 1 ? 4 : 2;
        // One entry more than there are glyphs, since each glyph ends where the next begins.
        if (loca.Length < (glyphs + 1) * step) return "its 'loca' table is cut short";
        long previous = 0;
        for (var i = 0; i <= glyphs; i++)
        {
            // Short entries store half the offset, so 100 means byte 200.
            var at = step == 4 ? BinaryPrimitives.ReadUInt32BigEndian(loca[(i * 4)..]) : 2L * BinaryPrimitives.ReadUInt16BigEndian(loca[(i * 2)..]);
            // Equal neighbours are allowed and mean an empty glyph; an offset may equal the
            // table's length, as the final one normally does.
            if (at < previous || at > glyfLength) return "its 'loca' table points outside the glyphs";
            previous = at;
        }
        return null;
    }

    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> data, (uint Tag, int Offset, int Length) t) => data.Slice(t.Offset, t.Length);

    /// <summary>
    /// Packs four characters, first one highest, so "head" gives 0x68656164. Shorter names need
    /// padding, hence the space in "CFF ".
    /// </summary>
    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string Name(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);
}
