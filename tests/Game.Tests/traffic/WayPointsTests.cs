/*
 * Exercises the Way_Points follower on small paths built in code, together with PathWay, which
 * supplies its nodes, and DisableWayPoints, which switches it off. Path creates the nodes and
 * activates their root, which fills the nodes array; Follower reads that array, so Path has to be
 * called first. The tests choose speed and turn speed to isolate one rule, run a few frames and
 * compare the node index, target, position or clip state.
 */
using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Rendering;
using CargoTown.Game.Tests.Vehicles;
using CargoTown.Game.Traffic;

namespace CargoTown.Game.Tests.Traffic;

/// <summary>The waypoint follower's move clamp, node reach, circular wrap, path switching and hand-over.</summary>
public sealed class WayPointsTests
{
    private static PathWay Path(VehicleWorld world, bool circular, params Vector3[] points)
    {
        // The root stays inactive until its nodes exist, because PathWay collects them when it is
        // activated.
        var root = world.Inactive("Path", Vector3.Zero);
        for (var i = 0; i < points.Length; i++)
        {
            var node = world.Scene.CreateObject("N" + i, root.Transform);
            node.Transform.Position = points[i];
        }
        var path = root.AddComponent<PathWay>();
        path.isCircular = circular;
        root.SetActive(true);
        return path;
    }

    private static Way_Points Follower(VehicleWorld world, PathWay path, Vector3 at, float speed, float turnSpeed, int index = 0,
        string name = "Car", Transform? parent = null)
    {
        // Set up while inactive so the fields are in place when the component wakes;
        // currentNodeIndex and objectToMoveTowards must name the same node.
        var go = world.Inactive(name, at, parent);
        var f = go.AddComponent<Way_Points>();
        f.path = path;
        f.speed = speed;
        f.turnSpeed = turnSpeed;
        f.currentNodeIndex = index;
        f.objectToMoveTowards = path.nodes[index];
        go.SetActive(true);
        return f;
    }

    [Fact]
    public void The_path_collects_its_active_descendants_in_hierarchy_order()
    {
        using var world = new VehicleWorld();
        var path = Path(world, false, new Vector3(0, 0, 10), new Vector3(0, 0, 20));
        // G is a child of N0, so hierarchy order is depth first: it comes before N1, although it
        // was created after it.
        var grand = world.Scene.CreateObject("G", path.nodes[0]!.Transform);
        var off = world.Scene.CreateObject("Off", path.Transform);
        off.SetActive(false);
        // Switching the object off and on again makes the newly added PathWay collect afresh; the
        // first one's array is emptied and the check reads the second.
        path.GameObject.SetActive(false);
        path.nodes = Array.Empty<GameObject?>();
        var again = path.GameObject.AddComponent<PathWay>();
        path.GameObject.SetActive(true);
        Assert.Equal(new[] { "N0", "G", "N1" }, Array.ConvertAll(again.nodes, n => n!.Name));
    }

    /// <summary>
    /// The step is the smaller of speed × dt and 1: 200 / 60 is about 3.3 and 10 × 0.2 is 2, both
    /// cut to 1, while 30 / 60 gives 0.5 and 1 × 0.25 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(200f, 1f / 60f, 1f)]   // a huge factor still moves one unit a frame
    [InlineData(30f, 1f / 60f, 0.5f)]
    [InlineData(10f, 0.2f, 1f)]        // a long frame is clamped too
    [InlineData(1f, 0.25f, 0.25f)]
    public void Each_frame_moves_forward_by_speed_times_frame_time_at_most_one_unit(float speed, float dt, float expected)
    {
        using var world = new VehicleWorld();
        var path = Path(world, false, new Vector3(0, 0, 100), new Vector3(0, 0, 200));
        var f = Follower(world, path, Vector3.Zero, speed, 5f);
        world.Run(1, dt);
        Assert.Equal(expected, f.Transform.Position.Z, 4);
        Assert.Equal(0f, f.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(1.99f, 1)]
    [InlineData(2.0f, 0)]
    [InlineData(2.5f, 0)]
    public void A_node_counts_as_reached_only_closer_than_two_units(float distance, int expectedIndex)
    {
        using var world = new VehicleWorld();
        var path = Path(world, false, new Vector3(distance, 0, 0), new Vector3(0, 0, 50));
        // Speed and turn speed of zero keep the follower at the origin, so the distance to N0 is
        // exactly the one given; 2.0 itself does not count as reached.
        var f = Follower(world, path, Vector3.Zero, 0f, 0f);
        world.Run(1);
        Assert.Equal(expectedIndex, f.currentNodeIndex);
        Assert.Same(path.nodes[expectedIndex], f.objectToMoveTowards);
    }

    [Theory]
    [InlineData(true, 0, "N0")]    // wraps as soon as the last index is reached: N4 is never a target
    [InlineData(false, 4, "N4")]
    public void Reaching_the_second_to_last_node_wraps_only_on_a_circular_path(bool circular, int expectedIndex, string expectedTarget)
    {
        using var world = new VehicleWorld();
        var pts = new[] { new Vector3(0, 0, 20), new Vector3(20, 0, 20), new Vector3(20, 0, 0), new Vector3(10, 0, -10), new Vector3(0, 0, -20) };
        var path = Path(world, circular, pts);
        // Standing on N3, the follower reaches it in the first frame and the index goes to 4, the
        // last; a circular path turns that into 0 in the same frame.
        var f = Follower(world, path, pts[3], 0f, 0f, index: 3);
        world.Run(1);
        Assert.Equal(expectedIndex, f.currentNodeIndex);
        Assert.Equal(expectedTarget, f.objectToMoveTowards!.Name);
    }

    [Fact]
    public void At_the_end_of_an_open_path_the_index_stays_on_the_last_node()
    {
        using var world = new VehicleWorld();
        // N1 is only 1 unit away, so it is within reach in each of the three frames, and an index
        // that advanced without a limit would run past the array.
        var path = Path(world, false, new Vector3(0, 0, 50), new Vector3(0, 0, 1));
        var f = Follower(world, path, Vector3.Zero, 0f, 0f, index: 1);
        world.Run(3);
        Assert.Equal(1, f.currentNodeIndex);
        Assert.Equal("N1", f.objectToMoveTowards!.Name);
    }

    [Fact]
    public void A_new_path_stands_still_until_a_start_node_and_an_unknown_name_keeps_the_node()
    {
        using var world = new VehicleWorld();
        var first = Path(world, false, new Vector3(0, 0, 100));
        var second = Path(world, false, new Vector3(50, 0, 0), new Vector3(60, 0, 0));
        var f = Follower(world, first, Vector3.Zero, 30f, 5f);
        // setNewPath aims at the new path's first node but holds the follower until
        // setCustomStartNode is called.
        f.setNewPath(second);
        Assert.Same(second.nodes[0], f.objectToMoveTowards);
        world.Run(5);
        Assert.Equal(Vector3.Zero, f.Transform.Position);

        var stranger = world.Scene.CreateObject("Nowhere");
        // A node outside the path leaves the index as it was, yet the call still releases the
        // follower to move.
        f.setCustomStartNode(stranger);
        Assert.Equal(0, f.currentNodeIndex);
        world.Run(1);
        Assert.True(f.Transform.Position.Length() > 0.1f);

        f.setCustomStartNode(second.nodes[1]!);
        Assert.Equal(1, f.currentNodeIndex);
        Assert.Same(second.nodes[1], f.objectToMoveTowards);
    }

    [Theory]
    [InlineData("LION", "run", true)]
    [InlineData("Deer new2", "RunLoop", true)]
    [InlineData("Wolf", "Run", true)]
    [InlineData("Car", "run", false)]
    public void Animals_play_their_run_clip_by_name_even_while_standing(string name, string clip, bool plays)
    {
        using var world = new VehicleWorld();
        var path = Path(world, false, new Vector3(0, 0, 100));
        var go = world.Inactive(name, Vector3.Zero);
        var anim = go.AddComponent<Animation>();
        // With automatic play off, the clip has to be started by the follower script, which goes
        // by the object's name: Car has a run clip too, but it does not play.
        anim.playAutomatically = false;
        anim.AddClip(new AnimationClip(clip, 1f, AnimationClip.WrapMode.Loop));
        var f = go.AddComponent<Way_Points>();
        f.path = path;
        go.SetActive(true);
        f.setNewPath(path);
        world.Run(2);
        Assert.Equal(plays, anim.IsPlaying(clip));
    }

    [Fact]
    public void The_hand_over_stops_a_follower_on_a_child_after_its_time_and_enables_the_animation()
    {
        using var world = new VehicleWorld();
        var path = Path(world, false, new Vector3(0, 0, 100));
        var root = world.Inactive("Herd", Vector3.Zero);
        var anim = root.AddComponent<Animation>();
        var d = root.AddComponent<DisableWayPoints>();
        d.time = 0.5f;
        // The child is activated here but stays asleep under the inactive root, so follower and
        // hand-over wake together.
        var f = Follower(world, path, Vector3.Zero, 6f, 1f, parent: root.Transform);
        root.SetActive(true);
        world.Run(2);
        Assert.False(anim.Enabled);
        Assert.True(f.Enabled);
        world.Run(40);
        Assert.False(f.Enabled);
        Assert.True(anim.Enabled);
        var stopped = f.Transform.Position;
        world.Run(10);
        Assert.Equal(stopped, f.Transform.Position);
    }

    [Theory]
    [InlineData("BEAR", "run")]
    [InlineData("Wolf", "Run")]
    public void A_follower_halted_in_a_hurdle_holds_still_with_its_clip_frozen_then_drives_on(string name, string clip)
    {
        using var world = new VehicleWorld();
        var path = Path(world, false, new Vector3(0, 0, 100));
        var go = world.Inactive(name, Vector3.Zero);
        var anim = go.AddComponent<Animation>();
        anim.playAutomatically = false;
        // The clip is long, so its time does not loop back to zero within the 30 frames run here
        // and the final comparison can expect a larger value.
        anim.AddClip(new AnimationClip(clip, 10f, AnimationClip.WrapMode.Loop));
        var f = go.AddComponent<Way_Points>();
        f.path = path;
        f.speed = 6f;
        f.turnSpeed = 1f;
        f.objectToMoveTowards = path.nodes[0];
        go.SetActive(true);
        world.Run(5);

        f.Enabled = false;          // what the player's truck does on entering the hurdle volume
        var where = go.Transform.Position;
        var pose = anim[clip]!.time;
        world.Run(20);
        Assert.Equal(where, go.Transform.Position);
        Assert.Equal(pose, anim[clip]!.time);

        f.Enabled = true;           // and on leaving it
        world.Run(5);
        Assert.True(go.Transform.Position.Z > where.Z + 0.4f);
        Assert.True(anim[clip]!.time > pose);
    }
}
