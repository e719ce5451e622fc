using System.Numerics;
using CargoTown.Engine.Automation;
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Runtime;
using CargoTown.Engine.Tests.Core;

namespace CargoTown.Engine.Tests.Input;

/// <summary>A headless runtime with one scene built by code and a hand-driven input source.</summary>
internal sealed class InputWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _dataDir = Directory.CreateTempSubdirectory("cargotown-input-").FullName;

    public InputWorld(int platform = 0, Action<Scene>? build = null, int width = 1280, int height = 720)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataDirectory = _dataDir,
            Platform = platform,
            ScreenWidth = width,
            ScreenHeight = height,
            Log = new Log { Output = TextWriter.Null },
        }, new CodeScenes(("Test", build ?? (_ => { }))));
        Runtime.Input.AddSource(Hand);
        Runtime.Start();
    }

    public GameRuntime Runtime { get; }

    public InputState Input => Runtime.Input;

    /// <summary>Keys, pointer and pad held "by hand" until the test changes them.</summary>
    public HandSource Hand { get; } = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Runtime.RunFrame(Frame);
    }

    public ScriptPlayer Play(string script)
    {
        var player = new ScriptPlayer(Runtime, InputScript.Parse(script, "test.txt"));
        Runtime.Input.AddSource(player);
        return player;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }
}

internal sealed class HandSource : IInputSource
{
    public HashSet<KeyCode> Keys { get; } = new();
    public bool Button0 { get; set; }
    public Vector2? Pointer { get; set; }
    public bool Pad { get; set; }
    public float StickX { get; set; }
    public float StickY { get; set; }
    public float RightTrigger { get; set; }
    public HashSet<GamepadButton> Buttons { get; } = new();

    public void Poll(InputFrame frame)
    {
        foreach (var k in Keys) frame.PressKey(k);
        if (Button0) frame.PressMouseButton(0);
        if (Pointer is { } p) frame.MousePosition = p;
        if (!Pad) return;
        frame.HasGamepad = true;
        frame.SetGamepadAxis(GamepadAxis.LeftStickX, StickX);
        frame.SetGamepadAxis(GamepadAxis.LeftStickY, StickY);
        frame.SetGamepadAxis(GamepadAxis.RightTrigger, RightTrigger);
        foreach (var b in Buttons) frame.PressGamepadButton(b);
    }
}
