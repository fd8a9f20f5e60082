using System.Numerics;
using System.Runtime.InteropServices;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>Play start: the tree of parts becomes bodies linked by joints, within one frame.</summary>
public sealed partial class creation
{
    /// <summary>Every dynamic body of a creation weighs at least this much.</summary>
    public const float MinBodyMass = 30f;

    /// <summary>This creation's colliders while its parts are gathered, or null.</summary>
    internal ColliderGrid? Gathering { get; private set; }

    public void InitCreation()
    {
        if (creation_data.is_static && root_cube_inst is not null)
        {
            joint anchor = root_cube_inst.AddComponent<joint>();
            anchor.is_static = true;
            anchor.type = JointType.Root;
        }
        // The overlap queries below must see the parts where they are now.
        PhysicsSystem physics = PhysicsSystem.Of(Scene);
        physics.SyncTransforms();
        using (physics.DeferShapes())
        {
            List<anhor> anchors = AnchorsRetiredAhead() ?? Owner.GetComponentsInChildren<anhor>(includeInactive: true);
            RetireAnchors(anchors);
            // Only this creation's parts can be gathered: they are searched apart from the rest of the world.
            Gathering = physics.GridOf(Owner.GetComponentsInChildren<Collider>());
            try
            {
                foreach (joint j in Owner.GetComponentsInChildren<joint>()) j.CollectChilds();
                FindUnusedObjects();
            }
            finally
            {
                Gathering = null;
            }
            InitSprings();
            List<joint> joints = Owner.GetComponentsInChildren<joint>();
            // Asked while every part still answers where it was built: the bodies made next build their shapes only at the end.
            Collider[][] atPivots = [.. joints.Select(j => j.TouchingPivot())];
            for (int i = 0; i < joints.Count; i++) joints[i].CreateBodies(atPivots[i]);
            foreach (joint j in Owner.GetComponentsInChildren<joint>()) j.AddPhysJoint(j.connected_joint);
            foreach (anhor a in anchors) Scene.Destroy(a.Owner);
            List<RigidBody> bodies = Owner.GetComponentsInChildren<RigidBody>();
            AwakeBodies(bodies);
            InitWheels();
            // Parts moved onto a body count in the centre of mass it is lowered from.
            physics.SyncTransforms();
            CreateCOMS(bodies);
        }
        // Sensors, flying parts and the like set themselves up on the finished bodies.
        foreach (IAssemblyHook part in Owner.GetComponentsInChildren<IAssemblyHook>()) part.OnAssembled(this);
        inited = true;
    }

    // Parts no jointed part gathered become bodies of their own, each taking what it grips.
    private void FindUnusedObjects()
    {
        foreach (SceneObject o in creation_objects.ToArray())
        {
            if (o.IsDestroyed || o.GetComponent<object_nebrhods>() is not { parent: null }) continue;
            joint root = o.AddComponent<joint>();
            root.type = JointType.Root;
            root.CollectChilds();
        }
    }

    // Spring records reach this creation's joints only: a copy loaded from the same record shares its block ids.
    private void InitSprings()
    {
        if (creation_data.springs is not { Count: > 0 } springs) return;
        var joints = Owner.GetComponentsInChildren<joint>().Select(j => (joint: j, id: j.GetComponentInParent<obj_id>()?.id)).ToArray();
        foreach (SpringsDatas spring in springs)
            foreach (var (j, id) in joints)
                if (id == spring.id)
                {
                    j.joint_params.force = spring.stuff;
                    j.joint_params.dump = spring.dump;
                }
    }

    /// <summary>
    /// Switches this creation's anchors off ahead of <see cref="InitCreation"/>, as it would. Play start
    /// does it when its shade goes up: the engine then takes their pick colliders out over the frames
    /// the shade is up, so the assembly's frame neither switches them off nor meets most of their shapes
    /// in the engine's tree. <see cref="RestoreAnchors"/> undoes it.
    /// </summary>
    public void RetireAnchorsAhead()
    {
        List<anhor> anchors = Owner.GetComponentsInChildren<anhor>(includeInactive: true);
        using (PhysicsSystem.Of(Scene).DeferShapes()) RetireAnchors(anchors);
        _retiredAhead = (anchors, [.. creation_objects]);
    }

    // The anchors switched off ahead, with the parts as they stood then: the assembly takes this list
    // rather than walk the creation's eight objects a part again, unless a part came or went since.
    private (List<anhor> Anchors, SceneObject[] Parts)? _retiredAhead;

    private List<anhor>? AnchorsRetiredAhead()
    {
        if (_retiredAhead is not { } ahead) return null;
        _retiredAhead = null;
        return ahead.Parts.AsSpan().SequenceEqual(CollectionsMarshal.AsSpan(creation_objects)) ? ahead.Anchors : null;
    }

    /// <summary>Switches the anchors retired ahead of an assembly that did not come back on.</summary>
    public void RestoreAnchors()
    {
        if (inited) return;
        _retiredAhead = null;
        foreach (anhor a in Owner.GetComponentsInChildren<anhor>(includeInactive: true))
        {
            if (!a.retired || a.IsDestroyed) continue;
            a.retired = false;
            a.Owner.SetActive(true);
        }
    }

    // Gathering needs only the anchors' boxes, and skips their pick colliders. Switched off first,
    // those colliders neither crowd the gathering queries nor join the bodies made later (which would
    // make every anchor's removal rebuild a body's shape); and the walks of the creation until the
    // frame's end pass over six anchors a part less.
    private static void RetireAnchors(List<anhor> anchors)
    {
        foreach (anhor a in anchors)
        {
            if (!a.Owner.ActiveInHierarchy) continue;
            a.retired = true;
            a.Owner.SetActive(false);
        }
    }

    private static void AwakeBodies(List<RigidBody> bodies)
    {
        foreach (RigidBody body in bodies)
        {
            if (body.Owner.GetComponent<joint>() is not { is_static: false }) continue;
            if (body.Mass < MinBodyMass) body.Mass = MinBodyMass;
            body.IsKinematic = false;
        }
    }

    private void InitWheels()
    {
        if (creation_data.wheels is not { Count: > 0 } wheels) return;
        foreach (WheelColliderSource wheel in Owner.GetComponentsInChildren<WheelColliderSource>())
        {
            string? id = wheel.GetComponentInParent<obj_id>()?.id;
            foreach (ConstructionWheel record in wheels)
                if (record.id == id) wheel.Init(record.type);
        }
    }

    // A low centre of mass keeps creations on their wheels: two units below where the colliders put it.
    private static void CreateCOMS(List<RigidBody> bodies)
    {
        foreach (RigidBody body in bodies)
            body.CenterOfMass += 2f * body.Owner.InverseTransformDirection(-Vector3.UnitY);
    }
}
