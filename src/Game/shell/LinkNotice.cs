using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;

namespace CargoTown.Game.Shell;

/// <summary>
/// Over every screen: when a link the player pressed could not be opened (no browser, no mail
/// program, no opener at all), a card at the foot of the screen says so and shows the address,
/// so it can be typed in elsewhere. It stays <see cref="ShowSeconds"/> s of real time, or until
/// it is pressed. Lives from boot on among the objects kept across loads.
/// </summary>
public sealed class LinkNotice : Component
{
    public const float ShowSeconds = 10f;
    public const string Title = "This link could not be opened";

    private static readonly Color Card = Color.FromHex("#1E2A3A");
    private static readonly Color Edge = Color.FromHex("#FF8C1A");

    private readonly GuiStyle _title = new() { FontSize = 24f, Alignment = TextAnchor.UpperCenter, TextColor = Color.FromHex("#FFC680") };
    private readonly GuiStyle _body = new() { FontSize = 20f, Alignment = TextAnchor.UpperCenter, WordWrap = true };
    private readonly GuiStyle _address = new() { FontSize = 20f, Alignment = TextAnchor.UpperCenter, WordWrap = true, TextColor = Color.FromHex("#9FD8FF") };

    private int _seen;
    private float _left;
    private string _reason = "";
    private string _shownAddress = "";

    /// <summary>True while the card is on screen.</summary>
    public bool IsShown => _left > 0f;

    /// <summary>The address on the card ("" before the first failure).</summary>
    public string Address => _shownAddress;

    /// <summary>Why it could not be opened, as the card says it.</summary>
    public string Reason => _reason;

    /// <summary>Puts the notice among the objects kept across loads; once per runtime.</summary>
    public static LinkNotice Install(GameRuntime runtime) =>
        runtime.Scenes.Persistent.CreateObject("Link Notice").AddComponent<LinkNotice>();

    protected override void Start() => _seen = Runtime.Device.OpenFailureCount;

    protected override void Update()
    {
        var device = Runtime.Device;
        var count = device.OpenFailureCount;
        if (count != _seen)
        {
            // Made once per failure, never per frame.
            _seen = count;
            var failure = device.LastOpenFailure;
            _reason = failure.Reason.Length == 0
                ? "The address:"
                : char.ToUpperInvariant(failure.Reason[0]) + failure.Reason[1..] + ". The address:";
            _shownAddress = failure.Address;
            _left = ShowSeconds;
            Log.Info($"Told the player that {failure.Address} could not be opened: {failure.Reason}.");
        }
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        var input = Runtime.Input;
        var pointer = input.PointerPosition;
        if (input.PointerDown && CardRect().Contains(new Vector2(pointer.X, Runtime.Screen.Height - pointer.Y))) _left = 0f;
    }

    protected override void OnGUI()
    {
        if (_left <= 0f) return;
        var gui = Runtime.Gui;
        if (!gui.IsPainting) return;
        gui.ResetMatrix();
        var card = CardRect();
        gui.Shadow(card, 18f, 14f, new Color(0f, 0f, 0f, 0.45f));
        gui.Box(card, Card, 18f, 3f, Edge);
        var inner = card.Inset(16f);
        gui.Label(new Rect(inner.X, inner.Y, inner.Width, 30f), Title, _title);
        gui.Label(new Rect(inner.X, inner.Y + 34f, inner.Width, 28f), _reason, _body);
        gui.Label(new Rect(inner.X, inner.Y + 62f, inner.Width, inner.Height - 62f), _shownAddress, _address);
    }

    // At the foot of the screen, clear of the top banner; pixels from the top-left.
    private Rect CardRect()
    {
        var w = MathF.Min(720f, Runtime.Screen.Width - 40f);
        const float h = 172f;
        return new Rect((Runtime.Screen.Width - w) * 0.5f, Runtime.Screen.Height - h - 24f, w, h);
    }
}
