using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Particles;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Levels;

/// <summary>
/// The little bursts that say "this went somewhere": warm specks round a carton as it goes onto
/// the rack or is handed over at the delivery stop, and cheese and pepperoni round a pizza as it
/// is delivered. Each kind has its own pooled emitter on an object of its own in the world, made
/// when this wakes; a pop throws its specks on a fixed star of directions, so looks draw nothing
/// from the game's random source. Off with the "Particles" setting.
/// </summary>
public sealed class CargoPops : Component
{
    /// <summary>Specks in one pop.</summary>
    public const int Specks = 14;

    /// <summary>How far above the point handed in a pop starts, metres (about half a carton).</summary>
    public const float Lift = 0.45f;

    // The button orange and the lit windows' warm yellow for cardboard; the pizza's own colours.
    private static readonly Color CartonStart = Color.FromHex("#FFE08A");
    private static readonly Color CartonEnd = Color.FromHex("#FF8C1A").WithAlpha(0f);
    private static readonly Color PizzaStart = Color.FromHex("#F6D36B");
    private static readonly Color PizzaEnd = Color.FromHex("#C8382C").WithAlpha(0f);

    private ParticleEmitter? _carton;
    private ParticleEmitter? _pizza;
    private ParticlesSetting _setting;

    /// <summary>Pops thrown since the scene started (counted with particles off too).</summary>
    public int Pops { get; private set; }

    /// <summary>The carton pops' emitter (null until this wakes).</summary>
    public ParticleEmitter? CartonEmitter => _carton;

    /// <summary>The pizza pops' emitter (null until this wakes).</summary>
    public ParticleEmitter? PizzaEmitter => _pizza;

    protected override void Awake()
    {
        _carton = MakeEmitter("Carton Pops", CartonStart, CartonEnd);
        _pizza = MakeEmitter("Pizza Pops", PizzaStart, PizzaEnd);
    }

    /// <summary>A carton was loaded or delivered at <paramref name="at"/>.</summary>
    public void Carton(Vector3 at) => Pop(_carton, at);

    /// <summary>A pizza was delivered at <paramref name="at"/>.</summary>
    public void Pizza(Vector3 at) => Pop(_pizza, at);

    private void Pop(ParticleEmitter? emitter, Vector3 at)
    {
        Pops++;
        if (emitter is null || !_setting.On(Runtime.Settings)) return;
        // From just over the thing's top: born inside a carton, the specks would be hidden by it.
        var top = at + new Vector3(0f, Lift, 0f);
        for (var i = 0; i < Specks; i++)
        {
            // A star: round the vertical in even steps, alternately steep and flat, each a little
            // off by a hash of its number so no two pops look stamped.
            var turn = (i + Jitter.Unit(Pops * Specks + i, 5) * 0.5f) * (MathF.Tau / Specks);
            var rise = (i & 1) == 0 ? 0.9f : 0.35f;
            var way = Vector3.Normalize(new Vector3(MathF.Cos(turn), rise, MathF.Sin(turn)));
            var speed = emitter.speed * (0.75f + 0.25f * Jitter.Unit(Pops * Specks + i, 6));
            emitter.Emit(top, way * speed, 1f, Jitter.Unit(Pops * Specks + i, 7));
        }
    }

    private ParticleEmitter MakeEmitter(string name, Color start, Color end)
    {
        // An object of its own at the scene's top: whatever this sits on (a HUD, a trigger)
        // may be hidden or on a layer the main camera does not show.
        var go = GameObject.Scene.CreateObject(name);
        var emitter = go.AddComponent<ParticleEmitter>();
        emitter.capacity = Specks * 4;
        emitter.minLife = 0.45f;
        emitter.maxLife = 0.8f;
        emitter.speed = 2.6f;
        emitter.drag = 2.5f;
        emitter.gravity = new Vector3(0f, -6f, 0f);
        emitter.size = 0.24f;
        emitter.endSize = 0.06f;
        emitter.startColor = start;
        emitter.endColor = end;
        return emitter;
    }
}
