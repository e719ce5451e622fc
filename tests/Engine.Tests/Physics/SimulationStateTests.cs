using System.Numerics;
using CargoTown.Engine.Core;
using CargoTown.Engine.Physics;

namespace CargoTown.Engine.Tests.Physics;

/// <summary>
/// The state hash at the end of a run: the same for two runs that did the same, and different as
/// soon as anything the simulation holds is different, down to one bit of one body's velocity.
/// </summary>
public sealed class SimulationStateTests
{
    // A pile of crates that fall onto the ground and onto each other: bodies in contact with
    // bodies, where the order contacts are solved in shows in the last bits.
    private static PhysicsRig Pile() => new(s =>
    {
        Make.Ground(s);
        for (var i = 0; i < 6; i++)
        {
            Make.Box(s, "Crate " + i, new Vector3(0.3f * (i % 2), 0.6f + 1.05f * i, 0.2f * (i % 3)), new Vector3(1f, 1f, 1f), mass: 10f + i);
        }
    });

    [Fact]
    public void Two_runs_that_do_the_same_hash_alike_and_a_run_that_goes_on_does_not()
    {
        using var a = Pile();
        using var b = Pile();
        a.Run(240);
        b.Run(240);
        Assert.Equal(a.Runtime.State.Compute().ToString(), b.Runtime.State.Compute().ToString());
        var before = a.Runtime.State.Compute().ToString();
        a.Run(1);
        Assert.NotEqual(before, a.Runtime.State.Compute().ToString());
    }

    private static readonly Dictionary<string, Action<PhysicsRig>> ChangeBy = new()
    {
        ["one bit of a crate's velocity"] = r => Nudge(r.Find("Crate 5").GetComponent<Rigidbody>()!),
        ["a value in the store"] = r => r.Runtime.Store.SetInt("Earning", 1),
        ["a random draw"] = r => _ = r.Runtime.Random.Value,
        ["a text in the store"] = r => r.Runtime.Store.SetString("GameOver", "Crash"),
    };

    public static TheoryData<string> Changes() => new(ChangeBy.Keys);

    [Theory]
    [MemberData(nameof(Changes))]
    public void Anything_the_simulation_holds_changes_the_hash(string what)
    {
        var change = ChangeBy[what];
        using var a = Pile();
        using var b = Pile();
        // While the crates still fall: a resting crate's last bit is rightly lost in its contacts.
        a.Run(10);
        b.Run(10);
        change(b);
        b.Run(1);
        a.Run(1);
        Assert.True(a.Runtime.State.Compute().ToString() != b.Runtime.State.Compute().ToString(), $"{what} left the hash as it was");
    }

    [Fact]
    public void The_hash_is_fed_the_exact_bits_but_treats_the_two_zeros_and_every_nan_as_one()
    {
        var plus = new StateHash();
        plus.Add(0f);
        var minus = new StateHash();
        minus.Add(-0f);
        Assert.Equal(plus.ToString(), minus.ToString());
        var nan = new StateHash();
        nan.Add(float.NaN);
        var otherNan = new StateHash();
        otherNan.Add(BitConverter.UInt32BitsToSingle(0xffc00001));
        Assert.Equal(nan.ToString(), otherNan.ToString());
        var one = new StateHash();
        one.Add(1f);
        var next = new StateHash();
        next.Add(MathF.BitIncrement(1f));
        Assert.NotEqual(one.ToString(), next.ToString());
    }

    private static void Nudge(Rigidbody body)
    {
        var v = body.velocity;
        body.velocity = new Vector3(v.X, MathF.BitIncrement(v.Y), v.Z);
    }
}
