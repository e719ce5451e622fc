using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Play;

namespace CargoTown.Game.Levels;

/// <summary>
/// A ring or any other collectible target: the first collider to enter it — the player's truck,
/// traffic, anything — takes it. The HUD plays the ring sound, the ring switches itself off (so it
/// is counted once), a carton tagged "cargodel" also shows the delivery animation tagged
/// "PizzaAnim", any other taker adds one to the HUD's ring counter, and the level's target
/// objectives count one more.
/// </summary>
public sealed class RingCollisionDetection : Component
{
    public const string HudCameraName = "Hud Camera";
    public const string ObjectivesTag = "Objectives";
    public const string DeliveryTag = "cargodel";
    public const string DeliveryAnimationTag = "PizzaAnim";
    public const string RingSoundOperation = "playRingCollectionSound";

    /// <summary>The level's target objectives, found by the tag "Objectives".</summary>
    public TargetObjectives? objectives;
    /// <summary>The HUD controller's object, found by the name "Hud Camera"; it plays the ring sound.</summary>
    public GameObject? hCameraScript;

    private HudPops? _pops;

    protected override void Start()
    {
        hCameraScript = Find(HudCameraName);
        objectives = FindWithTag(ObjectivesTag)?.GetComponent<TargetObjectives>();
        _pops = hCameraScript?.GetComponent<HudPops>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the first entry counts: a second collider of the same step finds the ring gone.
        if (!GameObject.ActiveInHierarchy) return;
        hCameraScript?.SendMessage(RingSoundOperation);
        GameObject.SetActive(false);
        // The animation waits switched off, where a plain find would never see it.
        if (other.GameObject.CompareTag(DeliveryTag)) SceneSearch.FindWithTagIncludingInactive(GameObject.Scene, DeliveryAnimationTag)?.SetActive(true);
        // A pizza box reaching the pizzeria's high ring lights its sign; the HUD counts rings driven through.
        else _pops?.ringTaken();
        objectives?.updateCount();
    }
}
