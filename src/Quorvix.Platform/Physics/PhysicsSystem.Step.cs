using Jitter2.Dynamics;
using Quorvix.Platform.Physics.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Quorvix.Platform.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Fixed bodies taken out of the engine per frame after an assembly retired them. Taking one
    /// out costs a tree walk; a 1,000-part creation retires about 7,000 (its parts' and anchors'),
    /// which would not fit in the frame that starts play.
    /// </summary>
    public const int RetiredRemovedPerFrame = 500;

    private readonly Queue<JBody> _retired = new();

    // World colliders made since the last step. The engine keeps a new body awake for about a second,
    // refreshing its boxes every step; a fixed one needs only the first step, which finds its pairs.
    private readonly List<Collider> _newFixed = [];

    void Quorvix.Platform.SceneGraph.ISceneSystem.FixedStep(float dt) => Simulate(dt);

    void Quorvix.Platform.SceneGraph.ISceneSystem.LateFrame()
    {
        for (int i = 0; i < RetiredRemovedPerFrame && _retired.TryDequeue(out JBody? body); i++) _world.Remove(body);
    }

    // Out of every query (its shapes have no owner) and every contact (the pair filter refuses new ones, and the ones it has go now) at once; out of the engine later.
    private void Retire(JBody body)
    {
        body.Tag = BodyLink.Retired;
        if (body.Contacts.Count > 0)
            foreach (Arbiter touching in body.Contacts.ToArray()) _world.Remove(touching);
        _retired.Enqueue(body);
    }

    /// <summary>
    /// One physics step: scene edits go in, the world moves on by <paramref name="dt"/>, poses
    /// come back out, then collision and trigger receivers hear what touched.
    /// </summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        _lastStep = dt;
        PushSceneState(dt);
        foreach (RigidBody rb in _bodies)
        {
            rb.PreStepVelocity = rb.Velocity;
            rb.PreStepAngularVelocity = rb.AngularVelocity;
        }
        _world.Step(dt, multiThread: false);
        foreach (Collider c in _newFixed)
            if (c.StaticBody is { } body && body.Tag != BodyLink.Retired) body.SetActivationState(false);
        _newFixed.Clear();
        CapAngularVelocities();
        WriteBackPoses();
        FindContacts();
        FindTriggerOverlaps();
        DeliverEvents();
    }
}
