/*
 * Checks how a spring part's coil rescales along Z when its rod moves. Part builds base, rod and
 * coil and steps once, which fixes the built distance, so the rod must be in place by then; a test
 * moves the rod, steps again and reads the coil's scale.
 */
using System.Numerics;
using Quorvix.Game.Parts;
using Quorvix.Game.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Parts;

/// <summary>The coil of a spring part follows its rod.</summary>
public sealed class SpringCoilTests
{
    private readonly Scene _scene = new();

    private (SceneObject coil, SceneObject rod) Part(float rodAt)
    {
        SceneObject basePart = _scene.CreateObject("spring");
        SceneObject rod = _scene.CreateObject("joint", basePart);
        rod.LocalPosition = new Vector3(0, rodAt, 0);
        rod.AddComponent<joint>();
        SceneObject coil = _scene.CreateObject("coil", basePart);
        coil.LocalScale = new Vector3(1, 1, 0.3f);
        coil.AddComponent<spring>();
        _scene.Step(0.02f);
        return (coil, rod);
    }

    /// <summary>
    /// Built at 0.4 with a scale of 0.3, a rod at 0.2 gives 0.3 × 0.2 / 0.4 = 0.15, and one at 0.8
    /// gives 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.3f)]
    [InlineData(0.2f, 0.15f)]
    [InlineData(0.8f, 0.6f)]
    public void The_coil_keeps_its_length_at_the_built_distance_and_stretches_in_proportion(float rodMovesTo, float coilLength)
    {
        var (coil, rod) = Part(0.4f);
        rod.LocalPosition = new Vector3(0, rodMovesTo, 0);
        _scene.Step(0.02f);
        Assert.Equal(coilLength, coil.LocalScale.Z, 0.001f);
        Assert.Equal(1f, coil.LocalScale.X);
    }

    [Fact]
    public void A_rod_that_starts_at_the_base_leaves_the_coil_at_its_template_length()
    {
        // A built distance of zero offers no ratio to scale by, so the coil must keep 0.3 and the
        // multiplier must not become infinite or NaN.
        var (coil, rod) = Part(0f);
        rod.LocalPosition = new Vector3(0, 0.5f, 0);
        _scene.Step(0.02f);
        Assert.Equal(0.3f, coil.LocalScale.Z);
        Assert.True(float.IsFinite(coil.GetComponent<spring>()!.scale_multipler));
    }
}
