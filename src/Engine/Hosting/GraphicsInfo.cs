namespace CargoTown.Engine.Hosting;

/// <summary>
/// What the window's graphics driver says it is, picked out of the window library's start-up
/// lines, so that a crash report can name the renderer. Empty headless and before a window opens.
/// </summary>
public sealed class GraphicsInfo
{
    private readonly object _gate = new();
    private string? _vendor;
    private string? _renderer;
    private string? _version;

    /// <summary>The GL renderer string ("llvmpipe (LLVM 15.0.6, 256 bits)"); null until a window has named it.</summary>
    public string? Renderer
    {
        get { lock (_gate) return _renderer; }
    }

    /// <summary>"renderer, vendor, OpenGL version" as far as known; null when nothing is.</summary>
    public string? Summary
    {
        get
        {
            lock (_gate)
            {
                if (_renderer is null && _vendor is null && _version is null) return null;
                var parts = new List<string>(3);
                if (_renderer is not null) parts.Add(_renderer);
                if (_vendor is not null) parts.Add("by " + _vendor);
                if (_version is not null) parts.Add("OpenGL " + _version);
                return string.Join(", ", parts);
            }
        }
    }

    /// <summary>Looks at one line of the window library's log ("    > Renderer: llvmpipe ...").</summary>
    public void Observe(string line)
    {
        var mark = line.IndexOf('>');
        if (mark < 0) return;
        var rest = line.AsSpan(mark + 1).Trim();
        lock (_gate)
        {
            if (Take(rest, "Vendor:") is { } vendor) _vendor = vendor;
            else if (Take(rest, "Renderer:") is { } renderer) _renderer = renderer;
            else if (Take(rest, "Version:") is { } version) _version = version;
        }
    }

    private static string? Take(ReadOnlySpan<char> text, string key)
    {
        if (!text.StartsWith(key, StringComparison.Ordinal)) return null;
        var value = text[key.Length..].Trim();
        return value.IsEmpty ? null : value.ToString();
    }
}
