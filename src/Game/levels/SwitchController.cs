using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Levels;

/// <summary>
/// On the player's truck: the trigger volumes it drives into that are targets of the level. The
/// stolen car ("carstolen") hands the controls to the on-foot set, the chase trigger
/// ("policechase") sets the police car after the truck, and an end volume ("endPosition") is
/// simply taken. Each is switched off and counted once.
/// </summary>
public sealed class SwitchController : Component
{
    public const string GeneralName = "General";
    public const string ThiefName = "Thief";
    public const string SwitchControlName = "switchControl";
    public const string ObjectivesTag = "Objectives";
    public const string ObjectiveStripName = "Objective";
    public const string MainCameraName = "MainCamera";
    public const string PoliceCarName = "PoliceCar";
    public const string ChaseComponent = "gangsterChase";

    private GameObject? _hudcamera;
    private GameObject? _thief;
    private GameObject? _switchcontrol;

    /// <summary>The level's target objectives, found by the tag "Objectives".</summary>
    public TargetObjectives? objectives;
    /// <summary>The objective strip, found by name; not otherwise used.</summary>
    public GameObject? objectiveStrip;

    /// <summary>The on-foot control set switched on when the stolen car was reached, if any.</summary>
    public GameObject? SwitchControl => _switchcontrol;

    /// <summary>The object named "Thief" found at scene start, if any.</summary>
    public GameObject? ThiefObject => _thief;

    protected override void Start()
    {
        _hudcamera = Find(GeneralName);
        _thief = Find(ThiefName);
        objectives = FindWithTag(ObjectivesTag)?.GetComponent<TargetObjectives>();
        objectiveStrip = Find(ObjectiveStripName);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.GameObject;
        if (target.CompareTag("carstolen"))
        {
            _switchcontrol = _hudcamera?.Transform.Find(SwitchControlName)?.GameObject;
            _switchcontrol?.SetActive(true);
            target.SetActive(false);
            objectives?.updateCount();
        }
        if (target.CompareTag("policechase"))
        {
            var follow = Find(MainCameraName)?.GetComponent<SmoothFollowCSharp>();
            if (follow is not null) follow.Enabled = false;
            var police = Find(PoliceCarName);
            if (police is not null)
            {
                if (police.GetComponent(ChaseComponent) is { } chase) chase.Enabled = true;
                if (police.GetComponent<SmoothFollowCSharp>() is { } chaseCamera) chaseCamera.Enabled = true;
                if (police.GetComponent<Engine.Audio.AudioSource>() is { } siren) siren.Enabled = true;
            }
            target.SetActive(false);
            objectives?.updateCount();
        }
        if (target.CompareTag("endPosition"))
        {
            target.SetActive(false);
            objectives?.updateCount();
        }
    }

    /// <summary>Switches off the object of <paramref name="collider"/>.</summary>
    public static void objectiveRemove(Collider collider) => collider.GameObject.SetActive(false);
}
