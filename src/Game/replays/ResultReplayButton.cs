using CargoTown.Engine.Content;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Replays;

/// <summary>
/// The result screen's replay button: it plays the run just finished, from the level's kept
/// last replay, in the window. Shown only when that replay is of the result on screen (its
/// level, outcome and time); when
/// that replay cannot be watched (damaged, cut short, made by another version) the button stays
/// greyed, cannot be pressed, and its caption says why. Presses count on release over the
/// button, hit-tested with a ray from the main camera like the screen's other buttons (the
/// screen's own script plays the click); the screen's focus reaches it with keys and the pad.
/// </summary>
public sealed class ResultReplayButton : Component
{
    public GameObject? button;
    public GameObject? caption;

    private CareerReplays.WatchRequest? _request;
    private RaycastHit _hit;

    /// <summary>Why the run cannot be watched ("" when it can, or when the button is not shown).</summary>
    public string why = "";

    protected override void Start()
    {
        if (button is null) return;
        var level = Runtime.Store.GetInt(StoreKeys.Level);
        var path = KeptReplays.LastPath(Runtime.Options.DataDirectory, level);
        if (level < 1 || level > SceneNames.LastCareerLevel || !File.Exists(path))
        {
            button.SetActive(false);
            return;
        }
        _request = CareerReplays.Check(Runtime, path, level, out why);
        if (_request is not null) return;
        if (why == CareerReplays.OtherRun)
        {
            // The kept replay is of some other run of the level: there is nothing to watch here.
            button.SetActive(false);
            return;
        }
        if (button.GetComponent<SpriteRenderer>() is { } face) face.sprite = Runtime.Resources.Load<Sprite>(ReplayArt.ButtonOff);
        if (button.GetComponent<Collider>() is { } collider) collider.Enabled = false;
        if (caption?.GetComponent<TextMesh>() is { } text)
        {
            text.text = Caption(why);
            // Two smaller lines stay under the button, inside the panel.
            text.characterSize *= 0.8f;
        }
    }

    /// <summary>The greyed button's caption: the reason in capitals, broken in two at its middle space.</summary>
    public static string Caption(string why)
    {
        var upper = why.ToUpperInvariant();
        var best = -1;
        for (var i = 0; i < upper.Length; i++)
        {
            if (upper[i] == ' ' && (best < 0 || Math.Abs(i - upper.Length / 2) < Math.Abs(best - upper.Length / 2))) best = i;
        }
        return best < 0 ? upper : upper[..best] + "\n" + upper[(best + 1)..];
    }

    protected override void Update()
    {
        if (_request is null || button is null) return;
        var input = Runtime.Input;
        if (!input.PointerUp || Runtime.Cameras.Main is not { } camera) return;
        if (Physics.Raycast(camera.ScreenPointToRay(input.PointerPosition), out _hit) && _hit.Collider is not null && _hit.GameObject == button) Press();
    }

    /// <summary>Plays the run: the level loads again at the end of this frame, driven by its replay.</summary>
    public void Press()
    {
        if (_request is not { } request) return;
        _request = null;
        CareerReplays.Watch(Runtime, request);
    }
}
