/*
 * Drives the creation-select screen and the constructor's change of panels, partly by direct calls
 * and partly by clicks on the interface. Tests of placing and removing start from a
 * BuildingFixture world that already holds one creation; those that enter play or look for wheels
 * use a CarRig. Each test owns its game and disposes of it at the end. After an action the host is
 * run for some frames or seconds so that its effects can land before the checks. Progress is read
 * from the constructor's state string, from which panels are active, and from the creations and
 * markers left in the scene.
 */
using System.Numerics;
using Quorvix.Game.Editor;
using Quorvix.Game.Physics;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Play;

/// <summary>The creation-select screen: placing, picking, removing creations, and the way into play and back.</summary>
public sealed class CreationSelectTests
{
    /// <summary>
    /// Half of the 1280 by 720 screen that OnScreen tests against.
    /// </summary>
    private static Vector3 ScreenCentre => new(640, 360, 0);

    /// <summary>
    /// Inactive markers are included so that the count does not depend on whether the select screen
    /// is showing at that moment.
    /// </summary>
    private static creation_select_button[] Markers(constructor cons) =>
        [.. cons.creation_select.GetComponentsInChildren<creation_select_button>(includeInactive: true)];

    [Fact]
    public void The_new_creation_marker_floats_7_above_the_tap_and_stays_between_0_and_50()
    {
        using var game = new BuildingFixture();
        game.Host.Run(1);
        game.Cons.CreateNewCreationOpen();
        Assert.Equal("create_new_creation", game.Cons.state);
        Camera cam = Camera.Main(game.Scene)!;
        // The same ray the tap should follow is cast here, so the expected height comes from the
        // ground actually hit and not from a fixed number.
        Assert.True(PhysicsSystem.Of(game.Scene).Raycast(cam.ScreenPointToRay(ScreenCentre).Origin, cam.ScreenPointToRay(ScreenCentre).Direction, out RaycastHit hit));
        game.Cons.CreateNewCreationPreview(ScreenCentre);
        SceneObject marker = game.Cons.creature_preview!;
        Assert.Equal(hit.Point.Y + 7f, marker.Position.Y, 3);
        // Sixty moves are more than enough to reach either end, so the exact 50 and 0 show that
        // the height is clamped and does not just pass through.
        for (int i = 0; i < 60; i++) game.Cons.MoveCreaturePreviewUp();
        Assert.Equal(50f, marker.Position.Y, 3);
        for (int i = 0; i < 60; i++) game.Cons.MoveCreaturePreviewDown();
        Assert.Equal(0f, marker.Position.Y, 3);
    }

    [Fact]
    public void Creating_places_a_static_creation_with_its_root_block_and_marker_and_closes_the_panel()
    {
        using var game = new BuildingFixture();
        game.Host.Run(1);
        game.Cons.CreateNewCreationOpen();
        game.Cons.CreateNewCreationPreview(ScreenCentre);
        game.Cons.NewCreationStatic(true);
        // Taken before creating, because the preview is gone afterwards; the position is then what
        // tells the new creation from the one already in the world.
        Vector3 at = game.Cons.creature_preview!.Position;
        game.Cons.CreateNewCreationCreate();
        game.Host.Run(2);

        creation made = game.Scene.FindObjectsOfType<creation>().Single(c => c.Owner.Position == at);
        Assert.True(made.creation_data.is_static);
        Assert.Equal("root_cube", made.root_cube_inst!.Name);
        // One marker for the creation the world starts with and one for the new one.
        Assert.Equal(2, Markers(game.Cons).Length);
        Assert.Null(game.Cons.creature_preview);
        Assert.True(game.Cons.creation_select.ActiveSelf);
        Assert.Equal("wait", game.Cons.state);
    }

    /// <summary>
    /// Besides the centre, the taps cover a low point left of it and one far to the right, where a
    /// camera that did not move to the new block could leave it out of view.
    /// </summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(560, 200)]
    [InlineData(1000, 300)]
    public void A_new_creation_and_its_marker_show_on_the_screen_with_the_camera_on_it_and_below_the_banner(int x, int y)
    {
        using var game = new BuildingFixture();
        game.Host.Run(1);
        game.Cons.CreateNewCreationOpen();
        game.Cons.CreateNewCreationPreview(new Vector3(x, y, 0));
        // Gives the camera time to reach the block before its view is judged.
        game.Host.RunSeconds(2f);
        Camera cam = Camera.Main(game.Scene)!;
        Assert.True(OnScreen(cam, game.Cons.creature_preview!.Position), "the floating block is out of view");
        game.Cons.CreateNewCreationCreate();
        game.Host.RunSeconds(2f);

        creation made = game.Scene.FindObjectsOfType<creation>().Last();
        Assert.True(OnScreen(cam, made.root_cube_inst!.Position), "the new creation is out of view");
        Assert.Equal(made.Owner.Position, game.Cons.cam_control.cam_pos);

        // Looking from below puts the creation just under the banner: its marker would float over it.
        game.Cons.cam_control.SetNewCamPos(made.Owner.Position - new Vector3(0, 5.5f, 0));
        game.Host.RunSeconds(2f);
        // Screen Y grows upwards, so the banner's bottom edge is its rectangle's Y and a marker
        // clears it when its Top is no higher.
        float bannerBottom = RectTransform.Of(game.Ui("creations/hint")).ScreenRect.Y;
        foreach (creation_select_button marker in Markers(game.Cons))
            Assert.True(RectTransform.Of(marker.Owner).ScreenRect.Top <= bannerBottom, $"a marker reaches {RectTransform.Of(marker.Owner).ScreenRect.Top} over the banner at {bannerBottom}");
        // Proves that the creation really stands within 100 pixels below the banner's edge or
        // higher; otherwise the marker check above would pass without testing anything.
        Assert.InRange(cam.WorldToScreenPoint(made.root_cube_inst.Position).Y, bannerBottom - 100, 720);
    }

    private static bool OnScreen(Camera cam, Vector3 world)
    {
        // Z must be positive because a point behind the camera can still project to X and Y values
        // inside the screen.
        Vector3 s = cam.WorldToScreenPoint(world);
        return s.Z > 0 && s.X is > 0 and < 1280 && s.Y is > 0 and < 720;
    }

    /// <summary>
    /// With no preview there is no place to build at, so only the starting creation remains and the
    /// panel stays open for another try.
    /// </summary>
    [Fact]
    public void Creating_without_a_marker_makes_nothing()
    {
        using var game = new BuildingFixture();
        game.Host.Run(1);
        game.Cons.CreateNewCreationOpen();
        game.Cons.CreateNewCreationCreate();
        game.Host.Run(1);
        Assert.Single(game.Scene.FindObjectsOfType<creation>());
        Assert.True(game.Cons.create_new_creation.ActiveSelf);
    }

    [Fact]
    public void A_removed_creation_takes_its_marker_with_it()
    {
        using var game = new BuildingFixture();
        game.Host.Run(2);
        creation_select_button marker = Assert.Single(Markers(game.Cons));
        // The marker's own button only opens the question; the creation goes after the ok.
        game.Click(marker.Owner.Find("remove")!);
        Assert.True(game.Cons.remove_creation_window.ActiveSelf);
        game.Click(game.Ui("remove_creation_q/window/ok"));
        game.Host.Run(2);
        Assert.Empty(game.Scene.FindObjectsOfType<creation>());
        Assert.Empty(Markers(game.Cons));
        Assert.True(game.Cons.creation_select.ActiveSelf);
    }

    [Fact]
    public void Leaving_play_keeps_the_creation_assembled_and_drive_shows_its_controls_without_a_rebuild()
    {
        using var car = new CarRig();
        car.RunWizard();
        // Kept to compare by reference later: the same body after drive means the assembled car
        // was reused and not built again.
        RigidBody body = car.Body;
        car.Game.Click(car.Game.Ui("controls/back"));
        Assert.True(car.Car.inited);
        Assert.True(car.Cons.creation_select.ActiveSelf);
        Assert.False(car.Cons.cam_control.folow);
        Assert.False(body.IsDestroyed);

        car.Cons.SelectCreationForEdit(car.Car);
        Assert.True(car.Cons.creation_edit_control.ActiveSelf);
        car.Game.Click(car.Game.Ui("creation_edit_control/window/drive"));
        car.Game.Host.Run(2);
        Assert.True(car.Cons.creation_controls.ActiveSelf);
        Assert.Same(body, car.Body);
        Assert.False(car.Cons.cam_control.folow);
    }

    [Fact]
    public void Build_rebuilds_a_played_creation_at_the_pose_it_was_built_at_and_selects_the_last_part()
    {
        using var car = new CarRig();
        // Read before the wizard, since play and the two seconds of gas carry the wheel away from
        // here.
        Vector3 builtAt = car.Part(CarRig.BackRight).Position;
        car.RunWizard();
        car.Hold(Quorvix.Platform.Input.KeyCode.W);
        car.Game.Host.RunSeconds(2f);
        car.Release(Quorvix.Platform.Input.KeyCode.W);
        car.Game.Click(car.Game.Ui("controls/back"));
        car.Cons.SelectCreationForEdit(car.Car);
        car.Game.Click(car.Game.Ui("creation_edit_control/window/build"));
        car.Game.Host.Run(3);

        Assert.False(car.Car.inited);
        // Bodies exist only while a creation is assembled, so none may be left under it in the
        // building screen.
        Assert.Empty(car.Car.Owner.GetComponentsInChildren<RigidBody>());
        Assert.Equal(builtAt.X, car.Part(CarRig.BackRight).Position.X, 3);
        Assert.Equal(builtAt.Z, car.Part(CarRig.BackRight).Position.Z, 3);
        // The last block in the car's record is the back right wheel, so that is the part selected
        // after the rebuild.
        Assert.Equal("wheel_medium", car.Cons.cur_obj!.Name);
        Assert.Equal("building", car.Cons.state);
        // The records came back with their roles.
        Assert.True(car.Cons.CarHaveControls());
    }

    [Fact]
    public void Play_with_no_wheel_anywhere_warns_and_continue_or_cancel_decide()
    {
        using var car = new CarRig(wheels: false);
        car.Game.Click(car.Game.Ui("constructor/building/play"));
        Assert.True(car.Cons.wheels_alert.ActiveSelf);
        Assert.False(car.Cons.constructor_gui.ActiveSelf);
        Assert.Equal("wait", car.Cons.state);
        // Cancel must bring back both the building panel and its state, or play could not be
        // pressed a second time below.
        car.Game.Click(car.Game.Ui("wheels_alert/window/cancel"));
        Assert.True(car.Cons.constructor_gui.ActiveSelf);
        Assert.Equal("building", car.Cons.state);

        car.Game.Click(car.Game.Ui("constructor/building/play"));
        car.Game.Click(car.Game.Ui("wheels_alert/window/continue"));
        // The shade covers the screen while the creation is assembled, so it is checked straight
        // after the click, before time runs on.
        Assert.True(car.Cons.creation_init_shade.ActiveSelf);
        car.Game.Host.RunSeconds(0.3f);
        Assert.True(car.Car.inited);
        Assert.False(car.Cons.creation_init_shade.ActiveSelf);
        Assert.True(car.Cons.creation_controls.ActiveSelf);
    }

    [Fact]
    public void A_creation_without_wheels_gets_the_no_wheels_alert_though_another_creation_has_wheels()
    {
        using var car = new CarRig(wheels: false);
        SceneObject other = car.Game.Scene.Instantiate(car.Cons.new_creation_template!);
        other.Position = new Vector3(20, 0.06f, 0);
        other.SetActive(true);
        creation second = other.GetComponent<creation>()!;
        // The second creation borrows the car's root block template before it is cleared and
        // filled from the record.
        second.root_cube = car.Car.root_cube;
        second.ClearCreation(true);
        car.Cons.CreateCreation(second, CarRig.Record(wheels: true));
        car.Game.Host.Run(3);
        // Makes the car without wheels the one that play acts on, whatever building the second
        // creation left selected.
        car.Cons.cur_creation = car.Car;

        car.Game.Click(car.Game.Ui("constructor/building/play"));
        Assert.True(car.Cons.wheels_alert.ActiveSelf);
        Assert.False(car.Cons.car_controls_root.ActiveSelf);
        Assert.Equal("wait", car.Cons.state);
    }
}
