using CargoTown.Engine.Core;
using Raylib_cs;

namespace CargoTown.Engine.Hosting;

/// <summary>The last screen of a game that stopped on an error, drawn with nothing but the window library's own font.</summary>
internal static class CrashNoticeScreen
{
    /// <summary>
    /// Tells the player, in the window, that the game stopped and where the report is, until a key
    /// or button is pressed or the window is closed. A recording run (with a frame limit) shows it
    /// for a moment only, and saves it as the screenshot when one was asked for.
    /// </summary>
    public static void Show(string text, bool recording, string? screenshotPath, Log log)
    {
        try
        {
            Raylib.EnableCursor();
            var lines = text.Split('\n');
            var frames = 0;
            while (!Raylib.WindowShouldClose())
            {
                var last = recording && frames == 30;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Raylib_cs.Color(30, 42, 58, 255));
                var width = Raylib.GetScreenWidth();
                var size = Math.Clamp(width / 48, 14, 28);
                var y = Raylib.GetScreenHeight() / 2 - lines.Length * (size + 8) / 2;
                for (var i = 0; i < lines.Length; i++)
                {
                    var lineSize = i == 0 ? size * 3 / 2 : size;
                    var w = Raylib.MeasureText(lines[i], lineSize);
                    Raylib.DrawText(lines[i], Math.Max(8, (width - w) / 2), y, lineSize, i == 0 ? new Raylib_cs.Color(255, 140, 26, 255) : Raylib_cs.Color.White);
                    y += lineSize + 8;
                }
                if (last && screenshotPath is { } path)
                {
                    // The text is still in the batch; it reaches the screen only when flushed.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(image, path);
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
                frames++;
                if (last) break;
                if (!recording && frames > 10 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsGamepadButtonPressed(0, Raylib_cs.GamepadButton.RightFaceDown))) break;
            }
        }
        catch (Exception e)
        {
            // The console and the report already carry the news; the notice is a courtesy.
            log.Error($"The crash notice could not be shown: {e.Message}");
        }
    }
}
