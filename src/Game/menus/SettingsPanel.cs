using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Input;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

/// <summary>
/// The settings screen, opened over the main menu or the pause menu with <see cref="Open"/>:
/// volumes, the window's mode and size, the follow camera, the stick dead zone, pausing when the
/// window loses focus, the ghost of the best run, and every driving control's keys and gamepad inputs. A change takes effect
/// at once and is written to the settings file when the panel closes.
///
/// Mouse, keyboard and gamepad all work it: arrows / d-pad / stick move the focus (left and right
/// change a value), Enter / A activates, Esc / B goes back. A new display mode shows a countdown
/// and goes back to the old one after <see cref="RevertSeconds"/> unless the player keeps it. While
/// open, the components in <see cref="covered"/> (the buttons and keys of the screen beneath) are
/// switched off; closing switches them on again, so back returns to where the panel came from.
/// </summary>
public sealed partial class SettingsPanel : Component
{
    /// <summary>Seconds a new display mode waits to be kept before it is undone.</summary>
    public const float RevertSeconds = 10f;

    /// <summary>Seconds the panel waits for a gamepad input before giving up (Esc also cancels).</summary>
    public const float CaptureSeconds = 6f;

    /// <summary>The screen beneath: switched off while the panel is open.</summary>
    public Component[] covered = Array.Empty<Component>();

    public AudioClip? clickSound;
    public AudioSource? source;

    private enum Page { General, Controls, Graphics }

    private enum Setting { Music, Effects, Mode, Size, CameraDistance, CameraHeight, DeadZone, FocusPause, TouchControls, Steering, Ghost, Privacy }

    private const int SettingCount = 12;

    private readonly List<int> _controls = new();
    private bool _open;
    private bool _closeNextFrame;
    private Page _page;
    private int _row;
    private int _column;

    private int _captureAction = -1;
    private int _captureSlot;
    private bool _capturePad;
    private float _captureLeft;
    private string _note = "";

    private bool _confirming;
    private float _countdown;
    private (WindowMode Mode, int Width, int Height) _previous;

    private Vector2 _lastPointer;
    private bool _pointerKnown;
    // The window as the rows last showed it: a request is carried out by the window host a frame
    // later, so the rows follow the window rather than what was asked of it.
    private (WindowMode Mode, int Width, int Height) _shownWindow;

    public bool IsOpen => _open;

    /// <summary>0 the general page, 1 the controls page, 2 the graphics page.</summary>
    public int PageIndex => (int)_page;

    /// <summary>The focused row (0 the page tabs; then the settings or controls; last the buttons) and column.</summary>
    public int FocusRow => _row;
    public int FocusColumn => _column;

    /// <summary>True while the panel waits for the key or gamepad input of a control.</summary>
    public bool IsCapturing => _captureAction >= 0;

    /// <summary>True while a new display mode waits to be kept; <see cref="SecondsToRevert"/> counts down.</summary>
    public bool IsConfirmingDisplay => _confirming;
    public float SecondsToRevert => _confirming ? _countdown : 0f;

    /// <summary>What the display row shows: the window mode in force now.</summary>
    public string DisplayText => _values[(int)Setting.Mode] ?? "";

    /// <summary>What the window size row shows: the windowed size in force now.</summary>
    public string WindowSizeText => _values[(int)Setting.Size] ?? "";

    /// <summary>The line under the bindings after the last rebinding ("Also was on Horn: swapped").</summary>
    public string Note => _note;

    /// <summary>Opens the panel on its first page, switching the screen beneath off.</summary>
    public void Open()
    {
        if (_open) return;
        _open = true;
        _closeNextFrame = false;
        _page = Page.General;
        _row = 1;
        _column = 0;
        _note = "";
        _pointerKnown = false;
        GameSettings.RebindableControls(Runtime.Input.Bindings, _controls);
        Switch(false);
        RefreshTexts();
        Click();
    }

    /// <summary>Closes the panel after this frame: an unkept display mode is undone and the settings are saved.</summary>
    public void Close()
    {
        if (!_open) return;
        // Esc closes the panel in this frame; the screen beneath wakes in the next, so it does not see that key too.
        _closeNextFrame = true;
    }

    protected override void OnDisable()
    {
        if (_open) FinishClose();
    }

    private void FinishClose()
    {
        if (_confirming) Revert();
        _captureAction = -1;
        _open = false;
        _closeNextFrame = false;
        Switch(true);
        Runtime.Settings.Save();
    }

    private void Switch(bool on)
    {
        foreach (var c in covered)
        {
            if (c is not null && !c.GameObject.IsDestroyed) c.Enabled = on;
        }
    }

    protected override void Update()
    {
        if (!_open) return;
        if (_closeNextFrame)
        {
            FinishClose();
            return;
        }
        var window = Runtime.Window;
        if (_shownWindow != (window.Mode, window.Width, window.Height)) RefreshTexts();
        var dt = Time.UnscaledDeltaTime;
        var input = Runtime.Input;
        if (_captureAction >= 0)
        {
            Capture(input, dt);
            return;
        }
        if (_confirming)
        {
            _countdown -= dt;
            if (_countdown <= 0f)
            {
                Revert();
                return;
            }
            ConfirmInput(input);
            return;
        }
        PointerInput(input);
        if (!_open || _closeNextFrame) return;
        KeyInput(input);
    }

    // ---- keyboard and gamepad ----------------------------------------------------------------

    private void KeyInput(InputState input)
    {
        if (input.GetActionDown(InputBindings.Back))
        {
            Click();
            Close();
            return;
        }
        if (input.GetActionDown(InputBindings.MenuUp)) MoveRow(-1);
        if (input.GetActionDown(InputBindings.MenuDown)) MoveRow(1);
        var left = input.GetActionDown(InputBindings.MenuLeft);
        var right = input.GetActionDown(InputBindings.MenuRight);
        if (left || right)
        {
            var step = right ? 1 : -1;
            if (IsSettingRow(_row)) Change(SettingAt(_row), step);
            else if (IsGraphicsRow(_row)) ChangeGraphics(_row - 1, step);
            else _column = Math.Clamp(_column + step, 0, ColumnCount(_row) - 1);
        }
        if (input.GetActionDown(InputBindings.Confirm)) Activate(_row, _column);
        if (_page == Page.Controls && IsBindingRow(_row) && input.GetKeyDown(KeyCode.Delete)) ClearBinding(_row, _column);
    }

    private void MoveRow(int step)
    {
        var from = _row;
        _row = Math.Clamp(_row + step, 0, RowCount - 1);
        // Within the list the column stays (down a column of keys); into or out of the tabs and
        // the buttons it starts from the left.
        var sameKind = from != 0 && _row != 0 && from != BottomRow && _row != BottomRow;
        _column = sameKind ? Math.Min(_column, ColumnCount(_row) - 1) : 0;
    }

    private int RowCount => (_page switch { Page.General => SettingCount, Page.Controls => _controls.Count, _ => GraphicsRows.Length }) + 2;

    private int BottomRow => RowCount - 1;

    private int ColumnCount(int row)
    {
        if (row == 0) return 3;
        if (IsPrivacyRow(row)) return 2;
        if (row == BottomRow) return _page == Page.Controls ? 2 : 1;
        return _page == Page.Controls ? 2 * InputAction.Slots : 1;
    }

    private bool IsSettingRow(int row) => _page == Page.General && row > 0 && row < BottomRow && !IsPrivacyRow(row);

    private bool IsBindingRow(int row) => _page == Page.Controls && row > 0 && row < BottomRow;

    private static Setting SettingAt(int row) => (Setting)(row - 1);

    private void Activate(int row, int column)
    {
        Click();
        if (row == 0)
        {
            ShowPage((Page)column);
            return;
        }
        if (row == BottomRow)
        {
            if (column == 0) Close();
            else ResetBindings();
            return;
        }
        if (IsSettingRow(row))
        {
            Change(SettingAt(row), 1);
            return;
        }
        if (IsGraphicsRow(row))
        {
            ChangeGraphics(row - 1, 1);
            return;
        }
        if (IsPrivacyRow(row))
        {
            PrivacyChoice(column);
            return;
        }
        StartCapture(row, column);
    }

    private void ShowPage(Page page)
    {
        _page = page;
        _row = 0;
        _column = (int)page;
        _note = "";
        RefreshTexts();
    }

    // ---- values ------------------------------------------------------------------------------

    private void Change(Setting setting, int step)
    {
        var s = Runtime.Settings;
        switch (setting)
        {
            case Setting.Music:
                s.SetFloat(GameSettings.MusicVolumeKey, Step(GameSettings.MusicVolume(s), 0.1f * step, 0f, 1f));
                break;
            case Setting.Effects:
                s.SetFloat(GameSettings.EffectsVolumeKey, Step(GameSettings.EffectsVolume(s), 0.1f * step, 0f, 1f));
                break;
            case Setting.CameraDistance:
                s.SetFloat(GameSettings.CameraDistanceKey, Step(GameSettings.CameraDistance(s), 0.1f * step, GameSettings.MinCameraFactor, GameSettings.MaxCameraFactor));
                break;
            case Setting.CameraHeight:
                s.SetFloat(GameSettings.CameraHeightKey, Step(GameSettings.CameraHeight(s), 0.1f * step, GameSettings.MinCameraFactor, GameSettings.MaxCameraFactor));
                break;
            case Setting.DeadZone:
                s.SetFloat(GameSettings.DeadZoneKey, Step(GameSettings.DeadZone(s), 0.05f * step, 0f, GameSettings.MaxDeadZone));
                break;
            case Setting.FocusPause:
                s.SetBool(GameSettings.PauseOnFocusLossKey, !GameSettings.PauseOnFocusLoss(s));
                break;
            case Setting.TouchControls:
                s.SetBool(GameSettings.TouchControlsKey, !GameSettings.TouchControlsOnDesktop(s));
                break;
            case Setting.Ghost:
                s.SetBool(GameSettings.GhostKey, !GameSettings.ShowGhost(s));
                break;
            case Setting.Steering:
                s.SetString(GameSettings.SteeringKey, GameSettings.SteerWithSlider(s) ? GameSettings.WheelSteering : GameSettings.SliderSteering);
                break;
            case Setting.Mode:
            {
                var window = Runtime.Window;
                var mode = (WindowMode)(((int)window.Mode + step + 3) % 3);
                ChangeDisplay(mode, window.Width, window.Height);
                return;
            }
            case Setting.Size:
            {
                var window = Runtime.Window;
                var sizes = WindowControl.CommonSizes;
                var index = Math.Clamp(SizeIndex(window.Width, window.Height) + step, 0, sizes.Length - 1);
                if (sizes[index].Width == window.Width && sizes[index].Height == window.Height) return;
                ChangeDisplay(window.Mode, sizes[index].Width, sizes[index].Height);
                return;
            }
        }
        GameSettings.Apply(Runtime);
        RefreshTexts();
    }

    /// <summary>Sets a value from a point along its slider, 0…1 (a click on the track).</summary>
    private void SetFromSlider(Setting setting, float t)
    {
        var s = Runtime.Settings;
        t = Math.Clamp(t, 0f, 1f);
        switch (setting)
        {
            case Setting.Music: s.SetFloat(GameSettings.MusicVolumeKey, Snap(t, 0.05f)); break;
            case Setting.Effects: s.SetFloat(GameSettings.EffectsVolumeKey, Snap(t, 0.05f)); break;
            case Setting.CameraDistance: s.SetFloat(GameSettings.CameraDistanceKey, Snap(Lerp(GameSettings.MinCameraFactor, GameSettings.MaxCameraFactor, t), 0.05f)); break;
            case Setting.CameraHeight: s.SetFloat(GameSettings.CameraHeightKey, Snap(Lerp(GameSettings.MinCameraFactor, GameSettings.MaxCameraFactor, t), 0.05f)); break;
            case Setting.DeadZone: s.SetFloat(GameSettings.DeadZoneKey, Snap(t * GameSettings.MaxDeadZone, 0.05f)); break;
            default: return;
        }
        GameSettings.Apply(Runtime);
        RefreshTexts();
    }

    private static float Step(float value, float by, float min, float max) => Math.Clamp(Snap(value + by, MathF.Abs(by)), min, max);

    private static float Snap(float value, float grid) => MathF.Round(value / grid) * grid;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The listed size nearest to the window's, by area.</summary>
    private static int SizeIndex(int width, int height)
    {
        var sizes = WindowControl.CommonSizes;
        var best = 0;
        var bestGap = long.MaxValue;
        for (var i = 0; i < sizes.Length; i++)
        {
            var gap = Math.Abs((long)sizes[i].Width * sizes[i].Height - (long)width * height);
            if (gap < bestGap)
            {
                bestGap = gap;
                best = i;
            }
        }
        return best;
    }

    // ---- the display countdown -----------------------------------------------------------------

    private void ChangeDisplay(WindowMode mode, int width, int height)
    {
        var window = Runtime.Window;
        if (!_confirming) _previous = (window.Mode, window.Width, window.Height);
        window.Request(mode, width, height);
        _confirming = true;
        _countdown = RevertSeconds;
        _column = 0;
        RefreshTexts();
    }

    private void ConfirmInput(InputState input)
    {
        if (input.GetActionDown(InputBindings.MenuLeft)) _column = 0;
        if (input.GetActionDown(InputBindings.MenuRight)) _column = 1;
        if (input.GetActionDown(InputBindings.Back))
        {
            Click();
            Revert();
            return;
        }
        if (input.GetActionDown(InputBindings.Confirm))
        {
            Click();
            if (_column == 0) Keep();
            else Revert();
            return;
        }
        if (PointerPressed(input, out var at))
        {
            if (KeepRect.Contains(at)) Keep();
            else if (RevertRect.Contains(at)) Revert();
        }
        else if (PointerMoved(input, out at))
        {
            if (KeepRect.Contains(at)) _column = 0;
            else if (RevertRect.Contains(at)) _column = 1;
        }
    }

    /// <summary>The player keeps the new mode: it is written to the settings at once.</summary>
    public void Keep()
    {
        if (!_confirming) return;
        _confirming = false;
        var window = Runtime.Window;
        var s = Runtime.Settings;
        s.SetString(WindowControl.ModeKey, window.Mode.ToString());
        if (window.Mode == WindowMode.Windowed)
        {
            s.SetInt(WindowControl.WidthKey, window.Width);
            s.SetInt(WindowControl.HeightKey, window.Height);
        }
        s.Save();
        _column = 0;
        RefreshTexts();
    }

    private void Revert()
    {
        _confirming = false;
        Runtime.Window.Request(_previous.Mode, _previous.Width, _previous.Height);
        _column = 0;
        RefreshTexts();
    }

    // ---- bindings ------------------------------------------------------------------------------

    private void StartCapture(int row, int column)
    {
        _captureAction = _controls[row - 1];
        _captureSlot = column % InputAction.Slots;
        _capturePad = column >= InputAction.Slots;
        _captureLeft = CaptureSeconds;
        _note = "";
        RefreshTexts();
    }

    private void Capture(InputState input, float dt)
    {
        var b = input.Bindings;
        if (input.GetKeyDown(KeyCode.Escape) || PointerPressed(input, out _))
        {
            _captureAction = -1;
            RefreshTexts();
            return;
        }
        var displaced = -1;
        if (_capturePad)
        {
            _captureLeft -= dt;
            if (input.TryGetPadDown(out var pad)) displaced = Bound(b.SetPad(_captureAction, _captureSlot, pad));
            else if (_captureLeft <= 0f) _captureAction = -1;
        }
        else
        {
            if (input.GetGamepadButtonDown(GamepadButton.East)) _captureAction = -1;
            else if (input.TryGetKeyDown(out var key)) displaced = Bound(b.SetKey(_captureAction, _captureSlot, key));
        }
        if (_captureAction < 0) RefreshTexts();
        if (displaced >= 0) _note = "Also was on " + b[displaced].Label + ": swapped.";
    }

    private int Bound(int displaced)
    {
        _captureAction = -1;
        GameSettings.StoreBindings(Runtime);
        Click();
        RefreshTexts();
        return displaced;
    }

    private void ClearBinding(int row, int column)
    {
        var b = Runtime.Input.Bindings;
        var id = _controls[row - 1];
        if (column >= InputAction.Slots) b.SetPad(id, column - InputAction.Slots, PadInput.None);
        else b.SetKey(id, column, KeyCode.None);
        GameSettings.StoreBindings(Runtime);
        RefreshTexts();
    }

    private void ResetBindings()
    {
        Runtime.Input.Bindings.ResetAll();
        GameSettings.StoreBindings(Runtime);
        _note = "Every control is back to its default.";
        RefreshTexts();
    }

    private void Click()
    {
        if (source is { IsActiveAndEnabled: true } && clickSound is not null) source.PlayOneShot(clickSound);
    }
}
