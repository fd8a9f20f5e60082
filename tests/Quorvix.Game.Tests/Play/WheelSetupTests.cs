using Quorvix.Game.Controls;
using Quorvix.Game.Editor;
using Quorvix.Game.Editor.Tools;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Play;

/// <summary>The wheel roles, picked and flipped on the car in the 3D view, and the highlight that shows them.</summary>
public sealed class WheelSetupTests : IDisposable
{
    private readonly CarRig _car = new();

    public void Dispose() => _car.Dispose();

    private constructor Cons => _car.Cons;

    private Color TintOf(string id) => _car.Part(id).Find("hub/mesh/tyre")!.GetComponent<MeshRenderer>()!.Material.Color;

    [Theory]
    [InlineData(WheelType.netral, true, WheelType.lead, true)]
    [InlineData(WheelType.stering, true, WheelType.stergnlead, true)]
    [InlineData(WheelType.lead, true, WheelType.netral, false)]
    [InlineData(WheelType.stergnlead, true, WheelType.stering, false)]
    [InlineData(WheelType.netral, false, WheelType.stering, true)]
    [InlineData(WheelType.stering, false, WheelType.netral, false)]
    [InlineData(WheelType.lead, false, WheelType.stergnlead, true)]
    [InlineData(WheelType.stergnlead, false, WheelType.lead, false)]
    public void A_pick_toggles_one_half_of_the_role_and_tints_the_wheel(WheelType before, bool driven, WheelType after, bool green)
    {
        _car.Wheel(CarRig.BackLeft).type = before;
        Cons.OpenCarControlsEditor();
        if (driven) Cons.OpenMotorWheelsEditor();
        else Cons.OpenWheelsSterringEditor();
        _car.ClickOnWheel(CarRig.BackLeft);
        Assert.Equal(after, _car.Wheel(CarRig.BackLeft).type);
        Assert.Equal(green ? WheelSetupTool.RoleOn : WheelSetupTool.RoleOff, TintOf(CarRig.BackLeft));
    }

    [Fact]
    public void Closing_the_driven_wheel_editor_gives_every_wheel_its_material_and_layer_back()
    {
        var before = _car.Car.Owner.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r, r => (r.SharedMaterial, r.Owner.Layer));
        Cons.OpenCarControlsEditor();
        Cons.OpenMotorWheelsEditor();
        _car.ClickOnWheel(CarRig.FrontLeft);
        Assert.Equal(WheelSetupTool.RoleOn, TintOf(CarRig.FrontLeft));
        Cons.CloseMotorWheelsEditor();
        foreach (var (r, (material, layer)) in before)
        {
            Assert.Same(material, r.SharedMaterial);
            Assert.Equal(layer, r.Owner.Layer);
        }
        Assert.Empty(Cons.painted_objs_material_colors);
    }

    [Theory]
    [InlineData(1, -1, 1)]
    [InlineData(5, 1, -1)]
    [InlineData(0, 1, -1)]
    public void A_tapped_marker_flips_the_drive_sense_and_shows_it(int start, int first, int second)
    {
        _car.Wheel(CarRig.FrontRight).direction = start;
        Cons.OpenCarControlsEditor();
        Cons.OpenWheelsDirectionEditor();
        _car.Game.Host.Run(1);
        indicator marker = _car.Part(CarRig.FrontRight).GetComponentInChildren<indicator>()!;
        _car.ClickOn(marker.Owner);
        Assert.Equal(first, _car.Wheel(CarRig.FrontRight).direction);
        Assert.Same(first > 0 ? marker.right_material : marker.left_material, marker.rend!.SharedMaterial);
        _car.ClickOn(marker.Owner);
        Assert.Equal(second, _car.Wheel(CarRig.FrontRight).direction);
        Cons.CloseWheelsDirectionEditor();
        Assert.False(marker.Owner.ActiveSelf);
    }

    [Fact]
    public void A_tapped_steering_marker_flips_the_steering_sense_and_shows_it()
    {
        Cons.OpenCarControlsEditor();
        Cons.OpenSteringWheelDirectionEditor();
        _car.Game.Host.Run(1);
        sterring_indicator marker = _car.Part(CarRig.FrontRight).GetComponentInChildren<sterring_indicator>()!;
        _car.ClickOn(marker.Owner);
        Assert.Equal(-1, _car.Wheel(CarRig.FrontRight).sterring_dir);
        Assert.Same(marker.left_material, marker.rend!.SharedMaterial);
        // The drive sense and the other wheels keep theirs.
        Assert.Equal(1, _car.Wheel(CarRig.FrontRight).direction);
        Assert.Equal(1, _car.Wheel(CarRig.FrontLeft).sterring_dir);
        _car.ClickOn(marker.Owner);
        Assert.Equal(1, _car.Wheel(CarRig.FrontRight).sterring_dir);
        Assert.Same(marker.right_material, marker.rend.SharedMaterial);
        Cons.CloseSterringWheelsDirectionsEditor();
        Assert.False(marker.Owner.ActiveSelf);
    }

    [Fact]
    public void The_steering_sense_is_flipped_on_its_own_marker_and_the_wizard_leaves_it_alone()
    {
        _car.RunWizard();
        Assert.All(_car.Car.creation_data.wheels!, w => Assert.Equal(1, w.sterring_dir));
    }

    [Fact]
    public void After_the_wizard_chose_a_role_the_next_play_starts_directly()
    {
        _car.RunWizard();
        _car.Game.Click(_car.Game.Ui("controls/back"));
        _car.Cons.SelectCreationForEdit(_car.Car);
        _car.Game.Click(_car.Game.Ui("creation_edit_control/window/build"));
        _car.Game.Host.Run(3);
        _car.Game.Click(_car.Game.Ui("constructor/building/play"));
        Assert.False(Cons.car_controls_root.ActiveSelf);
        Assert.True(Cons.creation_init_shade.ActiveSelf);
    }
}
