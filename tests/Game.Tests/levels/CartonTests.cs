/*
 * Checks what cartons do on the ground and on a truck, and how the van reaches its goal. The level
 * ending is read from the active scene's name: still the test scene means nothing has crashed,
 * "Game Over" means a fall was counted. Drop and Land set up a single fall, Loading sets up two
 * trucks with a CartonLoad, and Street gives the van a road graph. The ground in Loading is tagged
 * "Street", so a carton slipping off a truck would end the level, and the scene check there
 * doubles as proof that the load held.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Navigation;
using CargoTown.Engine.Physics;
using CargoTown.Game.Levels;
using CargoTown.Game.Shell;

namespace CargoTown.Game.Tests.Levels;

/// <summary>A carton that falls to the ground ends the level 1.5 s later; the load that puts cartons on the truck; the van that parks.</summary>
public sealed class CartonTests
{
    /// <summary>A ground slab tagged <paramref name="tag"/> (top at y = 0) and a carton dropped onto it from 1 m.</summary>
    private static (GameObject Carton, Rigidbody Body) Drop(ScriptWorld world, string tag)
    {
        world.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), trigger: false, tag);
        var carton = world.Prefab("prefabs/cargo/carton.json", new Vector3(0f, 1f, 0f));
        return (carton, carton.GetComponent<Rigidbody>()!);
    }

    /// <summary>Frames until the carton first rests on the ground.</summary>
    private static int Land(ScriptWorld world, Rigidbody body)
    {
        // Two seconds at most; a drop of 1 m takes about half a second under normal gravity.
        for (var frame = 1; frame <= 120; frame++)
        {
            world.Run();
            // Resting on it, and a step more for the contact to be reported.
            if (body.Transform.Position.Y < 0.05f)
            {
                world.Run(2);
                return frame;
            }
        }
        // Throwing matters for the test that expects nothing to happen, which would otherwise pass
        // with a carton that never touched the ground.
        throw new InvalidOperationException("the carton never landed");
    }

    [Theory]
    [InlineData("Grass")]
    [InlineData("Street")]
    [InlineData("Floor")]
    public void A_carton_on_the_ground_ends_the_level_as_a_crash_one_and_a_half_seconds_later_even_if_lifted_away(string tag)
    {
        using var world = new ScriptWorld(level: 4);
        // A starting value other than 0, so the zero read at the end shows that the crash wiped
        // it.
        world.Runtime.Store.SetInt("Earning", 150);
        var (carton, body) = Drop(world, tag);
        Land(world, body);
        // Picked up straight away and held high above the ground: the fall still counts.
        body.useGravity = false;
        carton.Transform.Position = new Vector3(0f, 10f, 0f);
        // Without gravity or speed the carton hangs where it was put and can't touch the ground
        // again, so the ending can only come from the first fall.
        body.velocity = Vector3.Zero;
        // 1.3 s is short of the 1.5 s delay and the 0.3 s below brings it to 1.6 s, which brackets
        // the moment of the ending.
        world.RunSeconds(1.3f);
        Assert.Equal(ScriptWorld.TestScene, world.Scene.Name);
        world.RunSeconds(0.3f);
        Assert.Equal("Game Over", world.Scene.Name);
        Assert.Equal(0, world.Runtime.Store.GetInt("Earning"));
        Assert.Equal("Crash", world.Runtime.Store.GetString("GameOver"));
    }

    [Fact]
    public void A_carton_resting_on_anything_else_ends_nothing()
    {
        using var world = new ScriptWorld(level: 4);
        var (_, body) = Drop(world, "Untagged");
        Land(world, body);
        // Twice the delay after which a fall would have ended the level.
        world.RunSeconds(3f);
        Assert.Equal(ScriptWorld.TestScene, world.Scene.Name);
        Assert.Equal("", world.Runtime.Store.GetString("GameOver"));
    }

    /// <summary>Two trucks from the game's prefabs, the second in play, and the load for them.</summary>
    private static (CartonLoad Load, GameObject[] Trucks) Loading(ScriptWorld world, int[] levels)
    {
        // This tag is one of those that turn a fallen carton into a crash.
        world.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), trigger: false, "Street");
        var trucks = new[]
        {
            world.Prefab("prefabs/truck1.json", new Vector3(-10f, 0.05f, 0f)),
            world.Prefab("prefabs/truck3.json", new Vector3(10f, 0.05f, 0f), heading: 90f),
        };
        // Leaves the second truck as the one in play, so a load that simply took the first entry
        // would be caught.
        trucks[0].SetActive(false);
        var go = world.Inactive("Cargo Load");
        var load = go.AddComponent<CartonLoad>();
        load.trucks = trucks;
        // Runs parallel to the trucks: the offset at index i is the rack's place on truck i, in
        // that truck's own space.
        load.rackOffsets = new[] { new Vector3(0f, 3.07f, -0.78f), new Vector3(0f, 2.6f, -0.8f) };
        load.levels = levels;
        // Measured from the rack's place, so a carton's spot on the truck is its slot plus the
        // truck's rack offset.
        load.slots = new[] { new Vector3(-0.42f, 0.07f, -0.68f), new Vector3(0.42f, 0.07f, 0.68f) };
        go.SetActive(true);
        return (load, trucks);
    }

    [Fact]
    public void In_a_goods_level_the_truck_in_play_gets_its_rack_and_cartons_in_their_slots_and_they_rest_there()
    {
        using var world = new ScriptWorld(level: 5);
        var (load, trucks) = Loading(world, new[] { 2, 5 });
        // After two frames there must be no cartons yet, after four they must be there; loading
        // earlier would put them where the truck does not stay.
        world.Run(2);
        Assert.Empty(load.Cartons);   // the start location is not settled yet
        world.Run(2);
        Assert.Same(trucks[1], load.Truck);
        Assert.NotNull(trucks[1].Transform.Find("Roof Rack"));
        Assert.Null(trucks[0].Transform.Find("Roof Rack"));
        Assert.Equal(2, load.Cartons.Count);
        // Time enough for a badly placed carton to slide off, hit the ground and end the level.
        world.RunSeconds(3f);
        var t = trucks[1].Transform;
        for (var i = 0; i < 2; i++)
        {
            // Compared in the truck's own space, because this truck stands turned by 90 degrees
            // and away from the origin.
            var local = t.InverseTransformPoint(load.Cartons[i].Transform.Position);
            // For the first carton this gives (-0.42, 2.6 + 0.07, -0.8 - 0.68) = (-0.42, 2.67,
            // -1.48), so its height may lie between 2.57 and 2.72.
            var slot = load.rackOffsets[1] + load.slots[i];
            Assert.Equal(slot.X, local.X, 1);
            Assert.Equal(slot.Z, local.Z, 1);
            Assert.InRange(local.Y, slot.Y - 0.1f, slot.Y + 0.05f);   // sitting on the deck, not sunk into it
        }
        Assert.Equal(ScriptWorld.TestScene, world.Scene.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loading_pops_a_burst_at_each_carton_unless_particles_are_off(bool particles)
    {
        using var world = new ScriptWorld(level: 5);
        // Set before the load exists, so the setting is in force when the bursts go off.
        world.Runtime.Settings.SetBool(GameSettings.ParticlesKey, particles);
        var (load, _) = Loading(world, new[] { 5 });
        world.Run(4);
        var pops = load.GetComponent<CargoPops>()!;
        // The pops are counted even with particles off; the setting only decides whether specks
        // appear.
        Assert.Equal(2, pops.Pops);
        var emitter = pops.CartonEmitter!;
        Assert.Equal(particles ? 2 * CargoPops.Specks : 0, emitter.AliveCount);
        Assert.Equal(0, pops.PizzaEmitter!.AliveCount);
        // With particles off the pool is empty and the loop checks nothing.
        for (var i = 0; i < emitter.Pool.Count; i++)
        {
            // Every speck starts at one of the cartons, and flies out and up from it.
            var from = MathF.Min(Vector3.Distance(emitter.Pool.Position(i), load.Cartons[0].Transform.Position),
                Vector3.Distance(emitter.Pool.Position(i), load.Cartons[1].Transform.Position));
            Assert.InRange(from, 0f, CargoPops.Lift + 0.3f);
            Assert.True(emitter.Pool.Velocity(i).Y > 0f);
        }
        world.RunSeconds(1f);
        Assert.Equal(0, emitter.AliveCount);   // a pop, not a fountain
    }

    [Fact]
    public void A_level_without_goods_loads_nothing()
    {
        using var world = new ScriptWorld(level: 3);
        var (load, trucks) = Loading(world, new[] { 2, 5 });
        // Loading is done by the fourth frame, so ten frames would show any cartons.
        world.Run(10);
        Assert.Empty(load.Cartons);
        Assert.Null(trucks[1].Transform.Find("Roof Rack"));
    }

    [Fact]
    public void A_truck_taken_out_of_play_takes_its_cartons_and_brings_them_back_in_their_slots()
    {
        using var world = new ScriptWorld(level: 2);
        var (load, trucks) = Loading(world, new[] { 2 });
        // The load must be on the truck before the truck is taken away.
        world.RunSeconds(1f);
        trucks[1].SetActive(false);
        world.Run();
        Assert.All(load.Cartons, c => Assert.False(c.ActiveSelf));
        world.RunSeconds(4f);   // longer than a fall takes to end the level
        Assert.Equal(ScriptWorld.TestScene, world.Scene.Name);
        // Moved while it is off, so cartons that returned to their old world positions would miss
        // their slots.
        trucks[1].Transform.Position = new Vector3(30f, 0.05f, 30f);
        trucks[1].SetActive(true);
        world.Run();
        Assert.All(load.Cartons, c => Assert.True(c.ActiveSelf));
        var local = trucks[1].Transform.InverseTransformPoint(load.Cartons[0].Transform.Position);
        // The rack offset of this truck has X = 0, so the slot's X stands alone, while Z needs the
        // offset added.
        Assert.Equal(load.slots[0].X, local.X, 1);
        Assert.Equal(load.slots[0].Z + load.rackOffsets[1].Z, local.Z, 1);
        world.RunSeconds(2f);
        Assert.Equal(ScriptWorld.TestScene, world.Scene.Name);
    }

    [Fact]
    public void A_truck_put_down_elsewhere_takes_its_cartons_but_one_that_drives_leaves_them_to_the_physics()
    {
        using var world = new ScriptWorld(level: 2);
        var (load, trucks) = Loading(world, new[] { 2 });
        world.RunSeconds(1f);
        var truck = trucks[1];
        // Setting the position directly moves the truck in one step, with no drive for the cartons
        // to ride along with, so the load has to carry them over.
        truck.Transform.Position = new Vector3(-40f, 0.05f, 60f);
        world.Run();
        var local = truck.Transform.InverseTransformPoint(load.Cartons[1].Transform.Position);
        Assert.Equal(load.slots[1].X, local.X, 1);
        Assert.Equal(load.slots[1].Z + load.rackOffsets[1].Z, local.Z, 1);
        world.RunSeconds(3f);
        Assert.Equal(ScriptWorld.TestScene, world.Scene.Name);

        // A carton knocked off a truck standing still stays where it fell.
        var carton = load.Cartons[0];
        carton.Transform.Position = truck.Transform.Position + new Vector3(0f, 0.5f, 6f);
        // Three frames give the load the chance to pull the carton back, and are far too few for
        // the crash delay to run out.
        world.Run(3);
        Assert.True(Vector3.Distance(carton.Transform.Position, truck.Transform.Position) > 4f);
    }

    /// <summary>A 9-cell straight street along +z (cells of 10 m, centred on x = 0) as the navigation graph.</summary>
    private static void Street(ScriptWorld world)
    {
        var rows = new string[9];
        for (var i = 0; i < rows.Length; i++) rows[i] = "#";
        world.Runtime.Navigation.SetGraph(NavGraph.FromRoadGrid(rows, 10f, new Vector3(-5f, 0f, 0f)));
    }

    [Fact]
    public void The_van_drives_once_to_its_goal_and_stays_there_though_the_goal_moves_on()
    {
        using var world = new ScriptWorld();
        Street(world);
        var goal = world.Inactive("Goal", new Vector3(0f, 0f, 75f));
        goal.SetActive(true);
        var van = world.Prefab("prefabs/props/delivery-van.json", new Vector3(0f, 0f, 5f));
        // Switched off so that the goal is set before the navigator starts and reads it.
        van.SetActive(false);
        van.GetComponent<targetOnly>()!.target = goal;
        van.SetActive(true);
        // One frame for the goal to be read; moving it sooner would change where the van goes.
        world.Run();
        goal.Transform.Position = new Vector3(0f, 0f, 20f);   // read once, at the start
        world.RunSeconds(20f);
        var at = van.Transform.Position;
        // The van may stop up to 2.5 m from the goal at z = 75; had it followed the moved goal it
        // would be some 55 m off.
        Assert.InRange(Vector3.Distance(at, new Vector3(0f, 0f, 75f)), 0f, 2.5f);
        world.RunSeconds(5f);
        Assert.InRange(Vector3.Distance(van.Transform.Position, at), 0f, 0.05f);
        // The agent still holds the first position exactly, so it was never sent to the new one.
        Assert.Equal(new Vector3(0f, 0f, 75f), van.GetComponent<targetOnly>()!.Agent!.destination);
    }

    [Fact]
    public void Without_a_goal_or_an_agent_the_navigator_does_nothing()
    {
        using var world = new ScriptWorld();
        Street(world);
        // The prefab brings an agent but is given no goal, so no path is asked for and the
        // position stays exactly equal.
        var van = world.Prefab("prefabs/props/delivery-van.json", new Vector3(0f, 0f, 5f));
        world.RunSeconds(2f);
        Assert.False(van.GetComponent<NavMeshAgent>()!.hasPath);
        Assert.Equal(new Vector3(0f, 0f, 5f), van.Transform.Position);

        var bare = world.Inactive("Bare");
        // The opposite case: a goal is set but the object has no agent, which must leave Agent
        // null and run without an exception.
        bare.AddComponent<targetOnly>().target = van;
        bare.SetActive(true);
        world.Run();
        Assert.Null(bare.GetComponent<targetOnly>()!.Agent);
    }
}
