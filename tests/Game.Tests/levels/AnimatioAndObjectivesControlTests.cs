/*
 * Drives tagged bodies through a delivery trigger and checks how the delivery is counted, when the
 * HUD and animations switch, and which burst pops. World builds the level: animations, a target
 * group, a HUD and the trigger point wired to them. Pass sends one body through in 60 frames, and
 * the tests then run further frames to land just before or after a delay. Because the delay starts
 * when the body enters the volume, part of it has already gone by when Pass returns.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Game.Levels;

namespace CargoTown.Game.Tests.Levels;

/// <summary>Delivery points: counted at once, or after the delivery animation for a carton.</summary>
public sealed class AnimatioAndObjectivesControlTests
{
    private sealed class World : IDisposable
    {
        /// <summary>
        /// The number of targets decides how a delivery ends: with 0 there is nothing left to
        /// deliver to, which the last-delivery test uses.
        /// </summary>
        public World(int targets = 3)
        {
            Level = new LevelWorld(level: 1);
            var anims = Level.Empty(TargetObjectives.PizzaAnimationsName);
            Animations = new[] { Level.Empty("Anim 0", parent: anims.Transform), Level.Empty("Anim 1", parent: anims.Transform) };
            // Root and point are built inactive and switched on only once their children and
            // fields are in place, so the components don't start half wired.
            var root = Level.Inactive("Objectives", tag: "Objectives");
            var group = Level.Inactive("Level 1", parent: root.Transform);
            for (var i = 0; i < targets; i++) Level.Empty("Destination", parent: group.Transform);
            Objectives = root.AddComponent<TargetObjectives>();
            root.SetActive(true);
            Hud = Level.Empty("HUD");
            // The volume is 2 m deep around z = 10, so it spans z 9 to 11.
            var point = Level.Inactive("Delivery Point", new Vector3(0f, 0f, 10f));
            Level.AddBox(point, new Vector3(4f, 4f, 2f), trigger: true);
            Control = point.AddComponent<AnimatioAndObjectivesControl>();
            Control.objectives = Objectives;
            Control.hud = Hud;
            point.SetActive(true);
            // One frame for the components to start before a test sends anything in.
            Level.Run();
        }

        public LevelWorld Level { get; }
        public GameObject[] Animations { get; }
        public TargetObjectives Objectives { get; }
        public GameObject Hud { get; }
        public AnimatioAndObjectivesControl Control { get; }

        /// <summary>A body of <paramref name="tag"/> driven through the point.</summary>
        public void Pass(string tag)
        {
            // Starts at z = 5 and covers 10 m in 60 frames, ending at z = 15, past the volume. A
            // body 0.6 m across touches the near face at z = 9 after about 3.7 m, near frame 22.
            var body = Level.Body(tag + " body", new Vector3(0f, 0f, 5f), tag, size: 0.6f);
            for (var i = 0; i < 60; i++)
            {
                // Set anew each frame so that nothing the physics does can slow the body down and
                // shift the moment of entry.
                body.velocity = new Vector3(0f, 0f, 10f);
                Level.Run();
            }
            body.GameObject.SetActive(false);
        }

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void Anything_but_a_carton_is_counted_at_once()
    {
        using var w = new World();
        w.Pass("Truck");
        Assert.Equal(1, w.Objectives.count);
        Assert.True(w.Hud.ActiveSelf);
        Assert.All(w.Animations, a => Assert.False(a.ActiveSelf));
        // The burst belongs to cartons; another body is counted without one.
        Assert.Equal(0, w.Control.GetComponent<CargoPops>()!.Pops);
    }

    [Fact]
    public void A_carton_plays_the_next_animation_with_the_HUD_hidden_and_is_counted_three_seconds_later()
    {
        using var w = new World();
        w.Pass("cargodel");   // one second of driving
        Assert.Equal(0, w.Objectives.count);
        Assert.False(w.Hud.ActiveSelf);
        Assert.True(w.Animations[0].ActiveSelf);
        // The pizza pops where it came in, in the pizza's colours.
        var pops = w.Control.GetComponent<CargoPops>()!;
        Assert.Equal(1, pops.Pops);
        Assert.Equal(0, pops.CartonEmitter!.AliveCount);
        // Entry near frame 22 plus 180 frames puts the count near frame 202; 60 + 150 = 210 is
        // just past it.
        w.Level.Run(150);
        Assert.Equal(1, w.Objectives.count);
        Assert.True(w.Hud.ActiveSelf);
        Assert.False(w.Animations[0].ActiveSelf);
        // The index moves on when the delivery ends, not when its animation starts.
        Assert.Equal(1, w.Control.AnimationIndex);
    }

    [Fact]
    public void Two_cartons_within_three_seconds_show_the_same_animation_and_count_two()
    {
        using var w = new World();
        w.Pass("cargodel");
        // The second carton enters near frame 82, before the first delivery ends near 202, so the
        // index is still 0 and the same animation serves both.
        w.Pass("cargodel");
        Assert.True(w.Animations[0].ActiveSelf);
        Assert.False(w.Animations[1].ActiveSelf);
        // 120 + 200 = 320 frames, past the second count near frame 262.
        w.Level.Run(200);
        Assert.Equal(2, w.Objectives.count);
    }

    [Fact]
    public void After_the_last_delivery_its_animation_stays_and_the_animation_event_ends_a_delivery_two_seconds_on()
    {
        using var w = new World(targets: 0);
        w.Pass("cargodel");
        w.Level.Run(150);
        Assert.Equal(1, w.Objectives.count);
        Assert.True(w.Animations[0].ActiveSelf);
        // With no target left the index does not advance, and the animation stays on instead of
        // being switched off.
        Assert.Equal(0, w.Control.AnimationIndex);

        // The argument does not set the delay: the count comes after 120 frames, so it is still
        // missing at 100 and there at 130.
        w.Control.PizzaAnim(99f);
        w.Level.Run(100);
        Assert.Equal(1, w.Objectives.count);
        w.Level.Run(30);
        Assert.Equal(2, w.Objectives.count);
    }

    [Fact]
    public void A_delivered_pizza_pops_a_burst_where_it_came_in()
    {
        using var w = new World();
        var pops = w.Control.GetComponent<CargoPops>()!;
        var body = w.Level.Body("cargodel body", new Vector3(0f, 0f, 5f), "cargodel", size: 0.6f);
        // Stops in the frame of the burst, so the body still stands where it came in and the
        // specks have hardly moved.
        for (var i = 0; i < 60 && pops.Pops == 0; i++)
        {
            body.velocity = new Vector3(0f, 0f, 10f);
            w.Level.Run();
        }
        Assert.Equal(1, pops.Pops);
        var emitter = pops.PizzaEmitter!;
        Assert.Equal(CargoPops.Specks, emitter.AliveCount);
        Assert.Equal(0, pops.CartonEmitter!.AliveCount);
        for (var i = 0; i < emitter.Pool.Count; i++) Assert.InRange(Vector3.Distance(emitter.Pool.Position(i), body.Transform.Position), 0f, CargoPops.Lift + 0.4f);
    }
}
