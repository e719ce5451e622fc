using System.Numerics;

namespace CargoTown.Engine.Particles;

/// <summary>
/// A fixed number of particles kept in flat arrays made once: emitting takes a free slot (or,
/// when all are in use, the oldest one), stepping ages and moves them and frees the dead by
/// moving the last live one into their slot. Nothing here allocates after construction, so a
/// burst of sparks every frame costs the collector nothing.
/// </summary>
public sealed class ParticlePool
{
    private readonly Vector3[] _position;
    private readonly Vector3[] _velocity;
    private readonly float[] _age;
    private readonly float[] _life;
    private readonly float[] _scale;
    private int _count;

    public ParticlePool(int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "A particle pool needs room for at least one particle.");
        _position = new Vector3[capacity];
        _velocity = new Vector3[capacity];
        _age = new float[capacity];
        _life = new float[capacity];
        _scale = new float[capacity];
    }

    public int Capacity => _position.Length;

    /// <summary>Particles alive now; they sit in slots 0 to Count − 1.</summary>
    public int Count => _count;

    public Vector3 Position(int i) => _position[i];

    public Vector3 Velocity(int i) => _velocity[i];

    /// <summary>How far through its life particle <paramref name="i"/> is, 0 at birth to 1 at death.</summary>
    public float Progress(int i) => _age[i] / _life[i];

    /// <summary>How big particle <paramref name="i"/> was made, as a share of its emitter's size.</summary>
    public float Scale(int i) => _scale[i];

    /// <summary>Starts one particle; with every slot in use the oldest one makes room.</summary>
    public void Emit(Vector3 position, Vector3 velocity, float lifeSeconds, float scale = 1f)
    {
        var slot = _count < _position.Length ? _count++ : Oldest();
        _position[slot] = position;
        _velocity[slot] = velocity;
        _age[slot] = 0f;
        _life[slot] = MathF.Max(1e-3f, lifeSeconds);
        _scale[slot] = MathF.Max(0f, scale);
    }

    /// <summary>Ages and moves every particle by <paramref name="dt"/> seconds: gravity, then drag, then motion.</summary>
    public void Step(float dt, Vector3 gravity, float drag)
    {
        if (dt <= 0f) return;
        var keep = MathF.Max(0f, 1f - drag * dt);
        var i = 0;
        while (i < _count)
        {
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                Free(i);
                continue;
            }
            _velocity[i] = (_velocity[i] + gravity * dt) * keep;
            _position[i] += _velocity[i] * dt;
            i++;
        }
    }

    public void Clear() => _count = 0;

    private void Free(int i)
    {
        var last = --_count;
        if (i == last) return;
        _position[i] = _position[last];
        _velocity[i] = _velocity[last];
        _age[i] = _age[last];
        _life[i] = _life[last];
        _scale[i] = _scale[last];
    }

    private int Oldest()
    {
        var oldest = 0;
        var most = -1f;
        for (var i = 0; i < _count; i++)
        {
            var progress = _age[i] / _life[i];
            if (progress > most)
            {
                most = progress;
                oldest = i;
            }
        }
        return oldest;
    }
}
