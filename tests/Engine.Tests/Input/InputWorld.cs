/*
 * Gives input tests a HeadlessWorld with a single scene, empty unless a build callback is passed.
 * Step advances frames, and Play turns script text into a player that feeds the runtime's input.
 */
using CargoTown.Engine.Core;
using CargoTown.Engine.Input;
using CargoTown.Engine.Automation;

namespace CargoTown.Engine.Tests.Input;

/// <summary>A headless runtime with one scene built by code and input held by the test.</summary>
internal sealed class InputWorld : HeadlessWorld
{
    public const float Frame = 1f / 60f;

    public InputWorld(int platform = 0, Action<Scene>? build = null, int width = 1280, int height = 720)
        : base(CodeScenes.One("Test", build ?? (_ => { })), new WorldSetup { Platform = platform, Width = width, Height = height })
    {
    }

    public InputState Input => Runtime.Input;

    public void Step(int frames = 1) => Run(frames);

    /// <summary>
    /// The script advances only as input frames are taken, so the caller steps until the returned
    /// player is finished.
    /// </summary>
    public ScriptPlayer Play(string script)
    {
        var player = new ScriptPlayer(Runtime, InputScript.Parse(script, "test.txt"));
        Runtime.Input.AddSource(player);
        return player;
    }
}
