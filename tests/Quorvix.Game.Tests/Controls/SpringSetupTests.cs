/*
 * Takes the spring setup through its whole path: open it from the car controls editor, tap springs
 * in the 3D view, press ready, set values, then apply or cancel. Open and Tap do the shared steps,
 * and each depends on the state the previous one left, since taps select springs only in the
 * select_spring state. Results are read from the joints, the creation's spring records and the
 * interface. The last test goes on into play and times the bounce to show that the stiffness
 * reaches the physics.
 */
using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Interface;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Tests.Controls;

/// <summary>The spring setup on a machine of two springs: the machine's own, carrying the arm, and one on a block beside it.</summary>
public class SpringSetupTests
{
    private const string SideSpring = "springB000";

    /// <summary>
    /// MachineRig builds with an empty spring list, so the records are put in afterwards. The
    /// camera is turned and given two frames to settle because Tap aims through it.
    /// </summary>
    private static MachineRig TwoSprings(params SpringsDatas[] records)
    {
        var rig = new MachineRig("spring", [MachineRig.Block("cube", "sideB00000", new(1, 0, 0)), MachineRig.Block("spring", SideSpring, new(1, 1, 0))]);
        rig.Machine.creation_data.springs = [.. records];
        rig.Cons.cam_control.angle_vector = new Vector3(35f, 0f, 0f);
        rig.Game.Host.Run(2);
        return rig;
    }

    /// <summary>
    /// Needs the building screen open, and checks the state at the end so that a failed click shows
    /// up here and not in a later tap.
    /// </summary>
    private static void Open(MachineRig rig)
    {
        rig.Cons.OpenCarControlsEditor();
        rig.Game.Host.Run(2);
        rig.Game.Click(rig.Game.Ui("car_controls_setup/editor/chose_editor/list/springs"));
        Assert.Equal("select_spring", rig.Cons.state);
    }

    /// <summary>
    /// Projects the spring's body to screen coordinates and clicks there, so the body must be in
    /// view with nothing in front of it. Two frames let the click be handled before the caller
    /// looks at the result.
    /// </summary>
    private static void Tap(MachineRig rig, string id)
    {
        Vector3 at = rig.Part(id).Find("joint/body")!.Position;
        Vector3 s = Camera.Main(rig.Game.Scene)!.WorldToScreenPoint(at);
        rig.Game.Host.Script.Click(rig.Game.Host.FrameNumber, new Vector2(s.X, s.Y));
        rig.Game.Host.Run(2);
    }

    private static joint JointOf(MachineRig rig, string id) => rig.Part(id).GetComponentInChildren<joint>()!;

    /// <summary>
    /// Joins stiffness and damping into one string per label and sorts them, so a test does not
    /// depend on the order in which labels were created.
    /// </summary>
    private static string[] Labels(MachineRig rig) =>
        [.. rig.Cons.spring_info_root.Children.Select(l => l.Find("stuf")!.GetComponent<Text>()!.Value + "/" + l.Find("dump")!.GetComponent<Text>()!.Value).Order()];

    [Fact]
    public void Labels_show_each_spring_and_the_sliders_start_at_the_first_selected()
    {
        // Only the side spring has a record. The machine's own spring therefore shows 3000/120,
        // the values of a spring without one.
        using var rig = TwoSprings(new SpringsDatas { id = SideSpring, stuff = 5000, dump = 40 });
        Open(rig);
        rig.Game.Host.Run(1);
        Assert.Equal(["3000/120", "5000/40"], Labels(rig));

        // The side spring is tapped first on purpose: the sliders must then open at its 5000 and
        // 40, not at the 3000 and 120 of the other.
        Tap(rig, SideSpring);
        Tap(rig, MachineRig.Mover);
        Assert.Equal([rig.Part(SideSpring), rig.Part(MachineRig.Mover)], rig.Cons.temp_springs);
        rig.Game.Click(rig.Game.Ui("spring_setup/spring_select/ready"));
        Assert.Empty(rig.Cons.spring_info_root.Children);
        Assert.Equal((5000f, 40f), (rig.Cons.spring_setup_setup_stuffness_slider.Value, rig.Cons.spring_setup_setup_dumper_slider.Value));
        Assert.Equal("5000", rig.Cons.spring_setup_setup_stuffness_text.Value);
    }

    [Fact]
    public void Applying_rounds_the_values_into_the_joints_and_updates_a_record_without_a_second_one()
    {
        using var rig = TwoSprings(new SpringsDatas { id = SideSpring, stuff = 5000, dump = 40 });
        Open(rig);
        Tap(rig, SideSpring);
        Tap(rig, MachineRig.Mover);
        rig.Game.Click(rig.Game.Ui("spring_setup/spring_select/ready"));
        // 12.6 becomes 13, while 2.5 becomes 2: a half goes to the even neighbour, where rounding
        // away from zero would give 3.
        rig.Cons.SetStuffness(12.6f);
        rig.Cons.SetDummping(2.5f);
        rig.Game.Click(rig.Game.Ui("spring_setup/spring_setup/window/apply"));

        Assert.All([JointOf(rig, SideSpring), JointOf(rig, MachineRig.Mover)], j => Assert.Equal((13f, 2f), (j.joint_params.force, j.joint_params.dump)));
        List<SpringsDatas> records = rig.Machine.creation_data.springs!;
        // The side spring's record is updated in place and stays first; the other spring had none,
        // so one is added behind it. A second record for the side spring would make three.
        Assert.Equal([SideSpring, MachineRig.Mover], records.Select(r => r.id));
        Assert.All(records, r => Assert.Equal((13f, 2f), (r.stuff, r.dump)));
        Assert.False(rig.Cons.spring_setup_root.ActiveSelf);
        Assert.True(rig.Cons.car_controls_root.ActiveSelf);
    }

    [Fact]
    public void Cancelling_changes_nothing_and_gives_the_springs_their_look_back()
    {
        using var rig = TwoSprings();
        // Material and layer are noted before Open because opening the setup swaps the material.
        // Cancel has to restore these exact values.
        MeshRenderer body = rig.Part(MachineRig.Mover).Find("joint/body")!.GetComponent<MeshRenderer>()!;
        Material? look = body.SharedMaterial;
        int layer = body.Owner.Layer;
        Open(rig);
        Assert.NotSame(look, body.SharedMaterial);
        Tap(rig, MachineRig.Mover);
        rig.Game.Click(rig.Game.Ui("spring_setup/spring_select/ready"));
        rig.Cons.SetStuffness(50f);
        rig.Game.Click(rig.Game.Ui("spring_setup/spring_setup/window/cancel"));
        // The 50 set above must not reach the joint, and no record may appear for a spring that
        // was only looked at.
        Assert.Equal(3000f, JointOf(rig, MachineRig.Mover).joint_params.force);
        Assert.Empty(rig.Machine.creation_data.springs!);
        Assert.Same(look, body.SharedMaterial);
        Assert.Equal(layer, body.Owner.Layer);
    }

    [Fact]
    public void Ready_with_nothing_selected_asks_for_a_spring_first()
    {
        using var rig = TwoSprings();
        Open(rig);
        // No spring has been tapped, so the notice must appear in place of the sliders.
        rig.Game.Click(rig.Game.Ui("spring_setup/spring_select/ready"));
        Assert.True(rig.Cons.spring_setup_no_springs_select.ActiveSelf);
        Assert.False(rig.Cons.spring_setup_setup.ActiveSelf);
        rig.Game.Click(rig.Game.Ui("spring_setup/spring_no_springs/window/ok"));
        // Closing the notice returns to selecting, and the tap below proves that the setup still
        // accepts springs.
        Assert.Equal("select_spring", rig.Cons.state);
        Tap(rig, MachineRig.Mover);
        Assert.Single(rig.Cons.temp_springs);
    }

    [Fact]
    public void Four_times_the_stiffness_set_in_the_setup_halves_the_bounce_period_of_the_mass()
    {
        // The period of a mass on a spring goes with the square root of mass over stiffness.
        // Stiffness rises by 8000 / 2000 = 4, so the period falls by a factor of 2; the test
        // accepts 1.8 to 2.2.
        float slow = Period(2000f), fast = Period(8000f);
        const float expected = 2f;
        Assert.InRange(slow / fast, 0.9f * expected, 1.1f * expected);
    }

    /// <summary>Sets the machine's spring in the setup, plays and measures the arm's bounce.</summary>
    private static float Period(float stiffness)
    {
        using var rig = new MachineRig("spring");
        rig.Cons.cam_control.angle_vector = new Vector3(35f, 0f, 0f);
        rig.Game.Host.Run(2);
        Open(rig);
        Tap(rig, MachineRig.Mover);
        rig.Game.Click(rig.Game.Ui("spring_setup/spring_select/ready"));
        rig.Cons.SetStuffness(stiffness);
        // Without damping the arm keeps bouncing long enough to time several periods.
        rig.Cons.SetDummping(0f);
        rig.Game.Click(rig.Game.Ui("spring_setup/spring_setup/window/apply"));
        // The editor must be closed first, because Play clicks a button on the building screen.
        rig.Cons.CloseCarControlsEditor();
        rig.Play();

        SceneObject arm = rig.Part(MachineRig.ArmHigh);
        var samples = new List<(double T, float Y)>();
        for (int i = 0; i < 180; i++)
        {
            rig.Game.Host.RunFrame();
            samples.Add((rig.Game.Scene.Time.Time, arm.Position.Y));
        }
        // The resting height depends on the stiffness, so the average of the samples serves as the
        // level for crossings.
        float mean = samples.Average(s => s.Y);
        var ups = new List<double>();
        for (int i = 1; i < samples.Count; i++)
            if (samples[i - 1].Y < mean && samples[i].Y >= mean)
            {
                // Finds where between two frames the height met the mean. Going from 0.1 below to
                // 0.3 above gives f = 0.1 / 0.4 = 0.25, a quarter of the frame. The divisor cannot
                // be zero, since the condition puts the two samples on different sides.
                double f = (mean - samples[i - 1].Y) / (samples[i].Y - samples[i - 1].Y);
                ups.Add(samples[i - 1].T + f * (samples[i].T - samples[i - 1].T));
            }
        // Three crossings give at least two whole periods to average, and also keep the divisor
        // below from being zero.
        Assert.True(ups.Count >= 3, $"only {ups.Count} upward crossings at stiffness {stiffness}; range {samples.Min(s => s.Y)}..{samples.Max(s => s.Y)}");
        // N crossings enclose N - 1 periods: four of them between 0.2 s and 1.4 s give 1.2 / 3 =
        // 0.4 s.
        return (float)((ups[^1] - ups[0]) / (ups.Count - 1));
    }
}
