/*
 * Tests the orbit camera by itself in a headless host, without the building scene. The constructor
 * makes a pivot that carries orbit_cam and a camera as its child, so the viewing distance is the
 * camera's local Z with the sign turned. Mouse and touch events are scripted against frame
 * numbers, frames are run, and the result is read from the rig's fields or from the two
 * transforms. The tests of the swing use Travelling to give the rig a moving body to follow.
 */
using System.Numerics;
using Quorvix.Game.Presentation;
using Quorvix.Platform.Hosting;
using Quorvix.Platform.Input;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Presentation;

public class OrbitCamTests
{
    private readonly HeadlessHost _host = new();
    private readonly orbit_cam _rig;

    public OrbitCamTests()
    {
        SceneObject pivot = _host.Scene.CreateObject("cam_pivot");
        SceneObject camera = _host.Scene.CreateObject("Camera", pivot);
        // The starting distance of 10 is the base for the expected zoom values in the tests below.
        camera.LocalPosition = new Vector3(0, 0, -10);
        _rig = pivot.AddComponent<orbit_cam>();
        _rig.cam_move_speed = 5f;
    }

    private Scene Scene => _host.Scene;

    [Theory]
    [InlineData(-1f, 80f)]
    [InlineData(1f, orbit_cam.MinPitch)]
    public void Manual_pitch_stops_looking_straight_down_and_never_looks_up_from_below_the_pivot(float direction, float limit)
    {
        _host.Script.PressMouse(1, 1, new Vector2(640, 360));
        // Moves 40 pixels a frame for 58 frames, 2320 in all, so that the pitch runs well into its
        // limit. Moving towards lower y raises the pitch to 80, and towards higher y lowers it to
        // MinPitch.
        for (int f = 2; f < 60; f++) _host.Script.MoveMouse(f, new Vector2(640, 360 + direction * 40 * (f - 1)));
        _host.Run(60);
        Assert.Equal(limit, _rig.angle_vector.X, 3);
        Vector3 forward = _rig.Owner.Forward;
        // A positive pitch looks down, so the forward vector's angle is the limit with its sign
        // turned.
        Assert.Equal(-limit, MathF.Asin(forward.Y) * Rotations.Rad2Deg, 1);
        Assert.True(_rig.cam!.Position.Y > _rig.Owner.Position.Y, "the camera went below its pivot");
    }

    [Fact]
    public void Wheel_notches_scale_the_distance_evenly_and_stop_at_the_near_and_far_limits()
    {
        float[] distances = new float[4];
        for (int i = 0; i < 4; i++)
        {
            _host.Script.Wheel(_host.FrameNumber + 1, 1);
            // The camera glides after a notch, so a second's worth of frames passes before the
            // distance is read.
            _host.Run(60);
            distances[i] = -_rig.cam!.LocalPosition.Z;
        }
        // Each notch in brings the camera the same share closer, and it glides there.
        Assert.Equal(10f * orbit_cam.ZoomStep, distances[0], 2);
        for (int i = 1; i < 4; i++) Assert.Equal(orbit_cam.ZoomStep, distances[i] / distances[i - 1], 2);

        // Far more notches than the range holds, first in and then out, so that each limit is
        // reached.
        _host.Script.Wheel(_host.FrameNumber + 1, 40);
        _host.Run(60);
        Assert.Equal(orbit_cam.MinDistance, -_rig.cam!.LocalPosition.Z, 3);
        _host.Script.Wheel(_host.FrameNumber + 1, -80);
        _host.Run(60);
        Assert.Equal(orbit_cam.MaxDistance, -_rig.cam!.LocalPosition.Z, 3);
    }

    [Fact]
    public void Spreading_two_fingers_zooms_in_and_parallel_fingers_pan()
    {
        _host.Script.Touch(1, 0, TouchPhase.Began, new Vector2(600, 360)).Touch(1, 1, TouchPhase.Began, new Vector2(680, 360));
        for (int f = 2; f <= 10; f++)
            _host.Script.Touch(f, 0, TouchPhase.Moved, new Vector2(600 - 10 * (f - 1), 360)).Touch(f, 1, TouchPhase.Moved, new Vector2(680 + 10 * (f - 1), 360));
        // The distance scales by the first gap over the current one, 10 * 80 / 260 or about 3.08.
        // No settling time is run, so a pinch acts directly and does not glide as a notch does.
        _host.Run(11);
        // Distance grew from 80 to 260 pixels: the camera comes that much closer.
        Assert.Equal(-10f * 80f / 260f, _rig.cam!.LocalPosition.Z, 3);
        Assert.Equal(Vector3.Zero, _rig.cam_pos);

        // Both fingers now move 5 pixels a frame the same way, so the gap stays at 260 and the
        // zoom must hold. The view's content follows the fingers to the right, which takes the
        // pivot to negative X.
        for (int f = 11; f <= 30; f++)
            _host.Script.Touch(f, 0, TouchPhase.Moved, new Vector2(510 + 5 * (f - 10), 360)).Touch(f, 1, TouchPhase.Moved, new Vector2(770 + 5 * (f - 10), 360));
        _host.Run(20);
        Assert.Equal(-10f * 80f / 260f, _rig.cam!.LocalPosition.Z, 3);
        Assert.True(_rig.cam_pos.X < -0.5f, $"pan moved the pivot to {_rig.cam_pos}");
    }

    [Fact]
    public void Fingers_moving_at_right_angles_neither_zoom_nor_pan()
    {
        _host.Script.Touch(1, 0, TouchPhase.Began, new Vector2(600, 360)).Touch(1, 1, TouchPhase.Began, new Vector2(680, 360));
        // The gap does change here, from 80 to about 57 pixels, so the directions of the two
        // fingers decide whether it is a pinch, not the gap alone.
        for (int f = 2; f <= 10; f++)
            _host.Script.Touch(f, 0, TouchPhase.Moved, new Vector2(600 + 5 * (f - 1), 360)).Touch(f, 1, TouchPhase.Moved, new Vector2(680, 360 + 5 * (f - 1)));
        _host.Run(11);
        Assert.Equal(-10f, _rig.cam!.LocalPosition.Z, 4);
        Assert.Equal(Vector3.Zero, _rig.cam_pos);
    }

    /// <summary>
    /// Gives the rig a body that keeps its speed with no ground under it, which is why gravity and
    /// drag are off. One frame runs before the velocity is set, so the body is already in the
    /// running scene. The body is returned so that a test can stop it or send it another way.
    /// </summary>
    private RigidBody Travelling(Vector3 velocity)
    {
        SceneObject car = Scene.CreateObject("car");
        car.AddComponent<BoxCollider>();
        RigidBody body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.Drag = 0f;
        _host.Run(1);
        body.Velocity = velocity;
        _rig.SetFolow(car, true);
        return body;
    }

    [Fact]
    public void The_swing_behind_a_creation_starts_after_two_seconds_of_travel_and_a_stop_cancels_and_restarts_it()
    {
        RigidBody car = Travelling(new Vector3(3, 0, 0));
        // The checks at 1.8 and 2.2 seconds stand on either side of the two second wait.
        _host.RunSeconds(1.8f);
        Assert.False(_rig.folow_angle);
        _host.RunSeconds(0.4f);
        Assert.True(_rig.folow_angle);

        car.Velocity = Vector3.Zero;
        _host.Run(1);
        Assert.False(_rig.folow_angle);
        Assert.Equal(0f, _rig.timer);

        car.Velocity = new Vector3(0, 0, -3);
        // Had the earlier travel still counted, 1.5 seconds would have been enough. The three
        // seconds after it complete the wait and leave time for the swing to finish.
        _host.RunSeconds(1.5f);
        Assert.False(_rig.folow_angle);
        _host.RunSeconds(3f);
        Assert.True(_rig.folow_angle);
        // Behind it, looking along its travel and 25 degrees down.
        Vector3 forward = _rig.Owner.Forward;
        // Height is taken out first, so that only the heading is compared and the downward tilt is
        // checked on its own.
        Assert.True(Vector3.Dot(Vector3.Normalize(forward with { Y = 0 }), -Vector3.UnitZ) > 0.99f, $"facing {forward}");
        Assert.Equal(-25f, MathF.Asin(forward.Y) * Rotations.Rad2Deg, 0);
        Assert.True(Vector3.Distance(car.Owner.Position, _rig.Owner.Position) < 1f, "the pivot follows the creation");
    }

    [Fact]
    public void Switching_the_swing_off_stops_it_and_a_manual_turn_cancels_it()
    {
        Travelling(new Vector3(3, 0, 0));
        _host.RunSeconds(2.2f);
        Assert.True(_rig.folow_angle);
        long t = _host.FrameNumber;
        // A turn of 20 pixels is enough to cancel the swing, although the car keeps travelling.
        _host.Script.PressMouse(t, 1, new Vector2(640, 360)).MoveMouse(t + 1, new Vector2(660, 360)).ReleaseMouse(t + 2, 1);
        _host.Run(2);
        Assert.False(_rig.folow_angle);

        _rig.SetAligment(false);
        // Longer than the wait, and the timer must still read zero, so the travel is not counted
        // in the background while the swing is off.
        _host.RunSeconds(3f);
        Assert.False(_rig.folow_angle);
        Assert.Equal(0f, _rig.timer);
    }

    [Fact]
    public void After_zooming_far_past_the_limit_one_notch_in_comes_closer_at_once()
    {
        // The surplus notches must not be stored: if the wanted distance ran past MaxDistance, one
        // notch in would only shorten the excess and the camera would stay put.
        _host.Script.Wheel(_host.FrameNumber + 1, -80);
        _host.Run(60);
        _host.Script.Wheel(_host.FrameNumber + 1, 1);
        _host.Run(60);
        Assert.Equal(orbit_cam.MaxDistance * orbit_cam.ZoomStep, -_rig.cam!.LocalPosition.Z, 2);
    }

    [Fact]
    public void A_wide_pinch_never_brings_the_camera_nearer_than_the_near_limit()
    {
        // The gap grows from 20 to 1100 pixels, which without the limit would bring the camera to
        // about 0.18 from the pivot.
        _host.Script.Touch(1, 0, TouchPhase.Began, new Vector2(630, 360)).Touch(1, 1, TouchPhase.Began, new Vector2(650, 360));
        for (int f = 2; f <= 10; f++)
            _host.Script.Touch(f, 0, TouchPhase.Moved, new Vector2(630 - 60 * (f - 1), 360)).Touch(f, 1, TouchPhase.Moved, new Vector2(650 + 60 * (f - 1), 360));
        // Checked after each frame, so that even a brief dip below the limit fails; the small
        // allowance is for rounding.
        for (int f = 0; f < 11; f++)
        {
            _host.RunFrame();
            Assert.True(-_rig.cam!.LocalPosition.Z >= orbit_cam.MinDistance - 1e-4f, $"frame {f}: {-_rig.cam.LocalPosition.Z}");
        }
    }

    [Fact]
    public void Dragging_with_the_middle_button_pans_the_pivot_across_the_view()
    {
        _host.Script.PressMouse(1, 2, new Vector2(640, 360));
        for (int f = 2; f < 30; f++) _host.Script.MoveMouse(f, new Vector2(640 + 10 * (f - 1), 360));
        _host.Script.ReleaseMouse(30, 2);
        _host.Run(60);
        // The mouse went right: the view's content follows it, so the pivot moves left along the view.
        Assert.True(Vector3.Dot(_rig.cam_pos, _rig.Owner.Right) < -0.5f, $"pivot at {_rig.cam_pos}");
        // cam_pos is where the pivot was panned to, and the pivot's own position eases after it,
        // so the frames left after the release let it catch up.
        Assert.True(Vector3.Distance(_rig.cam_pos, _rig.Owner.Position) < 0.1f, "the pivot glides to where it was panned");
    }

    [Fact]
    public void A_swing_that_left_the_view_looking_up_ends_at_the_lowest_pitch_not_straight_down()
    {
        RigidBody car = Travelling(new Vector3(0, 0, 3));
        _host.RunSeconds(2.2f);
        Assert.True(_rig.folow_angle);
        // Something tipped the view to look up; the swing's first frame still looks up.
        _rig.Owner.Rotation = Rotations.Euler(-40, 0, 0);
        _host.Run(1);
        // Confirms that the swing took over the tipped view as a negative pitch, which is the case
        // under test.
        Assert.True(_rig.angle_vector.X < 0f, $"pitch {_rig.angle_vector.X}");
        car.Velocity = Vector3.Zero;
        _host.Run(2);
        Assert.False(_rig.folow_angle);
        // The pitch has to be limited as a signed angle. The same direction written as 320 degrees
        // would be cut to the upper limit of 80 and leave the view looking almost straight down.
        Assert.Equal(orbit_cam.MinPitch, _rig.angle_vector.X, 3);
    }
}
