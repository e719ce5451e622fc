using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Particles;

/// <summary>
/// Short-lived bright specks in world space — sparks, dust, confetti — thrown out in bursts by
/// <see cref="Burst"/> and drawn by the renderer as small quads facing the camera, their colour
/// going from <see cref="startColor"/> to <see cref="endColor"/> and their size from
/// <see cref="size"/> to <see cref="endSize"/> as they age (<see cref="Emit"/> starts one at a
/// time, for smoke and dust). They move in the frame step, so they freeze with the level's pause and run headless; the
/// pool is made once at <see cref="capacity"/> and a full pool reuses its oldest specks.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Most specks alive at once.</summary>
    public int capacity = 128;
    /// <summary>Seconds a speck lives, from <see cref="minLife"/> to this.</summary>
    public float maxLife = 0.6f;
    public float minLife = 0.3f;
    /// <summary>Speed a speck is thrown at, m/s, from half this to all of it.</summary>
    public float speed = 6f;
    /// <summary>How far from the burst's direction a speck may fly, 0 (all along it) to 1 (any way on its side).</summary>
    public float spread = 0.8f;
    /// <summary>Pull on every speck, m/s².</summary>
    public Vector3 gravity = new(0f, -9.81f, 0f);
    /// <summary>Share of its speed a speck loses per second to the air.</summary>
    public float drag = 1.5f;
    /// <summary>Edge of a speck at birth, metres.</summary>
    public float size = 0.12f;
    /// <summary>Edge of a speck at its death, metres: 0 shrinks sparks to nothing, more than <see cref="size"/> swells a puff of smoke.</summary>
    public float endSize;
    /// <summary>Drawn as an eight-pointed blot (two quads turned 45° apart) rather than a square: soft smoke and dust.</summary>
    public bool round;
    public Color startColor = Color.FromHex("#FFF2B0");
    public Color endColor = Color.FromHex("#FF8C1A").WithAlpha(0f);

    private ParticlePool? _pool;

    /// <summary>The specks alive now (empty until the component wakes).</summary>
    public ParticlePool Pool => _pool ??= new ParticlePool(Math.Max(1, capacity));

    /// <summary>Specks alive now.</summary>
    public int AliveCount => _pool?.Count ?? 0;

    protected override void Awake() => _ = Pool;

    /// <summary>
    /// Throws <paramref name="count"/> specks from <paramref name="point"/>, mostly along
    /// <paramref name="direction"/> (a zero direction throws them every way).
    /// </summary>
    public void Burst(Vector3 point, Vector3 direction, int count)
    {
        var pool = Pool;
        var length = direction.Length();
        var along = length > 1e-5f ? direction / length : Vector3.Zero;
        var spreadShare = along == Vector3.Zero ? 1f : Math.Clamp(spread, 0f, 1f);
        for (var i = 0; i < count; i++)
        {
            var scatter = RandomUnit() * spreadShare;
            var way = along + scatter;
            if (way.LengthSquared() < 1e-6f) way = Vector3.UnitY;
            way = Vector3.Normalize(way);
            var throwSpeed = speed * (0.5f + 0.5f * Random.Value);
            pool.Emit(point, way * throwSpeed, minLife + (maxLife - minLife) * Random.Value);
        }
    }

    /// <summary>
    /// Starts one speck at <paramref name="point"/> moving at <paramref name="velocity"/>,
    /// <paramref name="scale"/> times the emitter's size, living <paramref name="lifeShare"/> of the
    /// way from <see cref="minLife"/> to <see cref="maxLife"/>: for what trickles out every frame
    /// (smoke, dust) rather than bursting. It draws nothing from the game's random source, so
    /// looks alone never change what the simulation does next.
    /// </summary>
    public void Emit(Vector3 point, Vector3 velocity, float scale = 1f, float lifeShare = 0.5f) =>
        Pool.Emit(point, velocity, minLife + (maxLife - minLife) * Math.Clamp(lifeShare, 0f, 1f), scale);

    /// <summary>The colour of a speck <paramref name="progress"/> through its life (0 to 1).</summary>
    public Color ColorAt(float progress) => Color.Lerp(startColor, endColor, Math.Clamp(progress, 0f, 1f));

    /// <summary>The edge of a speck <paramref name="progress"/> through its life, metres.</summary>
    public float SizeAt(float progress) => size + (endSize - size) * Math.Clamp(progress, 0f, 1f);

    protected override void Update() => _pool?.Step(Time.DeltaTime, gravity, drag);

    protected override void OnDisable() => _pool?.Clear();

    // A point inside the unit ball, picked by rejection so no direction is favoured.
    private Vector3 RandomUnit()
    {
        for (var tries = 0; tries < 8; tries++)
        {
            var v = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
        return Vector3.Zero;
    }
}
