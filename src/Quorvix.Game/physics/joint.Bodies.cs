using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// The body-forming half of a joint, run by the creation at play start: gathering the parts that
/// grip each other through their anchors, then making the body that carries them.
/// </summary>
public partial class joint
{
    // Deleting a jointed part in the editor drops its records; its base half is the part object.
    protected override void OnDestroy()
    {
        if (SceneObject.IsAlive(root_mesh)) Owner.GetComponentInParent<creation>(includeInactive: true)?.RemoveCreationBlock(root_mesh!);
    }

    /// <summary>Gathers into this joint's body every part reachable anchor by anchor from its object.</summary>
    public void CollectChilds()
    {
        if (captured_joint is null) Gather();
        // After the re-parenting these are the wheels of every part gathered here.
        wheels = [.. Owner.GetComponentsInChildren<WheelColliderSource>()];
    }

    private void Gather()
    {
        creation? cr = Owner.GetComponentInParent<creation>(includeInactive: true);
        PhysicsSystem physics = PhysicsSystem.Of(Scene);
        var seen = new HashSet<SceneObject>(checked_objects) { Owner };
        checked_objects.Add(Owner);
        var anchors = new List<OrientedBox>();
        var touching = new List<List<Collider>>();
        // The list grows while it is walked: every gathered object's anchors are walked too.
        for (int i = 0; i < checked_objects.Count; i++)
        {
            anchors.Clear();
            foreach (anhor a in checked_objects[i].GetComponentsInChildren<anhor>(includeInactive: true))
                if (a.retired) anchors.Add(new OrientedBox(a.Owner.Position, a.Owner.LocalScale / 2f, a.Owner.Rotation));
            physics.OverlapBoxes(anchors, touching, skip: _holds ??= Holds, among: cr?.Gathering);
            for (int b = 0; b < anchors.Count; b++)
                foreach (Collider k in touching[b]) Take(PartOf(k.Owner), cr, seen);
        }
        foreach (SceneObject o in checked_objects)
            if (o.GetComponent<joint>() is { } other && other != this) other.Capture(Owner);
    }

    private Predicate<Collider>? _holds;

    // What the anchors touch is mostly gathered here already (the part itself, the neighbours taken before): those need no shape test.
    private bool Holds(Collider k)
    {
        SceneObject o = PartOf(k.Owner);
        return o == Owner || o.GetComponent<object_nebrhods>()?.parent == this;
    }

    // A plain part may carry its shape on a child (its visible body): the part itself is what grips.
    private static SceneObject PartOf(SceneObject colliderObject) =>
        colliderObject.GetComponent<obj_info>() is null && colliderObject.Parent is { } p && p.GetComponent<obj_info>() is not null
            && p.GetComponent<object_nebrhods>() is not null ? p : colliderObject;

    private void Take(SceneObject o, creation? cr, HashSet<SceneObject> seen)
    {
        if (o == Owner || o.GetComponent<anhor>() is not null) return;
        // A part is known by its link (most of what the anchors touch is gathered here already); anything else by the set.
        object_nebrhods? n = o.GetComponent<object_nebrhods>();
        if (n is not null && n.parent == this) return;
        if (o.GetComponent<obj_info>() is not null && o.GetComponentInChildren<joint>() is not null) return;
        if (o.GetComponentInParent<creation>(includeInactive: true) != cr || (n is null && !seen.Add(o))) return;
        checked_objects.Add(o);
        if (n is null) return;
        n.parent = this;
        o.SetParent(Owner, keepWorldPose: true);
        body_mass += n.mass;
    }

    /// <summary>Marks this joint's moving half as riding on the body of the first joint of <paramref name="g"/>.</summary>
    public void Capture(SceneObject g)
    {
        captured = true;
        captured_joint = g.GetComponent<joint>();
    }

    /// <summary>The colliders at this joint's pivot, where its base half stands on what carries it; none for a root joint.</summary>
    public Collider[] TouchingPivot() => type == JointType.Root ? [] : PhysicsSystem.Of(Scene).OverlapSphere(Owner.Parent!.Position, 0.1f);

    /// <summary>Finds the body under this joint's base and makes the body of its moving half, or rides on the body that gathered it.</summary>
    public void CreateBodies() => CreateBodies(TouchingPivot());

    /// <param name="atPivot">What <see cref="TouchingPivot"/> found before any body was made.</param>
    public void CreateBodies(IReadOnlyList<Collider> atPivot)
    {
        if (type == JointType.Root)
        {
            AddBody(this);
            return;
        }
        SceneObject creationRoot = Owner.GetComponentInParent<creation>(includeInactive: true)?.Owner ?? Owner.Parent!;
        foreach (Collider k in atPivot)
        {
            if (k.Owner.GetComponent<joint>() is { } j2 && j2 != this && j2.Owner != root_mesh) connected_joint = j2;
            if (k.Owner.GetComponent<object_nebrhods>() is { parent: { } p }) connected_joint = p;
        }
        if (connected_joint == this) AddBody(this);
        if (connected_joint is null)
        {
            // The base touches nothing: it becomes a body of its own.
            joint baseJoint = root_mesh!.AddComponent<joint>();
            baseJoint.type = JointType.Root;
            baseJoint.CreateBodies();
            connected_joint = baseJoint;
            Reparent(root_mesh, creationRoot);
        }
        if (connected_joint == captured_joint) captured = false;
        else if (captured)
        {
            joint carrier = captured_joint!;
            AddBody(carrier);
            my_body = carrier.my_body;
            if (my_body is not null) my_body.Mass += body_mass;
            Reparent(root_mesh, connected_joint.Owner);
            Reparent(Owner, carrier.Owner);
            anhor_pos = Owner.LocalPosition;
            joint_params.axis = carrier.Owner.InverseTransformDirection(Owner.TransformDirection(joint_params.axis));
            return;
        }
        Reparent(Owner, creationRoot);
        Reparent(root_mesh, connected_joint.Owner);
        AddBody(this);
    }

    /// <summary>Gives <paramref name="target"/>'s object a kinematic body weighing this joint's gathered mass, unless it has one.</summary>
    public void AddBody(joint target)
    {
        if (target.Owner.GetComponent<RigidBody>() is not null) return;
        RigidBody body = target.Owner.AddComponent<RigidBody>();
        target.my_body = body;
        body.Mass = body_mass + 1f;
        body.IsKinematic = true;
    }

    // A base already carried by the body on its own object stays where it is.
    private static void Reparent(SceneObject? o, SceneObject parent)
    {
        if (o is null || o == parent || parent.IsDescendantOf(o)) return;
        o.SetParent(parent, keepWorldPose: true);
    }
}
