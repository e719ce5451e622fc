namespace CargoTown.Engine.Content;

/// <summary>
/// An image made in code: RGBA8 pixels, row 0 at the top. The window host uploads it to the GPU
/// on first draw; headless it is only data.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string? name = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Name = name ?? $"texture {width}x{height}";
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }

    /// <summary>RGBA, 4 bytes a pixel, row-major from the top-left corner.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped whenever the pixels change, so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>Whether to sample with bilinear filtering (true) or nearest (false).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>The GPU-side handle the window host keeps for this texture.</summary>
    public object? NativeHandle { get; set; }

    public void MarkChanged() => Version++;
}
