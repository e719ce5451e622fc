using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;

namespace CargoTown.Game.Traffic;

/// <summary>
/// Dresses a town car: shows the child named after <see cref="style"/> (a "Sedan", a "Hatchback",
/// a "Taxi") and hides its siblings that <see cref="styles"/> names, then paints every part of the
/// shown body that was drawn in the stand-in colour with <see cref="paint"/>. One car prefab then
/// gives a street of different cars, each set on its instance.
/// </summary>
public sealed class CarPaint : Component
{
    /// <summary>Parts drawn in this colour take the paint; nothing else is touched.</summary>
    public static readonly Color StandIn = Color.FromHex("#FF00FF");

    public string style = "Sedan";
    public string[] styles = { "Sedan", "Hatchback", "Taxi" };
    public Color paint = Color.FromHex("#8A9BA8");

    protected override void Awake()
    {
        for (var i = 0; i < styles.Length; i++)
        {
            var body = Transform.Find(styles[i]);
            if (body is null) continue;
            var shown = styles[i] == style;
            if (shown) Paint(body.GameObject);
            body.GameObject.SetActive(shown);
        }
    }

    private void Paint(GameObject body)
    {
        var mesh = body.GetComponent<ShapeMesh>();
        if (mesh is null) return;
        var changed = false;
        foreach (var part in mesh.parts)
        {
            if (part.color != StandIn) continue;
            part.color = paint;
            changed = true;
        }
        // Built already when the body woke first; otherwise it builds with the paint when it wakes.
        if (changed && mesh.Mesh is not null) mesh.Rebuild();
    }
}
