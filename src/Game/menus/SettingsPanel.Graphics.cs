using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Menus;

// The "Graphics" page: a short table of rows, each its label, the words for its value, what a step
// left or right does, and when a change shows. A new row is one more entry in the table.
public sealed partial class SettingsPanel
{
    private sealed record GraphicsRow(string Label, Func<GameRuntime, string> Value, Action<GameRuntime, int> Step, string Applies);

    private static readonly GraphicsRow[] GraphicsRows =
    {
        new("Anti-aliasing", AntiAliasingText, StepAntiAliasing, "Smooths the edges; a change shows at once."),
    };

    /// <summary>Rows of the graphics page, for tests and the layout.</summary>
    public static int GraphicsRowCount => GraphicsRows.Length;

    /// <summary>What a graphics row shows now (the first is anti-aliasing).</summary>
    public string GraphicsText(int index) => index >= 0 && index < _graphicsValues.Length ? _graphicsValues[index] ?? "" : "";

    private readonly string[] _graphicsValues = new string[GraphicsRows.Length];

    private bool IsGraphicsRow(int row) => _page == Page.Graphics && row > 0 && row < BottomRow;

    private void ChangeGraphics(int index, int step)
    {
        GraphicsRows[index].Step(Runtime, step);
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
            DrawArrow(gui, LeftArrow(i), left: true);
            DrawArrow(gui, RightArrow(i), left: false);
            var value = ValueRect(i);
            gui.Box(value, Track, value.Height * 0.5f);
            gui.Label(value, _graphicsValues[i], _value);
        }
        var focus = _row - 1;
        var note = focus >= 0 && focus < GraphicsRows.Length ? GraphicsRows[focus].Applies : GraphicsRows[0].Applies;
        gui.Label(new Rect(84, 522, 792, 28), note, _small);
    }

    // Automatic says what the renderer chose once a window has drawn with it.
    private static string AntiAliasingText(GameRuntime runtime)
    {
        var wanted = runtime.Window.AntiAliasing;
        if (wanted != AntiAliasing.Auto) return AntiAliasingChoice.Label(wanted);
        return runtime.Window.HasWindow ? "Automatic: " + AntiAliasingChoice.Label(runtime.Window.AntiAliasingInUse) : "Automatic";
    }

    private static void StepAntiAliasing(GameRuntime runtime, int step)
    {
        const int count = (int)AntiAliasing.EdgeFilter + 1;
        var next = (AntiAliasing)(((int)GameSettings.AntiAliasing(runtime.Settings) + step % count + count) % count);
        runtime.Settings.SetString(GameSettings.AntiAliasingKey, AntiAliasingChoice.Key(next));
    }
}
