/*
 * Fixes the rotation conventions that the engine's math relies on: angles in degrees, a
 * left-handed world with +Z forward, and Euler turns applied in the order Z, X, Y. Known turns of
 * the axes pin the signs, and round trips between Euler angles and quaternions check that the
 * conversions agree with each other. Results are compared with tolerances, since they pass through
 * floating-point trigonometry.
 */
using System.Numerics;

namespace Squadfire.Engine.Tests.Mathematics;

public class VectorMathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> AxisTurns => new()
    {
        // rotation, direction, where the direction ends up
        { new(0, 90, 0), VectorMath.Forward, VectorMath.Right },   // positive yaw turns +Z toward +X
        { new(0, 90, 0), VectorMath.Right, VectorMath.Back },
        { new(90, 0, 0), VectorMath.Forward, VectorMath.Down },    // positive pitch looks down
        { new(0, 0, 90), VectorMath.Right, VectorMath.Up },
        { new(0, -90, 0), VectorMath.Forward, VectorMath.Left },
    };

    [Theory]
    [MemberData(nameof(AxisTurns))]
    public void Euler_turns_the_axes_like_the_left_handed_world(Vector3 euler, Vector3 direction, Vector3 expected) =>
        Near(expected, VectorMath.Euler(euler).Rotate(direction));

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var e = new Vector3(30, 50, 70);
        // The rightmost factor of a quaternion product acts first, so this reads backwards: Z,
        // then X, then Y.
        var composed = VectorMath.AngleAxis(e.Y, VectorMath.Up) * VectorMath.AngleAxis(e.X, VectorMath.Right) * VectorMath.AngleAxis(e.Z, VectorMath.Forward);
        Assert.True(VectorMath.Angle(composed, VectorMath.Euler(e)) < 0.01f);
    }

    /// <summary>
    /// Results are wrapped into one turn: -30 becomes 330, and -400 + 720 gives 320.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-30, 45, -60, 330, 45, 300)]
    [InlineData(0, 270, 0, 0, 270, 0)]
    [InlineData(45, 180, 90, 45, 180, 90)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, -400, 0, 0, 320, 0)]
    [InlineData(89, 10, 5, 89, 10, 5)]
    public void Euler_angles_round_trip_into_0_to_360(float x, float y, float z, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), VectorMath.Euler(x, y, z).ToEuler(), 0.01f);

    /// <summary>
    /// At or beyond 90 degrees of pitch, several angle triples describe one rotation, so the
    /// rotations are compared and not the numbers.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 0)]
    [InlineData(-90, 10, 40)]
    [InlineData(120, 0, 0)]
    [InlineData(180, 90, 180)]
    public void Angles_with_another_reading_give_back_the_same_rotation(float x, float y, float z)
    {
        var q = VectorMath.Euler(x, y, z);
        var back = VectorMath.Euler(q.ToEuler());
        Assert.True(VectorMath.Angle(q, back) < 0.05f, $"{q.ToEuler()} is not the rotation ({x}, {y}, {z})");
    }

    /// <summary>
    /// Includes straight up and straight down, where the direction is parallel to the up axis and a
    /// plain cross product would be zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(-3, 2, -5)]
    public void Look_rotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        Near(dir, VectorMath.LookRotation(dir).Rotate(VectorMath.Forward));
    }

    /// <summary>
    /// From 10 to 350 is 340, less 360 gives -20. A half turn comes out as +180, even for 90 to
    /// -90.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(90, -90, 180)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);
}
