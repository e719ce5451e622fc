/*
 * Hit-tests and paints the settings panel from one set of rectangles, so what is seen and what can
 * be pressed stay together. Scale and Offset give the design-to-screen mapping: OnGUI sets it as
 * the gui matrix, and Design undoes it for the pointer. Row 0 is the tabs, BottomRow the bottom
 * buttons, and a row between them is item row - 1 of the open page. PointerInput moves the shared
 * focus (_row, _column) and turns a press into a change. RefreshTexts caches the strings OnGUI
 * reads, so it has to run before the first paint and after a value, binding or capture changes.
 */
using System.Globalization;
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Input;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

// Where everything of the settings panel sits, the pointer's part, and the drawing. The layout is
// in the 960 x 640 design screen and scaled, whole, to fit the screen's safe area (the window less
// a banner's strip; letterboxed on wide ones), worked out afresh each frame, so a resize or a
// banner coming or going never leaves it cut or under the ad.
public sealed partial class SettingsPanel
{
    private const float DesignWidth = 960f;
    private const float DesignHeight = 640f;

    private static readonly Color Navy = Color.FromHex("#1E2A3A");
    private static readonly Color RowFill = Color.FromHex("#2A3B52");
    private static readonly Color Orange = Color.FromHex("#FF8C1A");
    private static readonly Color Teal = Color.FromHex("#18A999");
    private static readonly Color Grey = Color.FromHex("#6B7785");
    private static readonly Color Gold = Color.FromHex("#FFC93C");
    private static readonly Color Track = Color.FromHex("#0F1724");
    private static readonly Color Soft = Color.FromHex("#FFC680");

    private static readonly Rect PanelRect = new(60, 22, 840, 600);
    // The question sits under the display and window size rows it asks about, which stay in view.
    private static readonly Rect ConfirmBox = new(230, 340, 500, 206);
    /// <summary>
    /// Both answers are placed in absolute design pixels, not relative to ConfirmBox, so moving the
    /// box means moving them too. They leave 38 pixels to the box's edge on either side: 268 - 230
    /// on the left, 730 - 692 on the right.
    /// </summary>
    private static readonly Rect KeepRect = new(268, 470, 200, 52);
    private static readonly Rect RevertRect = new(492, 470, 200, 52);
    private static readonly Rect CaptureBox = new(210, 226, 540, 180);

    /// <summary>
    /// Indexed by the integer value of Setting, as _values is, so the order here must match the
    /// enum's.
    /// </summary>
    private static readonly string[] SettingLabels =
    {
        "Music volume", "Effects volume", "Display", "Window size",
        "Camera distance", "Camera height", "Stick dead zone", "Pause when the window loses focus",
        "On-screen driving controls", "On-screen steering", "Ghost",
        PrivacyLabel,
    };

    /// <summary>
    /// One title for each binding column: the key slots first, then the pad slots. DrawControls
    /// reads 2 * InputAction.Slots of them.
    /// </summary>
    private static readonly string[] ColumnTitles = { "Key", "Other key", "Gamepad", "Other pad" };

    /// <summary>
    /// Built once, so the confirm box picks a ready string by the seconds left and makes none while
    /// painting.
    /// </summary>
    private static readonly string[] Countdown = BuildCountdown();

    private readonly GuiStyle _title = GuiStyle.Hud(40f);
    private readonly GuiStyle _label = new() { FontSize = 22f, Alignment = TextAnchor.MiddleLeft };
    private readonly GuiStyle _small = new() { FontSize = 18f, Alignment = TextAnchor.MiddleCenter, TextColor = Soft };
    private readonly GuiStyle _value = GuiStyle.Hud(21f);
    private readonly GuiStyle _button = GuiStyle.Hud(24f);
    private readonly GuiStyle _prompt = new() { FontSize = 26f, Alignment = TextAnchor.MiddleCenter, WordWrap = true };
    private readonly GuiStyle _link = new() { FontSize = 21f, Alignment = TextAnchor.MiddleCenter, TextColor = Soft };

    /// <summary>
    /// Indexed by Setting. The privacy entry stays unset, which is fine because DrawSetting returns
    /// before reading it.
    /// </summary>
    private readonly string[] _values = new string[SettingCount];
    /// <summary>
    /// Flat table of binding texts, four to a control: two keys, then two pad inputs. It starts
    /// empty, so DrawControls can index it only after RefreshTexts has sized it.
    /// </summary>
    private string[] _cells = Array.Empty<string>();
    private string[] _controlLabels = Array.Empty<string>();
    private string _capturePrompt = "";

    /// <summary>
    /// The smaller of the two ratios, so the whole design fits both ways. A safe area of 1920 x
    /// 1080 gives min(2, 1.6875) = 1.6875.
    /// </summary>
    private float Scale
    {
        get
        {
            var area = Runtime.Screen.SafeArea;
            return MathF.Min(area.Width / DesignWidth, area.Height / DesignHeight);
        }
    }

    /// <summary>
    /// Centres the scaled design in the safe area, counted from the top-left. At 1920 x 1080 the
    /// design is 1620 wide, so x is (1920 - 1620) / 2 = 150 and y is 0.
    /// </summary>
    private Vector2 Offset
    {
        get
        {
            var k = Scale;
            var area = Runtime.Screen.SafeArea;
            return new Vector2(area.X + (area.Width - DesignWidth * k) * 0.5f, area.Y + (area.Height - DesignHeight * k) * 0.5f);
        }
    }

    /// <summary>Where a design-screen point of the panel lands, pixels from the bottom-left (as the pointer reports it).</summary>
    public Vector2 ScreenPointOf(Vector2 design)
    {
        // Design y runs down while the pointer's runs up, hence the subtraction from the screen
        // height. With a full 1920 x 1080 safe area, design (480, 320) lands on (150 + 810, 1080 -
        // 540) = (960, 540). Design is the exact inverse, so change the two together.
        var k = Scale;
        var o = Offset;
        return new Vector2(o.X + design.X * k, Runtime.Screen.Height - (o.Y + design.Y * k));
    }

    /// <summary>The centre of an element, in design pixels: a row and a column as <see cref="FocusRow"/> counts them.</summary>
    public Vector2 CentreOf(int row, int column) => ElementRect(row, column).Center;

    /// <summary>The middle of a setting row's left (−1) or right (+1) arrow, or of its value (0), in design pixels.</summary>
    public Vector2 ArrowCentre(int row, int side) =>
        (side < 0 ? LeftArrow(row - 1) : side > 0 ? RightArrow(row - 1) : ValueRect(row - 1)).Center;

    /// <summary>
    /// Three tabs at x 190, 390 and 590; the last ends at 770, which centres the set on the
    /// 960-wide design.
    /// </summary>
    private static Rect TabRect(int column) => new(190 + column * 200, 94, 180, 42);

    // Twelve settings between the tabs and the Back button: 33 design pixels a row.
    private static Rect SettingRow(int i) => new(84, 148 + i * 33, 792, 31);

    /// <summary>
    /// Left arrow, value and right arrow span 448-490, 496-814 and 820-862. The 6-pixel gaps belong
    /// to none of them, so a press there focuses a general setting without changing it. The
    /// graphics page uses the same three rectangles.
    /// </summary>
    private static Rect LeftArrow(int i) { var r = SettingRow(i); return new Rect(448, r.Y + 1, 42, 29); }

    private static Rect ValueRect(int i) { var r = SettingRow(i); return new Rect(496, r.Y + 1, 318, 29); }

    private static Rect RightArrow(int i) { var r = SettingRow(i); return new Rect(820, r.Y + 1, 42, 29); }

    // Ten driving controls between the column titles and the note: 34 design pixels a row.
    private static Rect BindingRow(int j) => new(84, 178 + j * 34, 792, 31);

    /// <summary>
    /// Columns step by 134 and are 126 wide, leaving 8 pixels between boxes; the fourth spans 738
    /// to 864, inside the row's right edge at 876.
    /// </summary>
    private static Rect Cell(int j, int column) { var r = BindingRow(j); return new Rect(336 + column * 134, r.Y + 2, 126, 27); }

    /// <summary>
    /// The controls page has two buttons here, so Back moves left to make room for Defaults; on the
    /// other pages Back stands alone in the centre and the column is ignored.
    /// </summary>
    private Rect BottomRect(int column) => _page != Page.Controls
        ? new Rect(400, 556, 160, 50)
        : column == 0 ? new Rect(290, 556, 170, 50) : new Rect(480, 556, 210, 50);

    /// <summary>
    /// Single source for an element's place, used by Hit and CentreOf. Tabs, bottom buttons and the
    /// privacy row are picked out first because they have rectangles of their own; what remains is
    /// a binding box or a full-width row, numbered from 1 here but from 0 in the layout helpers.
    /// </summary>
    private Rect ElementRect(int row, int column)
    {
        if (row == 0) return TabRect(column);
        if (row == BottomRow) return BottomRect(column);
        if (IsPrivacyRow(row)) return PrivacyRect(column);
        return _page == Page.Controls ? Cell(row - 1, column) : SettingRow(row - 1);
    }

    // ---- the pointer ---------------------------------------------------------------------------

    private Vector2 Design(Vector2 pointer)
    {
        var k = Scale;
        var o = Offset;
        return new Vector2((pointer.X - o.X) / k, (Runtime.Screen.Height - pointer.Y - o.Y) / k);
    }

    /// <summary>
    /// Fills in the design position whether or not the pointer is down, and leaves the remembered
    /// position alone, so it doesn't use up a movement PointerMoved would report.
    /// </summary>
    private bool PointerPressed(InputState input, out Vector2 at)
    {
        at = Design(input.PointerPosition);
        return input.PointerDown;
    }

    /// <summary>
    /// Compares raw screen pixels, so a change of scale alone doesn't count as movement. The first
    /// call only records the position and returns false; after that the pointer must be more than
    /// one pixel from where the previous call saw it. Each call overwrites that position, so a
    /// second call in the same frame would report no movement.
    /// </summary>
    private bool PointerMoved(InputState input, out Vector2 at)
    {
        var p = input.PointerPosition;
        at = Design(p);
        var moved = _pointerKnown && Vector2.DistanceSquared(p, _lastPointer) > 1f;
        _lastPointer = p;
        _pointerKnown = true;
        return moved;
    }

    private void PointerInput(InputState input)
    {
        // Called before the early return so that the last position is recorded even when nothing
        // else happens.
        var moved = PointerMoved(input, out var at);
        var pressed = input.PointerDown;
        // A resting pointer must not take the focus back from the keyboard or gamepad, so only
        // movement or a press goes further. A miss leaves the focus where it was.
        if (!moved && !pressed) return;
        if (!Hit(at, out var row, out var column)) return;
        _row = row;
        _column = column;
        if (!pressed) return;
        // A press on the label only focuses the row and clicks; the arrows and the value box do
        // the changing.
        if (IsSettingRow(row))
        {
            var i = row - 1;
            var setting = SettingAt(row);
            Click();
            if (LeftArrow(i).Contains(at)) Change(setting, -1);
            else if (RightArrow(i).Contains(at)) Change(setting, 1);
            else if (ValueRect(i).Contains(at))
            {
                // A slider takes the fraction of the box's width: x = 655 gives (655 - 496) / 318
                // = 0.5. Other settings have no scale to point at, so a press on the value steps
                // forward like the right arrow.
                var v = ValueRect(i);
                if (IsSlider(setting)) SetFromSlider(setting, (at.X - v.X) / v.Width);
                else Change(setting, 1);
            }
            return;
        }
        if (IsGraphicsRow(row))
        {
            var i = row - 1;
            Click();
            // Unlike a general setting, the whole row acts: anywhere but the left arrow steps
            // forward, label included. Switch rows ignore the direction and simply toggle.
            ChangeGraphics(i, LeftArrow(i).Contains(at) ? -1 : 1);
            return;
        }
        Activate(row, column);
    }

    /// <summary>
    /// Asks each element of the open page in turn and returns the first that contains the point. On
    /// a miss both outputs are -1, which is not a valid focus, so callers must check the result
    /// before using them.
    /// </summary>
    private bool Hit(Vector2 at, out int row, out int column)
    {
        for (row = 0; row < RowCount; row++)
        {
            for (column = 0; column < ColumnCount(row); column++)
            {
                if (ElementRect(row, column).Contains(at)) return true;
            }
        }
        row = column = -1;
        return false;
    }

    private static bool IsSlider(Setting s) => s is Setting.Music or Setting.Effects or Setting.CameraDistance or Setting.CameraHeight or Setting.DeadZone;

    /// <summary>
    /// How full a slider is drawn, from 0 to 1. The camera factors don't start at zero, so their
    /// minimum is taken off first: the lowest factor draws empty and the highest full. The text
    /// beside it shows the factor itself as a percentage, so the two need not agree.
    /// </summary>
    private float SliderFraction(Setting setting)
    {
        var s = Runtime.Settings;
        const float camRange = GameSettings.MaxCameraFactor - GameSettings.MinCameraFactor;
        return setting switch
        {
            Setting.Music => GameSettings.MusicVolume(s),
            Setting.Effects => GameSettings.EffectsVolume(s),
            Setting.CameraDistance => (GameSettings.CameraDistance(s) - GameSettings.MinCameraFactor) / camRange,
            Setting.CameraHeight => (GameSettings.CameraHeight(s) - GameSettings.MinCameraFactor) / camRange,
            Setting.DeadZone => GameSettings.DeadZone(s) / GameSettings.MaxDeadZone,
            _ => 0f,
        };
    }

    // ---- texts (made when something changes, never per frame) ----------------------------------

    private void RefreshTexts()
    {
        var s = Runtime.Settings;
        var window = Runtime.Window;
        // Records which window mode and size the texts below describe.
        _shownWindow = (window.Mode, window.Width, window.Height);
        var c = CultureInfo.InvariantCulture;
        _values[(int)Setting.Music] = Percent(GameSettings.MusicVolume(s));
        _values[(int)Setting.Effects] = Percent(GameSettings.EffectsVolume(s));
        _values[(int)Setting.Mode] = window.Mode switch
        {
            WindowMode.Borderless => "Borderless full screen",
            WindowMode.Fullscreen => "Full screen",
            _ => "Window",
        };
        _values[(int)Setting.Size] = window.Width.ToString(c) + " x " + window.Height.ToString(c);
        _values[(int)Setting.CameraDistance] = Percent(GameSettings.CameraDistance(s));
        _values[(int)Setting.CameraHeight] = Percent(GameSettings.CameraHeight(s));
        _values[(int)Setting.DeadZone] = GameSettings.DeadZone(s).ToString("0.00", c);
        // DrawSetting compares this text with "On" to colour the switch, so the wording must
        // change in both places.
        _values[(int)Setting.FocusPause] = GameSettings.PauseOnFocusLoss(s) ? "On" : "Off";
        // A phone always shows them; the setting is the desktop's.
        _values[(int)Setting.TouchControls] = !Runtime.Device.IsDesktop || GameSettings.TouchControlsOnDesktop(s) ? "On" : "Off";
        _values[(int)Setting.Ghost] = GameSettings.ShowGhost(s) ? "On" : "Off";
        _values[(int)Setting.Steering] = GameSettings.SteerWithSlider(s) ? "Slider" : "Wheel";
        RefreshGraphicsTexts();

        var b = Runtime.Input.Bindings;
        // Reallocates only when the number of controls differs; otherwise the loop below
        // overwrites the old strings in place.
        if (_cells.Length != _controls.Count * 2 * InputAction.Slots)
        {
            _cells = new string[_controls.Count * 2 * InputAction.Slots];
            _controlLabels = new string[_controls.Count];
        }
        for (var j = 0; j < _controls.Count; j++)
        {
            var a = b[_controls[j]];
            _controlLabels[j] = a.Label;
            for (var slot = 0; slot < InputAction.Slots; slot++)
            {
                // Keys fill columns 0 and 1, pad inputs 2 and 3, the order DrawControls reads. For
                // control 3, pad slot 1 goes to 3 * 4 + 2 + 1 = 15. The literal 4 stands for 2 *
                // InputAction.Slots, so both must change if the slot count does.
                _cells[j * 4 + slot] = InputBindings.KeyLabel(a.Key(slot));
                _cells[j * 4 + InputAction.Slots + slot] = InputBindings.PadLabel(a.Pad(slot));
            }
        }
        // The prompt names the control being rebound, so a capture must set its fields before
        // calling RefreshTexts, or DrawCapture shows the previous prompt.
        if (_captureAction >= 0)
        {
            var what = b[_captureAction].Label;
            _capturePrompt = _capturePad
                ? "Press a gamepad button, trigger or stick for " + what + ".\nEsc or a few seconds' wait cancels."
                : "Press a key for " + what + ".\nEsc cancels.";
        }
    }

    /// <summary>
    /// MathF.Round takes halves to the even number, so 0.125 shows as "12 %".
    /// </summary>
    private static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + " %";

    private static string[] BuildCountdown()
    {
        // Entries run from 0 to the whole part of RevertSeconds plus one, leaving a spare above
        // the starting count.
        var texts = new string[(int)RevertSeconds + 2];
        for (var i = 0; i < texts.Length; i++) texts[i] = "Going back in " + i.ToString(CultureInfo.InvariantCulture) + " s";
        return texts;
    }

    // ---- drawing -------------------------------------------------------------------------------

    protected override void OnGUI()
    {
        if (!_open) return;
        var gui = Runtime.Gui;
        if (!gui.IsPainting) return;
        gui.ResetMatrix();
        // Drawn before the matrix is set, in plain screen pixels, so the dimming covers the whole
        // window and not just the fitted design.
        gui.Box(new Rect(0, 0, gui.ScreenWidth, gui.ScreenHeight), new Color(0.04f, 0.06f, 0.1f, 0.6f), 0f);
        var k = Scale;
        var o = Offset;
        // Scale first, then translate: a design point p lands on p * k + o. The other order would
        // scale the offset too and no longer match Design.
        gui.Matrix = Matrix3x2.CreateScale(k) * Matrix3x2.CreateTranslation(o);

        gui.Panel(PanelRect, 28f);
        gui.Label(new Rect(PanelRect.X, 34, PanelRect.Width, 52), "SETTINGS", _title);
        DrawButton(gui, TabRect(0), "General", _page == Page.General ? Orange : Grey, Focused(0, 0));
        DrawButton(gui, TabRect(1), "Controls", _page == Page.Controls ? Orange : Grey, Focused(0, 1));
        DrawButton(gui, TabRect(2), "Graphics", _page == Page.Graphics ? Orange : Grey, Focused(0, 2));

        if (_page == Page.General) DrawGeneral(gui);
        else if (_page == Page.Controls) DrawControls(gui);
        else DrawGraphics(gui);

        DrawButton(gui, BottomRect(0), "Back", Orange, Focused(BottomRow, 0));
        if (_page == Page.Controls) DrawButton(gui, BottomRect(1), "Defaults", Teal, Focused(BottomRow, 1));

        // Painted last so that the dialogs lie over the page; the matrix is then reset so the
        // panel's scale doesn't carry into later drawing.
        if (_confirming) DrawConfirm(gui);
        if (_captureAction >= 0) DrawCapture(gui);
        gui.ResetMatrix();
    }

    /// <summary>
    /// No element of the page shows the focus ring while a dialog is up; the confirm box marks its
    /// own buttons from _column.
    /// </summary>
    private bool Focused(int row, int column) => !_confirming && _captureAction < 0 && _row == row && _column == column;

    private void DrawGeneral(Gui gui)
    {
        for (var i = 0; i < SettingCount; i++) DrawSetting(gui, i, Focused(i + 1, 0));
    }

    private void DrawSetting(Gui gui, int i, bool focused)
    {
        var row = SettingRow(i);
        if ((Setting)i == Setting.Privacy)
        {
            gui.Box(row, RowFill, 12f);
            DrawPrivacy(gui, row);
            return;
        }
        gui.Box(row, focused ? Color.Lerp(RowFill, Color.White, 0.08f) : RowFill, 12f);
        if (focused) gui.Box(row, Color.Clear, 12f, 3f, Gold);
        gui.Label(new Rect(row.X + 16, row.Y, 340, row.Height), SettingLabels[i], _label);
        var setting = (Setting)i;
        var value = ValueRect(i);
        if (setting is Setting.FocusPause or Setting.TouchControls or Setting.Ghost)
        {
            var on = _values[i] == "On";
            var pill = new Rect(value.X + value.Width * 0.5f - 60, value.Y, 120, value.Height);
            gui.Box(pill, on ? Teal : Grey, value.Height * 0.5f);
            gui.Label(pill, _values[i], _value);
            return;
        }
        DrawArrow(gui, LeftArrow(i), left: true);
        DrawArrow(gui, RightArrow(i), left: false);
        gui.Box(value, Track, value.Height * 0.5f);
        if (IsSlider(setting))
        {
            var t = Math.Clamp(SliderFraction(setting), 0f, 1f);
            // The fill is never narrower than it is high, so its rounded ends keep their shape: at
            // 5 % the width would be 15.9 and is raised to 29. At 1 % or less nothing is drawn, so
            // zero looks empty.
            if (t > 0.01f) gui.Box(new Rect(value.X, value.Y, MathF.Max(value.Height, value.Width * t), value.Height), Orange, value.Height * 0.5f);
        }
        gui.Label(value, _values[i], _value);
    }

    private void DrawControls(Gui gui)
    {
        for (var c = 0; c < 2 * InputAction.Slots; c++)
        {
            var cell = Cell(0, c);
            gui.Label(new Rect(cell.X, 146, cell.Width, 28), ColumnTitles[c], _small);
        }
        for (var j = 0; j < _controls.Count; j++)
        {
            var row = BindingRow(j);
            gui.Box(row, RowFill, 10f);
            gui.Label(new Rect(row.X + 16, row.Y, 240, row.Height), _controlLabels[j], _label);
            for (var c = 0; c < 2 * InputAction.Slots; c++)
            {
                var cell = Cell(j, c);
                // Turns a column back into slot and device: column 3 is slot 3 % 2 = 1 on the pad
                // side, since 3 >= 2.
                var capturing = _captureAction == _controls[j] && _captureSlot == c % InputAction.Slots && _capturePad == c >= InputAction.Slots;
                gui.Box(cell, capturing ? Orange : c < InputAction.Slots ? Color.FromHex("#3B4C63") : Color.FromHex("#24515A"), 8f);
                if (Focused(j + 1, c)) gui.Box(cell, Color.Clear, 8f, 3f, Gold);
                gui.Label(cell, _cells[j * 4 + c], _value);
            }
        }
        var noteRect = new Rect(84, 522, 792, 28);
        if (_note.Length > 0) gui.Label(noteRect, _note, _small);
        else gui.Label(noteRect, "Enter or A on a box, then press the new key or button. Delete clears a box.", _small);
    }

    private void DrawConfirm(Gui gui)
    {
        gui.Box(PanelRect, new Color(0.04f, 0.06f, 0.1f, 0.55f), 28f);
        // The rows the question is about stay bright above it: the mode and size now in force.
        DrawSetting(gui, (int)Setting.Mode, false);
        // Repainted after the veil, which would otherwise dim them with the rest of the panel.
        DrawSetting(gui, (int)Setting.Size, false);
        gui.Shadow(ConfirmBox, 22f, 18f, new Color(0f, 0f, 0f, 0.45f));
        gui.Box(ConfirmBox, Navy, 22f, 3f, Gold);
        gui.Label(new Rect(ConfirmBox.X, ConfirmBox.Y + 18, ConfirmBox.Width, 44), "Keep this display?", _title);
        // Rounds up, so 4.2 seconds left reads "5 s" and "0 s" appears only once the time is gone.
        // The index is capped at the last prepared string.
        var left = (int)MathF.Ceiling(MathF.Max(0f, _countdown));
        gui.Label(new Rect(ConfirmBox.X, ConfirmBox.Y + 80, ConfirmBox.Width, 40), Countdown[Math.Min(left, Countdown.Length - 1)], _prompt);
        DrawButton(gui, KeepRect, "Keep", Orange, _column == 0);
        DrawButton(gui, RevertRect, "Go back", Teal, _column == 1);
    }

    private void DrawCapture(Gui gui)
    {
        gui.Box(PanelRect, new Color(0.04f, 0.06f, 0.1f, 0.55f), 28f);
        gui.Shadow(CaptureBox, 22f, 18f, new Color(0f, 0f, 0f, 0.45f));
        gui.Box(CaptureBox, Navy, 22f, 3f, Orange);
        gui.Label(CaptureBox.Inset(24f), _capturePrompt, _prompt);
    }

    private void DrawButton(Gui gui, Rect r, string text, Color colour, bool focused)
    {
        gui.Box(new Rect(r.X, r.Y + 4, r.Width, r.Height), colour * 0.6f, r.Height * 0.32f);
        gui.Box(r, colour, r.Height * 0.32f, 2f, Color.Lerp(colour, Color.White, 0.35f));
        // The ring sits 5 pixels outside the button, and its corner radius grows by the same 5 so
        // that the curves stay parallel.
        if (focused) gui.Box(r.Inset(-5f), Color.Clear, r.Height * 0.32f + 5f, 3f, Gold);
        gui.Label(r, text, _button);
    }

    private void DrawArrow(Gui gui, Rect r, bool left)
    {
        gui.Box(r, Teal, r.Height * 0.5f);
        gui.Label(new Rect(r.X, r.Y - 2f, r.Width, r.Height), left ? "<" : ">", _button);
    }
}
