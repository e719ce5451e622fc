using System.Numerics;
using CargoTown.Engine.Core;

namespace CargoTown.Engine.Tests.Core;

public class MathUtilTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(80f, 270f, 5f)]
    [InlineData(0f, 180f, 0f)]
    public void Euler_angles_survive_a_round_trip_through_a_rotation(float x, float y, float z)
    {
        var q = MathUtil.FromEuler(x, y, z);
        var back = MathUtil.FromEuler(MathUtil.ToEuler(q));
        // Same rotation: the quaternions agree up to sign.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathUtil.ToEuler(q)}");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Pitch down 90° then yaw 90°: forward ends pointing straight down either way, but the
        // object's up must end along +x only if the yaw is applied last.
        var q = MathUtil.FromEuler(90f, 90f, 0f);
        var up = Vector3.Transform(Vector3.UnitY, q);
        Assert.True(Vector3.Distance(Vector3.UnitX, up) < 1e-4f, up.ToString());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 0f, 4f, 5f)]
    [InlineData(0f, 0f, 0f, 3f, 100f, 4f, 5f)]      // height does not count
    [InlineData(3f, -7f, 4f, 0f, 9f, 0f, 5f)]       // either way round
    [InlineData(-2f, 1f, -2f, -2f, 1f, -2f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 12f, 0f, 0f)]       // straight above
    [InlineData(1e4f, 0f, 1e4f, 1e4f, 0f, -1e4f, 2e4f)]
    public void Flat_distance_is_measured_across_the_ground(float ax, float ay, float az, float bx, float by, float bz, float metres)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        Assert.Equal(metres, MathUtil.FlatDistance(a, b), 4);
        // Bit for bit the same both ways round and as the flat length of the difference.
        Assert.Equal(MathUtil.FlatDistance(a, b), MathUtil.FlatDistance(b, a));
        Assert.Equal(MathUtil.FlatDistance(a, b), MathUtil.FlatLength(b - a));
    }

    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-90f, 90f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void Delta_angle_takes_the_short_way_round(float a, float b, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(a, b), 4);

    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    public void Wrap360_keeps_angles_in_one_turn(float input, float expected) =>
        Assert.Equal(expected, MathUtil.Wrap360(input), 4);
}
