/*
 * Builds the rig's car and a second creation from equal records, acts on the second and checks
 * that the first is untouched. Because ids repeat across the two, parts are looked up through
 * CarRig.PartOf with the creation given, never by id alone. Play and the highlight test select the
 * twin first, which makes it the one the editor and the keys act on.
 */
using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Editor.Tools;
using Quorvix.Game.Physics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;

namespace Quorvix.Game.Tests.Play;

/// <summary>
/// Two creations in one world: what the player does with one acts on that one only, also when
/// both were loaded from one record and so share every block id.
/// </summary>
public sealed class TwinCreationTests : IDisposable
{
    private static readonly Vector3 TwinAt = new(6, 0.06f, 0);
    private readonly CarRig _car = new();

    public void Dispose() => _car.Dispose();

    private void Play(creation cr)
    {
        // Selection must come before the click, since the play button names no creation. The frame
        // between them lets the building screen come up.
        _car.Cons.SelectCreationForEdit(cr);
        _car.Game.Host.Run(1);
        _car.Game.Click(_car.Game.Ui("constructor/building/play"));
        _car.Game.Host.RunSeconds(0.3f);
    }

    private static object_control Control(creation cr, string id) => CarRig.PartOf(cr, id).GetComponent<object_control>()!;

    [Fact]
    public void The_car_keys_drive_the_played_twin_alone()
    {
        _car.Cons.CreateCreation(_car.Car, CarRig.Record(wheels: true, roles: true));
        _car.Game.Host.Run(2);
        creation twin = _car.AddCreation(TwinAt, CarRig.Record(wheels: true, roles: true));
        Play(twin);
        Assert.True(twin.inited);
        car_control_button gas = _car.Cons.Owner.GetComponentsInChildren<car_control_button>(includeInactive: true).First(b => b.b_type == CarButtonType.gas);
        gas.Press();
        // Left wheels get 1 and right wheels -1 for the same gas press: the two sides are mounted
        // mirrored, so opposite turns drive the car one way.
        Assert.Equal([1f, -1f, 1f, -1f], [.. ((string[])[CarRig.FrontLeft, CarRig.FrontRight, CarRig.BackLeft, CarRig.BackRight]).Select(id => Control(twin, id).direction)]);
        Assert.All((string[])[CarRig.FrontLeft, CarRig.FrontRight, CarRig.BackLeft, CarRig.BackRight], id => Assert.Equal(0f, Control(_car.Car, id).direction));
    }

    [Fact]
    public void The_role_highlight_tints_the_wheels_of_the_creation_being_set_up()
    {
        _car.Cons.CreateCreation(_car.Car, CarRig.Record(wheels: true, roles: true));
        _car.Game.Host.Run(2);
        creation twin = _car.AddCreation(TwinAt, CarRig.Record(wheels: true, roles: true));
        _car.Cons.SelectCreationForEdit(twin);
        _car.Game.Host.Run(1);
        // The colour is taken after selecting the twin but before the wheel editor opens, so a
        // difference later could only come from the highlight.
        Color before = Tint(_car.Car, CarRig.BackLeft);
        _car.Cons.OpenCarControlsEditor();
        _car.Cons.OpenMotorWheelsEditor();
        Assert.Equal(WheelSetupTool.RoleOn, Tint(twin, CarRig.BackLeft));
        Assert.Equal(before, Tint(_car.Car, CarRig.BackLeft));
    }

    private static Color Tint(creation cr, string id) => CarRig.PartOf(cr, id).Find("hub/mesh/tyre")!.GetComponent<MeshRenderer>()!.Material.Color;
}
