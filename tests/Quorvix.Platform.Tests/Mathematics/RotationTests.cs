/*
 * Pins the rotation conventions the platform relies on: angles in degrees, +Z forward, +X right,
 * +Y up, and Euler turns applied about Z, then X, then Y. Quaternions from Euler, LookRotation and
 * Nlerp are checked through the directions they produce or the angle between two rotations.
 * Comparing that way matters because q and -q, and some differing Euler triples, are the same
 * rotation.
 */
using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Tests.SceneGraph;

namespace Quorvix.Platform.Tests.Mathematics;

public class RotationTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // turning right about Y
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitching about X tilts forward down
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(0, 0, 90, 0, 0, 1)]   // roll leaves forward alone
    public void EulerTurnsForwardAsTheBasisSays(float x, float y, float z, float fx, float fy, float fz) =>
        HierarchyTests.AssertNear(new Vector3(fx, fy, fz), Rotations.Forward(Rotations.Euler(x, y, z)));

    [Fact]
    public void RollAboutZTurnsRightTowardsUp() =>
        HierarchyTests.AssertNear(Vector3.UnitY, Rotations.Right(Rotations.Euler(0, 0, 90)));

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // In System.Numerics the right-hand factor of a quaternion product acts first, so this
        // turns about Z by 10, then X by 20, then Y by 30.
        Quaternion composed = Rotations.Euler(0, 30, 0) * Rotations.Euler(20, 0, 0) * Rotations.Euler(0, 0, 10);
        Assert.True(Rotations.Angle(composed, Rotations.Euler(20, 30, 10)) < 1e-3f);
    }

    /// <summary>
    /// The last assertion compares angles one by one, so the rows stay within the ranges ToEuler
    /// returns: 300 must come back as 300, not -60.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 350)]
    [InlineData(300, 45, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(45, 135, 270)]
    public void EulerRoundTripsThroughQuaternions(float x, float y, float z)
    {
        Quaternion q = Rotations.Euler(x, y, z);
        Vector3 e = Rotations.ToEuler(q);
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.05f, $"{e}");
        HierarchyTests.AssertNear(new Vector3(x, y, z), e, 0.05f);
    }

    /// <summary>
    /// At a pitch of 90 the Y and Z turns share one axis and only y - z counts: (90, 40, 0) and
    /// (90, 50, 10) are the same rotation. Hence the rotations are compared, not the angles.
    /// </summary>
    [Fact]
    public void StraightDownKeepsHeadingInY()
    {
        Vector3 e = Rotations.ToEuler(Rotations.Euler(90, 40, 0));
        Assert.True(Rotations.Angle(Rotations.Euler(90, 40, 0), Rotations.Euler(e)) < 0.05f, $"{e}");
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0.2f, -0.9f, 0.3f)]
    public void LookRotationPointsForwardAndKeepsUpUpwards(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        Quaternion q = Rotations.LookRotation(dir, Vector3.UnitY);
        HierarchyTests.AssertNear(dir, Rotations.Forward(q));
        Assert.True(Rotations.Up(q).Y > 0);
        HierarchyTests.AssertNear(Vector3.Cross(Rotations.Right(q), Rotations.Up(q)), Rotations.Forward(q));
    }

    [Fact]
    public void LookRotationSurvivesForwardParallelToUp() =>
        HierarchyTests.AssertNear(Vector3.UnitY, Rotations.Forward(Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY)));

    [Fact]
    public void NlerpTakesTheShortWayAndStaysNormalised()
    {
        Quaternion a = Rotations.Euler(0, 10, 0);
        // Blending the raw values without flipping a sign would end near 210 degrees, not 30. An
        // unnormalised average of the aligned pair would have length cos 10° = 0.985, which the
        // length check rejects.
        Quaternion b = -Rotations.Euler(0, 50, 0); // same rotation, opposite sign
        Quaternion mid = Rotations.Nlerp(a, b, 0.5f);
        Assert.Equal(1f, mid.Length(), 4);
        Assert.True(Rotations.Angle(mid, Rotations.Euler(0, 30, 0)) < 0.1f);
    }
}
