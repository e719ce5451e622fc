using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Menus;

/// <summary>
/// The window the level buttons scroll through. The paging buttons slide the whole holder of
/// buttons sideways; on a wide screen the other page would still be in sight beside this one, so
/// each button fades out as it leaves the window (world x between <see cref="minX"/> and
/// <see cref="maxX"/>) and cannot be pressed while it is mostly outside it.
/// Sits on the holder; works on its direct children and their sprites and texts.
/// </summary>
public sealed class LevelSelectionStripMask : Component
{
    /// <summary>Left edge of the window, world x.</summary>
    public float minX = -3.2f;
    /// <summary>Right edge of the window, world x.</summary>
    public float maxX = 3.2f;
    /// <summary>Over this many units inside an edge a button fades from full to nothing.</summary>
    public float fade = 0.5f;

    private Item[] _items = Array.Empty<Item>();

    private struct Item
    {
        public Transform Button;
        public Collider? Collider;
        public SpriteRenderer[] Sprites;
        public float[] SpriteAlpha;
        public TextMesh[] Texts;
        public float[] TextAlpha;
        public float[] OutlineAlpha;
        public float Shown;
    }

    protected override void Start()
    {
        var children = Transform.Children;
        _items = new Item[children.Count];
        var sprites = new List<SpriteRenderer>();
        var texts = new List<TextMesh>();
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            sprites.Clear();
            texts.Clear();
            go.GetComponentsInChildren(sprites, includeInactive: true);
            go.GetComponentsInChildren(texts, includeInactive: true);
            var item = new Item
            {
                Button = children[i],
                Collider = go.GetComponent<Collider>(),
                Sprites = sprites.ToArray(),
                Texts = texts.ToArray(),
                Shown = -1f,
            };
            item.SpriteAlpha = new float[item.Sprites.Length];
            for (var s = 0; s < item.Sprites.Length; s++) item.SpriteAlpha[s] = item.Sprites[s].color.A;
            item.TextAlpha = new float[item.Texts.Length];
            item.OutlineAlpha = new float[item.Texts.Length];
            for (var t = 0; t < item.Texts.Length; t++)
            {
                item.TextAlpha[t] = item.Texts[t].color.A;
                item.OutlineAlpha[t] = item.Texts[t].outlineColor.A;
            }
            _items[i] = item;
        }
        Apply();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>How much of a button at world x shows: 1 inside the window, 0 outside, a ramp at the edges.</summary>
    public float VisibilityAt(float x)
    {
        var span = fade > 0f ? fade : 1e-4f;
        var fromLeft = (x - minX) / span;
        var fromRight = (maxX - x) / span;
        return MathUtil.Clamp01(MathF.Min(fromLeft, fromRight));
    }

    private void Apply()
    {
        for (var i = 0; i < _items.Length; i++)
        {
            ref var item = ref _items[i];
            var shown = VisibilityAt(item.Button.Position.X);
            if (shown == item.Shown) continue;
            item.Shown = shown;
            for (var s = 0; s < item.Sprites.Length; s++)
            {
                var c = item.Sprites[s].color;
                item.Sprites[s].color = c.WithAlpha(item.SpriteAlpha[s] * shown);
            }
            for (var t = 0; t < item.Texts.Length; t++)
            {
                var text = item.Texts[t];
                text.color = text.color.WithAlpha(item.TextAlpha[t] * shown);
                text.outlineColor = text.outlineColor.WithAlpha(item.OutlineAlpha[t] * shown);
            }
            // A button mostly out of the window is out of reach, as it would be behind a real mask.
            if (item.Collider is not null) item.Collider.Enabled = shown >= 0.5f;
        }
    }
}
