using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Play;

namespace CargoTown.Game.Levels;

/// <summary>
/// A delivery point. Anything that enters it counts a target at once — except a carton tagged
/// "cargodel", which plays the next delivery animation with the HUD hidden and is counted 3 s
/// later, when <see cref="Objectives"/> brings the HUD back.
/// </summary>
public sealed class AnimatioAndObjectivesControl : Component
{
    public const string DeliveryTag = "cargodel";
    public const float DeliverySeconds = 3f;
    public const float AnimationEventSeconds = 2f;

    /// <summary>The level's target objectives, set by the scene.</summary>
    public TargetObjectives? objectives;
    /// <summary>The HUD camera whose pizza counter a delivery raises; unset, the object named "Hud Camera".</summary>
    public GameObject? hCameraScript;
    /// <summary>The HUD, hidden while a delivery animation plays.</summary>
    public GameObject? hud;

    private int _animcount;
    private HudPops? _pops;
    private bool _delivering;

    /// <summary>Index of the delivery animation the next delivery shows.</summary>
    public int AnimationIndex => _animcount;

    private CargoPops? _cargoPops;

    protected override void Start()
    {
        _pops = (hCameraScript ?? Find(RingCollisionDetection.HudCameraName))?.GetComponent<HudPops>();
        _cargoPops = GetComponent<CargoPops>() ?? GameObject.AddComponent<CargoPops>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(DeliveryTag))
        {
            objectives?.updateCount();
            return;
        }
        if (objectives is not null && _animcount < objectives.Pizza.Length) objectives.Pizza[_animcount].SetActive(true);
        else Log.Once(LogLevel.Debug, "delivery:noanim:" + GameObject.Path,
            $"Delivery at '{GameObject.Path}' has no animation left to show; it is counted all the same.");
        hud?.SetActive(false);
        _cargoPops?.Pizza(other.Transform.Position);
        _delivering = true;
        Invoke(nameof(Objectives), DeliverySeconds);
    }

    /// <summary>The end of a delivery: HUD back, target counted, and on to the next animation while targets remain.</summary>
    public void Objectives()
    {
        hud?.SetActive(true);
        // Counted once per pizza handed over, when the HUD is back to show it.
        if (_delivering)
        {
            _delivering = false;
            _pops?.pizzaDelivered();
        }
        if (objectives is null) return;
        objectives.updateCount();
        if (objectives.getNextObjective() is not null)
        {
            if (_animcount < objectives.Pizza.Length) objectives.Pizza[_animcount].SetActive(false);
            _animcount++;
        }
    }

    /// <summary>For an animation event: ends the delivery 2 s later. The argument is not used.</summary>
    public void PizzaAnim(float time) => Invoke(nameof(Objectives), AnimationEventSeconds);
}
