using CargoTown.Engine.Physics;

namespace CargoTown.Game.Vehicles;

/// <summary>
/// Whether each wheel stands on loose ground (grass, park paths), by the tag of the collider under
/// it: the tag is read once per surface a wheel meets, not once per frame.
/// </summary>
internal sealed class LooseGround
{
    private readonly string[] _tags;
    private readonly Collider?[] _ground;
    private readonly bool[] _loose;

    public LooseGround(string[] tags, int wheels)
    {
        _tags = tags;
        _ground = new Collider?[wheels];
        _loose = new bool[wheels];
    }

    public bool Is(int wheel, Collider? ground)
    {
        if (ground is null) return false;
        if (ReferenceEquals(ground, _ground[wheel])) return _loose[wheel];
        var loose = false;
        for (var i = 0; i < _tags.Length && !loose; i++) loose = ground.CompareTag(_tags[i]);
        _ground[wheel] = ground;
        _loose[wheel] = loose;
        return loose;
    }
}
