/*
 * Works the wheel editors on the four-wheeled car that CarRig provides. A test opens the car
 * controls editor first and then one of its editors for driven wheels, steering wheels or either
 * direction, clicks in the 3D view, and reads back both the wheel's record and the look of its
 * part. The direction editors show markers on the wheels, which are looked up after a frame has
 * run with the editor open. The last two tests go through the wizard as a whole and check what it
 * leaves behind. xUnit creates the class anew for each test, so no role or paint carries over
 * through the rig.
 */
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

    /// <summary>
    /// Looks at the tyre's mesh alone; the click test below checks the rest of the wheel. The path
    /// has to match the part's hierarchy, or the lookup throws instead of failing an assertion.
    /// </summary>
    private Color TintOf(string id) => _car.Part(id).Find("hub/mesh/tyre")!.GetComponent<MeshRenderer>()!.Material.Color;

    /// <summary>
    /// A role has two independent halves, driving and steering, and each editor toggles its own
    /// half and keeps the other. The eight rows are the four roles in both editors. The tint tells
    /// the state of the edited half alone: stergnlead clicked in the driven editor becomes stering
    /// and shows RoleOff, although the wheel still steers.
    /// </summary>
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

    // Seen from the left side, low: the near wheels cover part of the far ones, as a player first sees the car.
    public static TheoryData<string, float, float> PickPoints => new()
    {
        { CarRig.FrontLeft, 0.35f, 0f },   // the middle of the hub
        { CarRig.FrontLeft, 0.2f, 0.55f }, // the top of the tyre
        { CarRig.BackLeft, 0.2f, -0.5f },  // the bottom of the tyre
        { CarRig.FrontRight, -0.2f, 0.62f }, // the far wheel's top, showing over the block
    };

    [Theory]
    [MemberData(nameof(PickPoints))]
    public void A_click_picks_the_wheel_under_the_pointer_and_no_other(string id, float outwards, float up)
    {
        Cons.cam_control.angle_vector = new System.Numerics.Vector3(12f, 90f, 0f);
        Cons.cam_control.zoom_distance = 8f;
        // The camera glides to a new distance, so a second passes before the click, whose target
        // depends on the view.
        _car.Game.Host.RunSeconds(1f);
        Cons.OpenCarControlsEditor();
        Cons.OpenMotorWheelsEditor();
        SceneObject hub = _car.Part(id).Find("hub")!;
        // Turns outwards into a world X offset away from the car's middle. For the front left
        // wheel side is -1, so 0.35 becomes -0.35; for the front right one side is 1, so -0.2
        // moves the point back towards the car.
        float side = hub.Position.X < _car.Car.Owner.Position.X ? -1f : 1f;
        // An empty object with nothing to hit, used only as a place to aim the click at.
        SceneObject marker = _car.Game.Scene.CreateObject("pick point");
        marker.Position = hub.Position + new System.Numerics.Vector3(side * outwards, up, 0f);
        _car.ClickOn(marker);

        // The click takes the picked wheel from netral to lead. A click that also reached a wheel
        // behind it would leave a second lead and fail here.
        foreach (string wheel in (string[])[CarRig.FrontLeft, CarRig.FrontRight, CarRig.BackLeft, CarRig.BackRight])
            Assert.Equal(wheel == id ? WheelType.lead : WheelType.netral, _car.Wheel(wheel).type);
        // The whole picked wheel turns green, hub and rim included, and nothing on it stays red.
        Assert.All(_car.Part(id).Find("hub/mesh")!.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(WheelSetupTool.RoleOn, r.Material.Color));
        // Searches the whole part, wider than the hub's mesh above. A renderer without a material
        // counts as not red.
        Assert.DoesNotContain(_car.Part(id).GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial?.Color == WheelSetupTool.RoleOff);
    }

    [Fact]
    public void The_drive_arrows_point_the_way_the_car_goes_and_the_steering_arrows_the_way_its_front_wheels_turn_right()
    {
        // The senses the car drives forward (+Z) with and turns right with (see the driving tests).
        foreach (string id in (string[])[CarRig.FrontRight, CarRig.BackRight]) _car.Wheel(id).direction = -1;
        // The front pair steers and drives and the back pair only drives, so all four wheels are
        // checked for drive arrows and just the front two for steering arrows.
        foreach (string id in (string[])[CarRig.FrontLeft, CarRig.FrontRight]) _car.Wheel(id).type = WheelType.stergnlead;
        foreach (string id in (string[])[CarRig.BackLeft, CarRig.BackRight]) _car.Wheel(id).type = WheelType.lead;
        Cons.OpenCarControlsEditor();
        Cons.OpenWheelsDirectionEditor();
        _car.Game.Host.Run(1);
        foreach (string id in (string[])[CarRig.FrontLeft, CarRig.FrontRight, CarRig.BackLeft, CarRig.BackRight])
        {
            SceneObject arrow = _car.Part(id).GetComponentInChildren<indicator>()!.Owner;
            // The dot product of two unit vectors stays above 0.99 up to about 8 degrees apart, so
            // the arrow may lean slightly but not point sideways or back.
            Assert.True(System.Numerics.Vector3.Dot(arrow.Forward, System.Numerics.Vector3.UnitZ) > 0.99f, $"{id}'s arrow points {arrow.Forward}");
        }
        Cons.CloseWheelsDirectionEditor();
        Cons.OpenSteringWheelDirectionEditor();
        _car.Game.Host.Run(1);
        foreach (string id in (string[])[CarRig.FrontLeft, CarRig.FrontRight])
        {
            SceneObject arrow = _car.Part(id).GetComponentInChildren<sterring_indicator>()!.Owner;
            // With the car facing +Z its right-hand wheels are at positive X, so +X is a turn to
            // the right.
            Assert.True(System.Numerics.Vector3.Dot(arrow.Forward, System.Numerics.Vector3.UnitX) > 0.99f, $"{id}'s steering arrow points {arrow.Forward}");
        }
    }

    [Fact]
    public void Closing_the_driven_wheel_editor_gives_every_wheel_its_material_and_layer_back()
    {
        // Taken before any editor opens, as references to the materials themselves, so that
        // closing must put back the same object and not one of equal colour.
        var before = _car.Car.Owner.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r, r => (r.SharedMaterial, r.Owner.Layer));
        Cons.OpenCarControlsEditor();
        Cons.OpenMotorWheelsEditor();
        _car.ClickOnWheel(CarRig.FrontLeft);
        // Shows that the editor really painted the wheel; without this the restore check would
        // pass even if nothing had changed.
        Assert.Equal(WheelSetupTool.RoleOn, TintOf(CarRig.FrontLeft));
        Cons.CloseMotorWheelsEditor();
        foreach (var (r, (material, layer)) in before)
        {
            Assert.Same(material, r.SharedMaterial);
            Assert.Equal(layer, r.Owner.Layer);
        }
        // The editor's record of painted objects has to be empty again once they have their
        // materials back.
        Assert.Empty(Cons.painted_objs_material_colors);
    }

    /// <summary>
    /// The flip is not a change of sign. A sense of 1 becomes -1, while the other values met here,
    /// 5, 0 and -1, become 1, so an odd stored value is brought into the pair on the first tap.
    /// </summary>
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
        // The marker's material follows the new sense: right_material for 1 and left_material for
        // -1.
        Assert.Same(first > 0 ? marker.right_material : marker.left_material, marker.rend!.SharedMaterial);
        _car.ClickOn(marker.Owner);
        Assert.Equal(second, _car.Wheel(CarRig.FrontRight).direction);
        Cons.CloseWheelsDirectionEditor();
        // Closing hides the marker and keeps the object, which is why it can still be asked for
        // its state.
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
        // One tap gives -1 because the rig's wheels start with a steering sense of 1.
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
        // The wizard sets roles, but sterring_dir keeps its starting value of 1 on each wheel
        // until its own marker is tapped, as in the test above.
        Assert.All(_car.Car.creation_data.wheels!, w => Assert.Equal(1, w.sterring_dir));
    }

    [Fact]
    public void After_the_wizard_chose_a_role_the_next_play_starts_directly()
    {
        _car.RunWizard();
        // Leaves play and comes back to the building screen the way a player would, so the second
        // play works with what the wizard stored on the creation.
        _car.Game.Click(_car.Game.Ui("controls/back"));
        _car.Cons.SelectCreationForEdit(_car.Car);
        _car.Game.Click(_car.Game.Ui("creation_edit_control/window/build"));
        _car.Game.Host.Run(3);
        _car.Game.Click(_car.Game.Ui("constructor/building/play"));
        // The wizard's root stays hidden, so no roles are asked for again, and the shade shows
        // that the start of play is under way.
        Assert.False(Cons.car_controls_root.ActiveSelf);
        Assert.True(Cons.creation_init_shade.ActiveSelf);
    }
}
