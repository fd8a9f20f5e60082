using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>The spring setup's operations; the logic is the <see cref="Tools.SpringSetupTool"/>'s.</summary>
public sealed partial class constructor
{
    /// <summary>Scene value: the label over a spring, a screen follower with "stuf" and "dump" texts.</summary>
    public SceneObject? spring_info_template;

    public List<SceneObject> temp_springs => Springs.temp_springs;
    public int temp_spring_stuffness => Springs.temp_spring_stuffness;
    public int temp_spring_dumping => Springs.temp_spring_dumping;

    public void OpenSpringSetup() => Springs.OpenSpringSetup();
    public void SelectSpringReady() => Springs.SelectSpringReady();
    public void CloseNoSpringsSelect() => Springs.CloseNoSpringsSelect();
    public void SetStuffness(float s) => Springs.SetStuffness(s);
    public void SetDummping(float d) => Springs.SetDummping(d);
    public void ApplySpringsDatas() => Springs.ApplySpringsDatas();
    public void CancelApplySprings() => Springs.CancelApplySprings();
    public void CloseSpringSetup() => Springs.CloseSpringSetup();
}
