using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Particles;

/// <summary>
/// Marks left on the ground — tyre streaks, wet tracks — as a ring of flat quads in world space
/// that fade out over <see cref="lifeSeconds"/>. <see cref="Add"/> lays one quad; once the ring is
/// full the oldest quad is laid again. The renderer draws the live ones straight from these
/// arrays, over the ground and under everything that stands on it; nothing here allocates after
/// the component wakes, and the quads age in the frame step, so they hold still in a pause.
/// </summary>
public sealed class TrailMarks : Component
{
    /// <summary>Most quads kept at once.</summary>
    public int capacity = 256;
    /// <summary>Seconds a quad takes to fade away.</summary>
    public float lifeSeconds = 12f;
    /// <summary>Colour of a fresh mark; its alpha is how dark it lies on the ground.</summary>
    public Color color = new(0.08f, 0.08f, 0.09f, 0.55f);

    private Vector3[] _corners = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private int _next;
    private int _count;

    /// <summary>Quads laid and not yet faded away.</summary>
    public int Count => _count;

    /// <summary>Quads laid since the component woke, faded or not.</summary>
    public int Laid { get; private set; }

    public int Capacity => _age.Length;

    protected override void Awake() => Allocate();

    /// <summary>
    /// Lays a quad through four corners, counter-clockwise seen from above: the old end's left and
    /// right, then the new end's right and left.
    /// </summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        if (_age.Length == 0) Allocate();
        var slot = _next;
        _next = (_next + 1) % _age.Length;
        if (_age[slot] >= lifeSeconds) _count++;
        var k = slot * 4;
        _corners[k] = a;
        _corners[k + 1] = b;
        _corners[k + 2] = c;
        _corners[k + 3] = d;
        _age[slot] = 0f;
        Laid++;
    }

    /// <summary>Corner <paramref name="corner"/> (0 to 3) of the quad in slot <paramref name="slot"/>.</summary>
    public Vector3 Corner(int slot, int corner) => _corners[slot * 4 + corner];

    /// <summary>How far slot <paramref name="slot"/> has faded: 0 fresh, 1 gone (also for a slot never laid).</summary>
    public float Fade(int slot) => slot < _age.Length && _age[slot] < lifeSeconds ? _age[slot] / MathF.Max(lifeSeconds, 1e-3f) : 1f;

    /// <summary>The colour of slot <paramref name="slot"/> now: <see cref="color"/> with its alpha faded.</summary>
    public Color ColorOf(int slot) => color.WithAlpha(color.A * (1f - Fade(slot)));

    public void Clear()
    {
        _count = 0;
        _next = 0;
        for (var i = 0; i < _age.Length; i++) _age[i] = float.MaxValue;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0f || _count == 0) return;
        var alive = 0;
        for (var i = 0; i < _age.Length; i++)
        {
            if (_age[i] >= lifeSeconds) continue;
            _age[i] += dt;
            if (_age[i] < lifeSeconds) alive++;
        }
        _count = alive;
    }

    private void Allocate()
    {
        var n = Math.Max(1, capacity);
        if (_age.Length == n) return;
        _corners = new Vector3[n * 4];
        _age = new float[n];
        Clear();
    }
}
