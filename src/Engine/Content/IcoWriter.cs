namespace CargoTown.Engine.Content;

/// <summary>
/// Writes Windows icon files (.ico) whose images are PNGs, the form Windows has read since Vista,
/// so that the Windows build's executable carries the same icon as the window.
/// </summary>
public static class IcoWriter
{
    public static byte[] Encode(IReadOnlyList<Texture2D> images)
    {
        if (images.Count == 0) throw new ArgumentException("An icon needs at least one image.", nameof(images));
        var pngs = new byte[images.Count][];
        for (var i = 0; i < images.Count; i++)
        {
            var t = images[i];
            if (t.Width > 256 || t.Height > 256) throw new ArgumentException($"An icon image is at most 256 pixels a side (got {t.Width} x {t.Height}).", nameof(images));
            pngs[i] = PngWriter.Encode(t);
        }

        using var output = new MemoryStream();
        using var w = new BinaryWriter(output);
        w.Write((ushort)0);            // reserved
        w.Write((ushort)1);            // an icon, not a cursor
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        for (var i = 0; i < images.Count; i++)
        {
            // 256 is written as 0: the field is one byte.
            w.Write((byte)(images[i].Width & 0xFF));
            w.Write((byte)(images[i].Height & 0xFF));
            w.Write((byte)0);          // no palette
            w.Write((byte)0);          // reserved
            w.Write((ushort)1);        // colour planes
            w.Write((ushort)32);       // bits a pixel
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return output.ToArray();
    }

    public static void Save(IReadOnlyList<Texture2D> images, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, Encode(images));
    }
}
