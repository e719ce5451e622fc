using System.Diagnostics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using Raylib_cs;

namespace CargoTown.Engine.Hosting;

/// <summary>
/// Runs the game in a resizable raylib window: real frame times from a stopwatch, the target
/// frame rate from the options, the screen kept in step with the window, F11 or Alt+Enter for
/// borderless full screen, the mode and size the game asks for through <see cref="WindowControl"/>,
/// focus and minimise passed on to the game (not in a recording with a frame limit), and the window's mode and size remembered in the
/// settings for the next run (a <c>window.json</c> of an older run is read once if the settings
/// hold no size yet). With a frame limit it stops after that many frames (and can save
/// the last one as a PNG); otherwise when the game quits or the window is closed.
/// </summary>
public sealed class WindowHost : IHost
{
    private readonly HostOptions _options;

    public WindowHost(HostOptions options)
    {
        if (options.Fps < 0) throw new ArgumentOutOfRangeException(nameof(options), options.Fps, "The frame rate cannot be negative.");
        if (options.Frames < 0) throw new ArgumentOutOfRangeException(nameof(options), options.Frames, "The frame count cannot be negative.");
        _options = options;
    }

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>What the last requested screenshot came to: "ok", the reason it failed, or null when none was asked for.</summary>
    public string? ScreenshotResult { get; private set; }

    public int Run(GameRuntime runtime)
    {
        var log = runtime.Log;
        var probe = DisplayProbe.Open(out var problem);
        if (probe is null)
        {
            log.Error($"No window can be opened: {problem}. Point DISPLAY at a running X server " +
                      "(for example DISPLAY=:0, or start Xvfb and use its display), or run with --headless.");
            return 1;
        }
        if (_options.ScreenshotPath is not null && _options.Frames <= 0)
        {
            log.Warning("--screenshot saves the last of --frames N frames; without --frames no screenshot is taken.");
        }

        var folder = _options.DataDirectory ?? runtime.Options.DataDirectory;
        var settings = runtime.Settings;
        var size = SavedSize(settings) ?? WindowSizeStore.Load(folder, log) ?? (runtime.Options.ScreenWidth, runtime.Options.ScreenHeight);
        var savedMode = Enum.TryParse<WindowMode>(settings.GetString(WindowControl.ModeKey, nameof(WindowMode.Windowed)), true, out var m) ? m : WindowMode.Windowed;
        // Read for the crash report, and for the shadow quality the renderer gets.
        var graphics = _options.Graphics ?? new GraphicsInfo();
        WindowLog.Attach(log, graphics);
        // No samples in the window itself: anti-aliasing draws into a target of its own (FrameTarget),
        // so that the setting can change while the game runs.
        var flags = ConfigFlags.ResizableWindow;
        // A run with a frame limit is a test or a benchmark: waiting for the monitor only slows it.
        if (_options.Frames <= 0 && !_options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        try
        {
            Raylib.InitWindow(size.Item1, size.Item2, _options.Title);
        }
        finally
        {
            // Held until raylib has its own connection (see DisplayProbe.Open).
            probe.Dispose();
        }
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened (see raylib's messages above). Run with --headless to play without one.");
            WindowLog.Detach();
            return 1;
        }

        var windowed = size;
        _windowed = size;
        DisplayLoss.Watch(() => OnDisplayLost(runtime), 1);
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            WindowIcon.Set(_options.Icons);
            // Uncapped: every frame as soon as the last one is done, so its time is the frame's own cost.
            Raylib.SetTargetFPS(_options.Uncapped ? 0 : _options.Fps);
            Raylib.SetWindowMinSize(WindowSizeStore.MinWidth, WindowSizeStore.MinHeight);
            FitToMonitor(runtime);
            // Sound needs no window, but raylib's messages about the device reach our log only now.
            runtime.Audio.UseOutput(RaylibAudioOutput.Open);
            runtime.Window.HasWindow = true;
            // The driver named itself while the window opened: a quality left to the game follows it.
            runtime.Rendering.Renderer = graphics.Renderer;
            log.Info($"Renderer: {runtime.Rendering.Renderer ?? "not named"}; shadows {runtime.Rendering.Shadows}.");
            runtime.Window.Applied(WindowMode.Windowed, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (savedMode != WindowMode.Windowed) runtime.Window.Request(savedMode, runtime.Window.Width, runtime.Window.Height);
            runtime.Input.DeviceSource ??= new RaylibInputSource();
            DrawLoadingCard();
            // The moment the player first sees something: startup benchmarks time up to this line.
            runtime.Trace.Write("drawn", null, includeTime: true);
            _options.StartScene?.Invoke();
            using var pass = new RaylibDrawPass(log);
            var code = Loop(runtime, pass, ref windowed);
            if (_options.ScreenshotPath is not null && _options.Frames > 0)
            {
                ScreenshotResult = pass.CaptureResult ?? "the game ended before the last frame, so no screenshot was taken";
                if (ScreenshotResult != "ok")
                {
                    log.Error($"Screenshot: {ScreenshotResult}.");
                    if (code == 0) code = 1;
                }
            }
            if (_options.ExportViewPath is not null && pass.ExportResult != "ok")
            {
                log.Error($"--export-view: {pass.ExportResult ?? "the game ended before the last frame, so nothing was written"}.");
                if (code == 0) code = 1;
            }
            return code;
        }
        catch (Exception e) when (_options.CrashNotice is not null)
        {
            CrashNoticeScreen.Show(_options.CrashNotice(e), _options.Frames > 0, _options.ScreenshotPath, log);
            ShutdownAfterCrash(runtime, log);
            throw;
        }
        finally
        {
            RememberWindow(runtime, _windowed);
            runtime.Window.HasWindow = false;
            runtime.Shutdown();
            DisplayLoss.Stop();
            Raylib.CloseWindow();
            WindowLog.Detach();
        }
    }

    // The windowed size as last seen by the loop; the display-loss handler runs inside a frame and reads it from here.
    private (int, int) _windowed;

    private static void RememberWindow(GameRuntime runtime, (int, int) windowed)
    {
        var settings = runtime.Settings;
        if (WindowSizeStore.IsSane(windowed.Item1, windowed.Item2))
        {
            settings.SetInt(WindowControl.WidthKey, windowed.Item1);
            settings.SetInt(WindowControl.HeightKey, windowed.Item2);
        }
        settings.SetString(WindowControl.ModeKey, runtime.Window.Mode.ToString());
    }

    // The X server is gone: no raylib call may run now (each would land in Xlib again). Save what
    // the player has, say why, and let the launcher write its report before the process ends.
    private void OnDisplayLost(GameRuntime runtime)
    {
        const string why = "The display went away (the X server stopped or the connection to it broke)";
        runtime.Log.Error($"{why}; saving the progress and settings and ending the game.");
        RememberWindow(runtime, _windowed);
        runtime.Window.HasWindow = false;
        runtime.Shutdown();
        runtime.Trace.Error(why);
        _options.DisplayLost?.Invoke(why);
    }

    // The game already failed: still try to save the player's progress, but a second error from
    // the quit notices must not hide the first one (the shutdown in the finally block is then a
    // no-op, as the runtime sends its quit notices once).
    private static void ShutdownAfterCrash(GameRuntime runtime, Log log)
    {
        try { runtime.Shutdown(); }
        catch (Exception e) { log.Error($"Shutting down after the error failed too: {e.GetType().Name}: {e.Message}"); }
    }

    private int Loop(GameRuntime runtime, RaylibDrawPass pass, ref (int, int) windowed)
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimized = Raylib.IsWindowMinimized();
        var firstDelta = 1f / (_options.Fps > 0 ? _options.Fps : 60);
        var previous = Stopwatch.GetTimestamp();
        FramesRun = 0;
        var pacedFps = _options.Fps;
        while (!Raylib.WindowShouldClose())
        {
            ToggleFullscreenOnKeys(runtime);
            ApplyRequest(runtime);
            SyncScreen(runtime, ref windowed);
            _windowed = windowed;
            // A run with a frame limit is a recording driven by its script, not by someone at the
            // keyboard: another window taking the focus must not pause it or drop its input, or
            // frame N would no longer show what frame N shows headless.
            // Nor may it reach a replay playing inside the game, which has the focus of its own run.
            if (_options.Frames <= 0 && !_options.Replaying && !runtime.Deck.Playing) NotifyChanges(runtime, ref focused, ref minimized);

            var now = Stopwatch.GetTimestamp();
            // A run with a frame limit is a recording (tests, screenshots, demos): each frame is the
            // fixed frame time, as headless, so frame N shows the same moment on any machine.
            var dt = FramesRun == 0 || _options.Frames > 0 ? firstDelta : (float)Stopwatch.GetElapsedTime(previous, now).TotalSeconds;
            previous = now;
            var last = _options.Frames > 0 && FramesRun == _options.Frames - 1;
            if (last && _options.ScreenshotPath is { } path) pass.CaptureNextFrame(path);
            if (last && _options.ExportViewPath is { } export) pass.ExportNextFrame(export);

            // A replay at 2x or 4x runs the frames between two drawn ones without drawing them;
            // at half speed each drawn frame stays up for two frame times.
            var speed = runtime.Deck.Playing ? runtime.Deck.Speed : 1f;
            PaceFor(speed, ref pacedFps);
            for (var between = (int)speed - 1; between > 0 && !runtime.QuitRequested && runtime.Deck.Playing; between--) runtime.RunFrame(dt, null);

            pass.AntiAliasing = AntiAliasingChoice.Resolve(runtime.Window.AntiAliasing, runtime.Rendering.Renderer);
            runtime.RunFrame(dt, pass);
            if (pass.AntiAliasingInUse != runtime.Window.AntiAliasingInUse || FramesRun == 0) TellAntiAliasing(runtime, pass.AntiAliasingInUse);
            FramesRun++;
            if (runtime.QuitRequested || last) break;
        }
        return 0;
    }

    private void PaceFor(float speed, ref int pacedFps)
    {
        var fps = speed < 1f && _options.Fps > 0 ? Math.Max(1, (int)(_options.Fps * speed)) : _options.Fps;
        if (fps == pacedFps) return;
        pacedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    /// <summary>
    /// The first picture, before anything of the game is loaded: the game's name on its navy, in
    /// raylib's built-in font (the game's own fonts are not loaded yet).
    /// </summary>
    private void DrawLoadingCard()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color((byte)0x1E, (byte)0x2A, (byte)0x3A, (byte)255));
        var size = Math.Max(20, h / 12);
        var title = _options.Title;
        var tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (w - tw) / 2, h / 2 - size, size, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255));
        const string loading = "Loading...";
        var small = Math.Max(10, size / 2);
        var lw = Raylib.MeasureText(loading, small);
        Raylib.DrawText(loading, (w - lw) / 2, h / 2 + small / 2, small, new Raylib_cs.Color((byte)0xFF, (byte)0xC6, (byte)0x80, (byte)255));
        Raylib.EndDrawing();
    }

    // Once at the start and at every change: what the frame is smoothed with, and on what renderer.
    private static void TellAntiAliasing(GameRuntime runtime, AntiAliasing inUse)
    {
        runtime.Window.AntiAliasingInUse = inUse;
        var label = AntiAliasingChoice.Key(inUse);
        var wanted = runtime.Window.AntiAliasing;
        runtime.Log.Info($"Anti-aliasing: {AntiAliasingChoice.Label(inUse)} (setting {AntiAliasingChoice.Label(wanted)}, renderer {runtime.Rendering.Renderer ?? "not known"}).");
        runtime.Trace.Write("graphics", w =>
        {
            w.WriteString("antialiasing", label);
            w.WriteString("setting", AntiAliasingChoice.Key(wanted));
            w.WriteBoolean("software", runtime.Rendering.IsSoftwareRenderer);
        });
    }

    private static (int, int)? SavedSize(Storage.SettingsStore settings)
    {
        var w = settings.GetInt(WindowControl.WidthKey, 0);
        var h = settings.GetInt(WindowControl.HeightKey, 0);
        return WindowSizeStore.IsSane(w, h) ? (w, h) : null;
    }

    private static void ToggleFullscreenOnKeys(GameRuntime runtime)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            // True full screen crops the picture on some X servers; a borderless window works everywhere.
            var window = runtime.Window;
            window.Request(window.Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed, window.Width, window.Height);
        }
    }

    private static void ApplyRequest(GameRuntime runtime)
    {
        var window = runtime.Window;
        if (!window.TryTake(out var want)) return;
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var fullscreen = Raylib.IsWindowFullscreen();
        switch (want.Mode)
        {
            case WindowMode.Windowed:
                if (borderless) Raylib.ToggleBorderlessWindowed();
                if (fullscreen) Raylib.ToggleFullscreen();
                var monitor = Raylib.GetCurrentMonitor();
                var mw = Raylib.GetMonitorWidth(monitor);
                var mh = Raylib.GetMonitorHeight(monitor);
                var w = mw > 0 ? Math.Min(want.Width, mw) : want.Width;
                var h = mh > 0 ? Math.Min(want.Height, mh) : want.Height;
                Raylib.SetWindowSize(w, h);
                window.Applied(WindowMode.Windowed, w, h);
                break;
            case WindowMode.Borderless:
                if (fullscreen) Raylib.ToggleFullscreen();
                if (!borderless) Raylib.ToggleBorderlessWindowed();
                window.Applied(WindowMode.Borderless, want.Width, want.Height);
                break;
            case WindowMode.Fullscreen:
                if (borderless) Raylib.ToggleBorderlessWindowed();
                if (!fullscreen)
                {
                    var mon = Raylib.GetCurrentMonitor();
                    Raylib.SetWindowSize(Raylib.GetMonitorWidth(mon), Raylib.GetMonitorHeight(mon));
                    Raylib.ToggleFullscreen();
                }
                window.Applied(WindowMode.Fullscreen, want.Width, want.Height);
                break;
        }
    }

    private static void SyncScreen(GameRuntime runtime, ref (int, int) windowed)
    {
        if (Raylib.IsWindowMinimized()) return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var screen = runtime.Screen;
        if (width != screen.Width || height != screen.Height)
        {
            screen.Resize(width, height);
            var monitor = Raylib.GetCurrentMonitor();
            screen.SetDisplay(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        }
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen() && !Raylib.IsWindowMaximized())
        {
            windowed = (width, height);
            var window = runtime.Window;
            if (window.Mode == WindowMode.Windowed && window.Pending is null && (window.Width != width || window.Height != height))
            {
                window.Applied(WindowMode.Windowed, width, height);
            }
        }
    }

    private static void NotifyChanges(GameRuntime runtime, ref bool focused, ref bool minimized)
    {
        var nowFocused = (bool)Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            runtime.NotifyFocus(nowFocused);
        }
        var nowMinimized = (bool)Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            runtime.NotifyPause(nowMinimized);
        }
    }

    private static void FitToMonitor(GameRuntime runtime)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            runtime.Screen.SetDisplay(mw, mh);
            // A size remembered from a bigger monitor would put the title bar out of reach.
            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            if (w > mw || h > mh) Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
        }
        runtime.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
