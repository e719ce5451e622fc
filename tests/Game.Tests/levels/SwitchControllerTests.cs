/*
 * Drives a truck carrying a SwitchController through tagged trigger volumes and checks what each
 * tag sets off. The nested World builds the objectives, optionally the objects the script switches
 * on and off, and the truck last. A test then places its volumes, runs one frame and drives past
 * them, reading active flags, enabled flags and the objectives' count. Two tests leave the
 * optional objects out, one to show that the targets are taken regardless.
 */
using System.Numerics;
using CargoTown.Engine.Audio;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;
using CargoTown.Game.Traffic;
using CargoTown.Game.Vehicles;

namespace CargoTown.Game.Tests.Levels;

/// <summary>The truck's target triggers: the stolen car, the chase trigger and end volumes.</summary>
public sealed class SwitchControllerTests
{
    private sealed class World : IDisposable
    {
        public World(bool withObjects = true)
        {
            Level = new LevelWorld(level: 1);
            var root = Level.Inactive("Objectives", tag: "Objectives");
            Level.Inactive("Level 1", parent: root.Transform);
            Objectives = root.AddComponent<TargetObjectives>();
            // More than the two targets a test takes at most, so the count does not reach its goal
            // in the middle of a test.
            Objectives.levelTargetCount = new[] { 3 };
            root.SetActive(true);
            if (withObjects)
            {
                var general = Level.Empty("General");
                // Starts inactive, so that finding it active later proves the stolen car's trigger
                // did it.
                SwitchControl = Level.Empty("switchControl", parent: general.Transform, active: false);
                var camera = Level.Inactive("MainCamera");
                MainFollow = camera.AddComponent<SmoothFollowCSharp>();
                camera.SetActive(true);
                var police = Level.Inactive("PoliceCar");
                Chase = police.AddComponent<gangsterChase>();
                // The chase, the follow script and the siren all start disabled, so that each
                // being enabled afterwards is the work of the trigger.
                Chase.Enabled = false;
                PoliceFollow = police.AddComponent<SmoothFollowCSharp>();
                PoliceFollow.Enabled = false;
                Siren = police.AddComponent<AudioSource>();
                Siren.Enabled = false;
                police.SetActive(true);
            }
            Truck = Level.Body("Truck", new Vector3(0f, 0f, 0f));
            // The truck is switched off while the controller is added, so the script starts on
            // reactivation, with the rest of the scene already in place.
            Truck.GameObject.SetActive(false);
            Truck.GameObject.AddComponent<SwitchController>();
            Truck.GameObject.SetActive(true);
        }

        public LevelWorld Level { get; }
        public TargetObjectives Objectives { get; }
        public Rigidbody Truck { get; }
        /// <summary>
        /// Null, like the four properties after it, when the world is built without the optional
        /// objects.
        /// </summary>
        public GameObject? SwitchControl { get; }
        public SmoothFollowCSharp? MainFollow { get; }
        public gangsterChase? Chase { get; }
        public SmoothFollowCSharp? PoliceFollow { get; }
        public AudioSource? Siren { get; }

        public GameObject Volume(string tag, float z)
        {
            var go = Level.Inactive("Volume " + tag, new Vector3(0f, 0f, z), tag: tag);
            // 2 m deep along the driving direction: a volume at z = 10 spans 9 to 11.
            Level.AddBox(go, new Vector3(4f, 4f, 2f), trigger: true);
            go.SetActive(true);
            return go;
        }

        public void DriveTo(float z)
        {
            // Runs until the truck's centre reaches z and may overshoot by one frame's travel. A
            // target at or behind the truck runs no frame, and the way ahead has to be clear, as
            // position alone ends the loop.
            while (Truck.Transform.Position.Z < z)
            {
                Truck.velocity = new Vector3(0f, 0f, 10f);
                Level.Run();
            }
        }

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void The_stolen_car_hands_over_the_controls_and_the_chase_trigger_sets_the_police_on_each_counted_once()
    {
        using var w = new World();
        var car = w.Volume("carstolen", 10f);
        var chase = w.Volume("policechase", 20f);
        w.Level.Run();

        // Past the first volume and short of the second, which starts at z = 19, so the police
        // must still be idle.
        w.DriveTo(12f);
        Assert.True(w.SwitchControl!.ActiveSelf);
        Assert.False(car.ActiveSelf);
        Assert.Equal(1, w.Objectives.count);
        Assert.False(w.Chase!.Enabled);

        w.DriveTo(22f);
        Assert.False(chase.ActiveSelf);
        // The camera's follow script goes off as the police car's goes on; both are the same
        // component type on different objects.
        Assert.False(w.MainFollow!.Enabled);
        Assert.True(w.Chase.Enabled);
        Assert.True(w.PoliceFollow!.Enabled);
        Assert.True(w.Siren!.Enabled);
        Assert.Equal(2, w.Objectives.count);
    }

    [Fact]
    public void An_end_volume_is_taken_and_counted_and_other_volumes_are_left_alone()
    {
        using var w = new World();
        var other = w.Volume("gasStation", 10f);
        var end = w.Volume("endPosition", 20f);
        w.Level.Run();
        w.DriveTo(24f);
        // The truck passes this volume first, so its tag must be ignored for it to stay active and
        // for the count to end at one.
        Assert.True(other.ActiveSelf);
        Assert.False(end.ActiveSelf);
        Assert.Equal(1, w.Objectives.count);
    }

    [Fact]
    public void With_no_general_police_or_camera_the_targets_are_still_taken()
    {
        using var w = new World(withObjects: false);
        var car = w.Volume("carstolen", 10f);
        var chase = w.Volume("policechase", 20f);
        w.Level.Run();
        w.DriveTo(24f);
        Assert.False(car.ActiveSelf);
        Assert.False(chase.ActiveSelf);
        // The objectives exist even in this world, so both targets are still counted.
        Assert.Equal(2, w.Objectives.count);
        Assert.Null(w.Truck.GameObject.GetComponent<SwitchController>()!.SwitchControl);
    }

    [Fact]
    public void ObjectiveRemove_switches_off_the_colliders_object()
    {
        using var w = new World(withObjects: false);
        var end = w.Volume("endPosition", 10f);
        // Called directly, with no driving and no frame run, so the object has to be off by the
        // time the method returns.
        SwitchController.objectiveRemove(end.GetComponent<BoxCollider>()!);
        Assert.False(end.ActiveSelf);
    }
}
