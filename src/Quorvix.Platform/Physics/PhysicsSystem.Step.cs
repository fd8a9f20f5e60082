namespace Quorvix.Platform.Physics;

public sealed partial class PhysicsSystem
{
    void Quorvix.Platform.SceneGraph.ISceneSystem.FixedStep(float dt) => Simulate(dt);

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
        CapAngularVelocities();
        WriteBackPoses();
        FindContacts();
        FindTriggerOverlaps();
        DeliverEvents();
    }
}
