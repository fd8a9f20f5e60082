using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Parts;

/// <summary>
/// A tow hitch: a press of its control latches its body to the body whose block touches the
/// hitch's "point" with a fixed joint; the next press lets go. Holding the control acts once.
/// </summary>
public sealed class hitch : Component, IControlledDevice, IAssemblyHook, IHitchPart
{
    /// <summary>How far from the point a block may be to be latched.</summary>
    public const float Reach = 0.2f;

    public SceneObject? hitch_point;
    public bool init;
    public FixedJoint? fj;
    public bool can_hitch = true;
    public RigidBody? root_body;

    protected override void Awake() => hitch_point = Owner.Find("point");

    DeviceKind IControlledDevice.Kind => DeviceKind.hitch;

    void IControlledDevice.SetLevel(float level) => Hitch(level);

    // Play start only finds the body: a trailer standing close must not be latched before the player asks.
    void IAssemblyHook.OnAssembled(creation assembled) => root_body = GetComponentInParent<RigidBody>();

    void IHitchPart.InitHitch() => Init();

    public void Init()
    {
        init = true;
        root_body = GetComponentInParent<RigidBody>();
        Hitch(1f);
    }

    public void Hitch(float d)
    {
        if (root_body is null || root_body.IsDestroyed) return;
        if (MathF.Abs(d) <= 0.1f)
        {
            can_hitch = true;
            return;
        }
        if (!can_hitch) return;
        can_hitch = false;
        if (fj is not null)
        {
            if (!fj.IsDestroyed) Scene.Destroy(fj);
            fj = null;
            return;
        }
        Collider[] near = Near();
        if (near.Length == 0) return;
        // A trailer never played has no bodies yet: it is assembled now, then looked up again.
        if (near[0].Owner.GetComponentInParent<creation>() is { inited: false } standing)
        {
            AssembleForPlay(standing);
            near = Near();
            if (near.Length == 0) return;
        }
        // The first collider's own object must carry the body: a block under another body's object does not count.
        if (near[0].Owner.GetComponent<RigidBody>() is not { } other || other == root_body) return;
        fj = root_body.Owner.AddComponent<FixedJoint>();
        fj.ConnectedBody = other;
    }

    // Through the editor, so the trailer gets what play start gives a creation; a bare scene only assembles it.
    private void AssembleForPlay(creation c)
    {
        if (GameServices.Find<IPlayAssembly>(Scene) is { } play)
        {
            play.AssembleForPlay(c);
            return;
        }
        c.InitCreation();
        c.CombineMeshes<combine_childs>();
    }

    private Collider[] Near() => PhysicsSystem.Of(Scene).OverlapSphere((hitch_point ?? Owner).Position, Reach);
}
