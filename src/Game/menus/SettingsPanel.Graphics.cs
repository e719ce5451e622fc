using CargoTown.Engine.Core;
using CargoTown.Engine.Device;
using CargoTown.Engine.Rendering;
using CargoTown.Engine.Runtime;
using CargoTown.Engine.Storage;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

// The settings' graphics page: one row per choice, each a label, what the row shows now, a step to
// the next (+1) or previous (-1) value, and when a change shows. A new graphics choice is one more
// line in the table; the page lays out, focuses and draws whatever the table holds.
public sealed partial class SettingsPanel
{
    private sealed record GraphicsRow(string Label, bool IsSwitch, Func<GameRuntime, string> Value, Action<SettingsStore, int> Step, string Applies);

    private static readonly GraphicsRow[] GraphicsRows =
    {
        new("Anti-aliasing", false, AntiAliasingText, StepAntiAliasing, "Smooths the edges; a change shows at once."),
        new("Shadows", false, ShadowText, StepShadows, "The sun's shadows; a change shows at once."),
        new("Particles (exhaust, dust, sparks)", true, r => GameSettings.Particles(r.Settings) ? "On" : "Off",
            (s, _) => s.SetBool(GameSettings.ParticlesKey, !GameSettings.Particles(s)), "Exhaust, dust, sparks and skid marks; a change shows at once."),
    };

    private readonly string[] _graphicsValues = new string[GraphicsRows.Length];

    /// <summary>Rows of the graphics page, for tests and the layout.</summary>
    public static int GraphicsRowCount => GraphicsRows.Length;

    /// <summary>What the graphics page's rows show, top to bottom.</summary>
    public IReadOnlyList<string> GraphicsValues => _graphicsValues;

    /// <summary>What a graphics row shows now (the first is anti-aliasing).</summary>
    public string GraphicsText(int index) => index >= 0 && index < _graphicsValues.Length ? _graphicsValues[index] ?? "" : "";

    /// <summary>The focus row of a graphics choice by its label, for tests and the keyboard's way down.</summary>
    public static int GraphicsRowOf(string label)
    {
        for (var i = 0; i < GraphicsRows.Length; i++)
        {
            if (GraphicsRows[i].Label.StartsWith(label, StringComparison.Ordinal)) return i + 1;
        }
        return -1;
    }

    private bool IsGraphicsRow(int row) => _page == Page.Graphics && row > 0 && row < BottomRow;

    // Automatic says what the renderer chose once a window has drawn with it.
    private static string AntiAliasingText(GameRuntime runtime)
    {
        var wanted = runtime.Window.AntiAliasing;
        if (wanted != AntiAliasing.Auto) return AntiAliasingChoice.Label(wanted);
        return runtime.Window.HasWindow ? "Automatic: " + AntiAliasingChoice.Label(runtime.Window.AntiAliasingInUse) : "Automatic";
    }

    private static void StepAntiAliasing(SettingsStore s, int step)
    {
        const int count = (int)AntiAliasing.EdgeFilter + 1;
        var next = (AntiAliasing)(((int)GameSettings.AntiAliasing(s) + step % count + count) % count);
        s.SetString(GameSettings.AntiAliasingKey, AntiAliasingChoice.Key(next));
    }

    private static string ShadowText(GameRuntime runtime)
    {
        var choice = GameSettings.ShadowChoice(runtime.Settings);
        if (choice != GameSettings.AutoShadows) return Title(choice);
        // Say what the automatic choice came to on this machine.
        return "Automatic (" + Title(runtime.Rendering.Automatic.ToString().ToLowerInvariant()) + ")";
    }

    private static string Title(string word) => word.Length == 0 ? word : char.ToUpperInvariant(word[0]) + word[1..];

    private static void StepShadows(SettingsStore s, int step)
    {
        var choices = GameSettings.ShadowChoices;
        var i = Array.IndexOf(choices, GameSettings.ShadowChoice(s));
        s.SetString(GameSettings.ShadowsKey, choices[((i + step) % choices.Length + choices.Length) % choices.Length]);
    }

    private void ChangeGraphics(int index, int step)
    {
        GraphicsRows[index].Step(Runtime.Settings, step);
        GameSettings.Apply(Runtime);
        RefreshTexts();
    }

    private void RefreshGraphicsTexts()
    {
        for (var i = 0; i < GraphicsRows.Length; i++) _graphicsValues[i] = GraphicsRows[i].Value(Runtime);
    }

    private void DrawGraphics(Gui gui)
    {
        for (var i = 0; i < GraphicsRows.Length; i++)
        {
            var focused = Focused(i + 1, 0);
            var row = SettingRow(i);
            gui.Box(row, focused ? Color.Lerp(RowFill, Color.White, 0.08f) : RowFill, 12f);
            if (focused) gui.Box(row, Color.Clear, 12f, 3f, Gold);
            gui.Label(new Rect(row.X + 16, row.Y, 340, row.Height), GraphicsRows[i].Label, _label);
            var value = ValueRect(i);
            if (GraphicsRows[i].IsSwitch)
            {
                var pill = new Rect(value.X + value.Width * 0.5f - 60, value.Y, 120, value.Height);
                gui.Box(pill, _graphicsValues[i] == "On" ? Teal : Grey, value.Height * 0.5f);
                gui.Label(pill, _graphicsValues[i], _value);
                continue;
            }
            DrawArrow(gui, LeftArrow(i), left: true);
            DrawArrow(gui, RightArrow(i), left: false);
            gui.Box(value, Track, value.Height * 0.5f);
            gui.Label(value, _graphicsValues[i], _value);
        }
        var focus = _row - 1;
        var note = focus >= 0 && focus < GraphicsRows.Length ? GraphicsRows[focus].Applies : GraphicsRows[0].Applies;
        gui.Label(new Rect(84, 522, 792, 28), note, _small);
    }
}
