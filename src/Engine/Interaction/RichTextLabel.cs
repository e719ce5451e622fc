using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Engine.Interaction;

/// <summary>
/// Text with tappable named links, placed in the world like a <see cref="TextMesh"/> (a box of
/// <see cref="size"/> world units centred on the object, in its x/y plane) and drawn in the
/// immediate-mode pass through the camera that shows the object's layer. Links are written
/// <c>&lt;link="name"&gt;shown text&lt;/link&gt;</c> and drawn in <see cref="linkColor"/>,
/// underlined. A press and release on the same link raises <see cref="LinkClicked"/> with its
/// name; the press is the input's primary pointer's, as for <see cref="ClickEvent"/>. Lines wrap at spaces to the box's width.
/// </summary>
public sealed class RichTextLabel : Component
{
    public string text = "";

    /// <summary>Height of one em, world units.</summary>
    public float emSize = 0.3f;

    /// <summary>Width and height of the box the text is laid out in, world units (before the object's scale).</summary>
    public Vector2 size = new(6f, 1.5f);

    public Color color = Color.White;

    public Color linkColor = Color.FromHex("#FFC680");

    /// <summary>Centre each line in the box; false lines them up on its left edge.</summary>
    public bool centered = true;

    public float lineSpacing = 1.15f;

    /// <summary>Raised with the link's name when the player taps a link.</summary>
    public event Action<string>? LinkClicked;

    private readonly struct Run
    {
        public Run(string text, int link) { Text = text; Link = link; }
        public string Text { get; }
        public int Link { get; }
    }

    private readonly struct Piece
    {
        public Piece(string text, Rect rect, int link) { Text = text; Rect = rect; Link = link; }
        public string Text { get; }
        public Rect Rect { get; }
        public int Link { get; }
    }

    private readonly List<Run> _runs = new();
    private readonly List<string> _links = new();
    private readonly List<Piece> _pieces = new();
    private readonly GuiStyle _plain = new() { Alignment = TextAnchor.UpperLeft };
    private readonly GuiStyle _link = new() { Alignment = TextAnchor.UpperLeft };
    private string? _parsed;
    private Rect _laidOutIn;
    private float _laidOutEm = -1f;
    private int _laidOutMeasure = -1;
    private bool _laidOut;
    private int _pressedLink = -1;

    /// <summary>The names of the links, in the order they appear.</summary>
    public IReadOnlyList<string> Links
    {
        get
        {
            Parse();
            return _links;
        }
    }

    /// <summary>The text as shown, without the link marks.</summary>
    public string PlainText
    {
        get
        {
            Parse();
            var s = new System.Text.StringBuilder();
            foreach (var r in _runs) s.Append(r.Text);
            return s.ToString();
        }
    }

    /// <summary>The screen box the text is laid out in, pixels from the top-left; false when no camera shows the label.</summary>
    public bool TryGetScreenBox(out Rect box, out float emPixels)
    {
        box = default;
        emPixels = 0f;
        var camera = Runtime.Cameras.TopmostShowing(GameObject.Layer);
        if (camera is null) return false;
        var t = Transform;
        var scale = t.LossyScale;
        var half = new Vector2(size.X * scale.X, size.Y * scale.Y) * 0.5f;
        var centre = t.Position;
        var a = camera.WorldToScreenPoint(centre - t.Right * half.X + t.Up * half.Y);
        var b = camera.WorldToScreenPoint(centre + t.Right * half.X - t.Up * half.Y);
        var em = camera.WorldToScreenPoint(centre + t.Up * (emSize * scale.Y));
        var c = camera.WorldToScreenPoint(centre);
        if (a.Z < 0f || b.Z < 0f) return false;
        var h = Runtime.Screen.Height;
        box = Rect.MinMax(MathF.Min(a.X, b.X), h - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), h - MathF.Min(a.Y, b.Y));
        emPixels = MathF.Abs(em.Y - c.Y);
        return box.Width > 0f && emPixels > 0f;
    }

    /// <summary>The name of the link under a screen point (pixels from the bottom-left), or null.</summary>
    public string? LinkAt(Vector2 screenPoint)
    {
        var i = LinkIndexAt(screenPoint);
        return i < 0 ? null : _links[i];
    }

    /// <summary>Where the first piece of link <paramref name="name"/> is drawn, pixels from the top-left.</summary>
    public bool TryGetLinkRect(string name, out Rect rect)
    {
        rect = default;
        if (!Layout()) return false;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (p.Link >= 0 && _links[p.Link] == name)
            {
                rect = p.Rect;
                return true;
            }
        }
        return false;
    }

    // Laid out here, before anything is drawn: the links are hit-tested on the pieces the drawing
    // will paint, and the drawing only paints.
    protected override void Update()
    {
        _laidOut = Layout();
        var input = Runtime.Input;
        if (input.PointerCancelled)
        {
            _pressedLink = -1;
            return;
        }
        if (input.PointerDown)
        {
            _pressedLink = LinkIndexAt(input.PointerPosition);
            return;
        }
        if (!input.PointerUp) return;
        var pressed = _pressedLink;
        _pressedLink = -1;
        if (pressed >= 0 && pressed == LinkIndexAt(input.PointerPosition)) LinkClicked?.Invoke(_links[pressed]);
    }

    protected override void OnDisable()
    {
        _pressedLink = -1;
        _laidOut = false;
    }

    protected override void OnGUI()
    {
        var gui = Runtime.Gui;
        if (!gui.IsPainting || !_laidOut) return;
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (p.Link < 0)
            {
                gui.Label(p.Rect, p.Text, _plain);
                continue;
            }
            gui.Label(p.Rect, p.Text, _link);
            var thickness = MathF.Max(1f, _link.FontSize * 0.07f);
            gui.Box(new Rect(p.Rect.X, p.Rect.YMax - thickness * 0.5f, p.Rect.Width, thickness), linkColor, 0f);
        }
    }

    private int LinkIndexAt(Vector2 screenPoint)
    {
        if (!Layout()) return -1;
        var topLeft = new Vector2(screenPoint.X, Runtime.Screen.Height - screenPoint.Y);
        for (var i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            if (p.Link < 0) continue;
            // A finger is wider than a line of text: a little slack above and below.
            var slack = p.Rect.Height * 0.2f;
            if (new Rect(p.Rect.X, p.Rect.Y - slack, p.Rect.Width, p.Rect.Height + 2f * slack).Contains(topLeft)) return p.Link;
        }
        return -1;
    }

    // ---- parsing and layout (only when the text, the screen box or the size changes) ----

    private void Parse()
    {
        if (ReferenceEquals(_parsed, text)) return;
        _parsed = text;
        _runs.Clear();
        _links.Clear();
        _laidOutEm = -1f;
        var s = text ?? "";
        var i = 0;
        while (i < s.Length)
        {
            var open = s.IndexOf("<link=", i, StringComparison.Ordinal);
            if (open < 0)
            {
                _runs.Add(new Run(s[i..], -1));
                break;
            }
            var nameEnd = s.IndexOf('>', open);
            var close = nameEnd < 0 ? -1 : s.IndexOf("</link>", nameEnd, StringComparison.Ordinal);
            if (close < 0)
            {
                // An unclosed mark is shown as it is written.
                _runs.Add(new Run(s[i..], -1));
                break;
            }
            if (open > i) _runs.Add(new Run(s[i..open], -1));
            var name = s[(open + 6)..nameEnd].Trim().Trim('"', '\'');
            _links.Add(name);
            _runs.Add(new Run(s[(nameEnd + 1)..close], _links.Count - 1));
            i = close + 7;
        }
    }

    private bool Layout()
    {
        Parse();
        if (!TryGetScreenBox(out var box, out var em)) return false;
        var gui = Runtime.Gui;
        if (box == _laidOutIn && em == _laidOutEm && gui.MeasureVersion == _laidOutMeasure) return true;
        _laidOutIn = box;
        _laidOutEm = em;
        _laidOutMeasure = gui.MeasureVersion;
        _plain.FontSize = em;
        _plain.TextColor = color;
        _link.FontSize = em;
        _link.TextColor = linkColor;
        _pieces.Clear();

        var space = gui.CalcSize("a a", _plain).X - gui.CalcSize("aa", _plain).X;
        var lineHeight = em * lineSpacing;
        // First place every word on its line, then centre the lines and the block.
        var words = new List<(string Word, int Link, float Width, int Line, float X, bool SpaceBefore)>();
        var line = 0;
        var x = 0f;
        var pendingSpace = false;
        foreach (var run in _runs)
        {
            var parts = run.Text.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    line++;
                    x = 0f;
                    pendingSpace = false;
                }
                var part = parts[p];
                var start = 0;
                while (start <= part.Length)
                {
                    var end = part.IndexOf(' ', start);
                    if (end < 0) end = part.Length;
                    var word = part[start..end];
                    if (word.Length > 0)
                    {
                        var w = gui.CalcSize(word, _plain).X;
                        var gap = pendingSpace && x > 0f ? space : 0f;
                        if (x > 0f && x + gap + w > box.Width)
                        {
                            line++;
                            x = 0f;
                            gap = 0f;
                        }
                        words.Add((word, run.Link, w, line, x + gap, gap > 0f));
                        x += gap + w;
                        pendingSpace = false;
                    }
                    if (end < part.Length) pendingSpace = true;
                    start = end + 1;
                }
            }
        }

        var lines = line + 1;
        var lineWidths = new float[lines];
        foreach (var w in words) lineWidths[w.Line] = MathF.Max(lineWidths[w.Line], w.X + w.Width);
        var top = box.Y + (box.Height - lines * lineHeight) * 0.5f;
        // Neighbouring words of the same run on a line become one piece: fewer labels, and a
        // link's underline runs unbroken under its spaces.
        var k = 0;
        while (k < words.Count)
        {
            var first = words[k];
            var last = first;
            var sb = new System.Text.StringBuilder(first.Word);
            var j = k + 1;
            while (j < words.Count && words[j].Line == first.Line && words[j].Link == first.Link)
            {
                sb.Append(words[j].SpaceBefore ? " " : "").Append(words[j].Word);
                last = words[j];
                j++;
            }
            var offset = centered ? (box.Width - lineWidths[first.Line]) * 0.5f : 0f;
            var rect = new Rect(box.X + offset + first.X, top + first.Line * lineHeight, last.X + last.Width - first.X, em * 1.1f);
            _pieces.Add(new Piece(sb.ToString(), rect, first.Link));
            k = j;
        }
        return true;
    }
}
