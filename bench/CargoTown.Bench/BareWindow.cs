using Raylib_cs;

namespace CargoTown.Bench;

/// <summary>
/// The least a Raylib program can do to show a frame: open a window the game's size, clear it,
/// present it, say so on standard output, close. Started as its own process by the startup
/// case, so that the game's start-up reads beside what the runtime and the window cost anyway.
/// </summary>
public static class BareWindow
{
    public const string Mode = "--bare-window";
    public const string DrawnLine = "drawn";

    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Console.Out.WriteLine(DrawnLine);
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }
}
