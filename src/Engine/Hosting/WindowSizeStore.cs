using System.Text.Json;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Hosting;

/// <summary>
/// The window's size as older runs remembered it, in <c>window.json</c> in the data folder. The
/// settings keep it now; this is read only when they hold no size yet, so that a player's window
/// keeps its size across the change. A file that is missing, unreadable or holds a size no window
/// should have is ignored.
/// </summary>
internal static class WindowSizeStore
{
    public const string FileName = "window.json";
    public const int MinWidth = 320;
    public const int MinHeight = 240;
    public const int MaxSide = 16384;

    public static bool IsSane(int width, int height) =>
        width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide;

    public static (int Width, int Height)? Load(string? folder, Log log)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        var path = Path.Combine(folder, FileName);
        // A few dozen bytes are expected; whatever is there is not trusted to be a plain file.
        var bytes = Storage.SmallFile.ReadKept(path, 4096, out var why);
        if (bytes is null)
        {
            if (why.Length > 0) log.Debug($"{path} could not be read ({why}); the default size is used.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object &&
                root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out var width) &&
                root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out var height) &&
                IsSane(width, height))
            {
                return (width, height);
            }
            log.Debug($"{path} holds no usable window size; the default size is used.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Debug($"{path} could not be read ({e.Message}); the default size is used.");
        }
        return null;
    }

    public static void Save(string? folder, int width, int height, Log log)
    {
        if (string.IsNullOrEmpty(folder) || !IsSane(width, height)) return;
        var path = Path.Combine(folder, FileName);
        try
        {
            Storage.AtomicFile.WriteText(path, $"{{\"width\": {width}, \"height\": {height}}}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Debug($"The window size could not be saved to {path}: {e.Message}");
        }
    }
}
