/*
 * Drives a two-lamp car through the scripted input and reads the lamps back from the scene. The
 * constructor rebuilds the rig's car from a record with both lamps added, so the tests share that
 * car and can look its parts up by block id. Two tests enter play and work the on-screen button or
 * the brake key, while the other two call the lamp's components directly without entering play.
 * Lit gives the common verdict, and BulbDrawnMerged checks separately what the merged body mesh
 * draws.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Parts;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Input;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Play;

/// <summary>A car with a headlight on its front block and a brake light on its back block, lit by the play screen and the brake.</summary>
public sealed class LightTests : IDisposable
{
    private readonly CarRig _car = new(wheels: true, roles: true);

    public LightTests()
    {
        // The lamps must be in the record before CreateCreation builds from it. The three frames
        // afterwards let the build finish before a test looks up a part.
        ConstructionSave record = CarRig.Record(wheels: true, roles: true);
        record.blocks!.Add(CarRig.Block("headlight", "headlight0", new Vector3(0, 1, 1)));
        record.blocks.Add(CarRig.Block("brake_light", "brakelight", new Vector3(0, 1, -1)));
        _car.Cons.CreateCreation(_car.Car, record);
        _car.Game.Host.Run(3);
    }

    public void Dispose() => _car.Dispose();

    private Light Lamp(string id) => _car.Part(id).GetComponentInChildren<Light>(includeInactive: true)!;

    /// <summary>
    /// Both the light and the visible bulb must be active for a lamp to count as lit, so a test for
    /// darkness passes as soon as one of them is off. The lookup in Lamp includes inactive objects,
    /// since a dark lamp would otherwise not be found.
    /// </summary>
    private bool Lit(string id) => Lamp(id).Owner.ActiveInHierarchy && _car.Part(id).Find("bulb")!.ActiveInHierarchy;

    private void Play()
    {
        _car.Game.Click(_car.Game.Ui("constructor/building/play"));
        _car.Game.Host.RunSeconds(0.5f);
        Assert.True(_car.Car.inited);
    }

    [Fact]
    public void The_lights_button_switches_the_headlight_and_the_brake_lights_the_brake_light()
    {
        Play();
        Assert.False(Lit("headlight0"));
        Assert.False(Lit("brakelight"));
        // A lamp shines along its part's front, slightly down onto the road.
        Vector3 beam = Lamp("headlight0").Direction;
        Assert.True(beam.Z > 0.9f && beam.Y < 0f, $"the headlight shines along {beam}");

        _car.Game.Click(_car.Game.Ui("controls/lights"));
        Assert.True(Lit("headlight0"));
        Assert.False(Lit("brakelight"));
        Assert.Contains(Lamp("headlight0"), LocalLights());

        _car.Hold(KeyCode.S);
        _car.Game.Host.Run(2);
        Assert.True(Lit("brakelight"));
        _car.Release(KeyCode.S);
        _car.Game.Host.Run(2);
        Assert.False(Lit("brakelight"));

        _car.Game.Click(_car.Game.Ui("controls/lights"));
        Assert.False(Lit("headlight0"));
        Assert.DoesNotContain(Lamp("headlight0"), LocalLights());
    }

    [Fact]
    public void A_bulb_merged_into_its_body_while_lit_goes_dark_with_the_lights_off()
    {
        Play();
        _car.Game.Click(_car.Game.Ui("controls/lights"));
        // A block shot off merges the body anew, now with the lit bulb in it.
        _car.Game.Scene.Destroy(_car.Part("cubeBack00"));
        _car.Game.Host.Run(2);
        Assert.True(BulbDrawnMerged());

        _car.Game.Click(_car.Game.Ui("controls/lights"));
        _car.Game.Host.Run(2);
        Assert.False(Lit("headlight0"));
        Assert.False(BulbDrawnMerged());
    }

    // Every corner of the bulb among the vertices some shown merged mesh draws.
    private bool BulbDrawnMerged()
    {
        // The two meshes have different local frames, so corners are compared in world space.
        // Rounding to three decimals absorbs float noise: 1.00004 and 0.99996 both become 1.000.
        MeshRenderer bulb = _car.Part("headlight0").Find("bulb")!.GetComponent<MeshRenderer>()!;
        static string Key(Vector3 v) => $"{MathF.Round(v.X, 3):F3} {MathF.Round(v.Y, 3):F3} {MathF.Round(v.Z, 3):F3}";
        HashSet<string> corners = [.. bulb.Mesh!.Vertices.Select(v => Key(bulb.Owner.TransformPoint(v)))];
        return _car.Car.Owner.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.IsVisible && r.Owner.Name == combine_childs.CombinedName)
            .Any(r => corners.IsSubsetOf(r.Mesh!.Vertices.Select(v => Key(r.Owner.TransformPoint(v)))));
    }

    private List<Light> LocalLights()
    {
        List<Light> lights = [];
        // Light.Local adds its choice to the list passed in, so a fresh list is made for each
        // call.
        Light.Local(_car.Game.Scene.FindObjectsOfType<Light>(), Vector3.Zero, 32, lights);
        return lights;
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.2f, true)]
    [InlineData(-1f, true)]
    public void A_lamp_lights_above_a_small_level(float level, bool lit)
    {
        light_bulb lamp = _car.Part("headlight0").GetComponent<light_bulb>()!;
        // Magnitude decides, not sign: 0.05 stays dark while 0.2 and -1 light the lamp, which puts
        // the threshold somewhere from 0.05 up to 0.2.
        lamp.SetLit(level);
        Assert.Equal(lit, Lit("headlight0"));
        Assert.Equal(lit, lamp.is_on);
        lamp.SetLit(0);
        Assert.False(Lit("headlight0"));
    }

    [Fact]
    public void Its_control_lights_the_lamp_on_a_press_of_either_sense_and_darkens_it_on_release()
    {
        object_control control = _car.Part("headlight0").GetComponent<object_control>()!;
        // The negative sense is the one worth testing, because a plain check for a positive
        // direction would leave the lamp dark.
        control.Move(-1);
        Assert.True(Lit("headlight0"));
        control.Stop();
        Assert.False(Lit("headlight0"));
    }
}
