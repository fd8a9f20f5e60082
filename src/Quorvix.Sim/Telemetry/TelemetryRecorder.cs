using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Sim.Telemetry;

/// <summary>
/// Watches the played creations step by step: the first creation's root block for the summary,
/// and every body, each creation's root body first, for the samples.
/// </summary>
internal sealed class TelemetryRecorder
{
    private readonly IReadOnlyList<creation> _creations;
    private readonly int _every;
    private readonly SceneObject _root;
    private readonly Vector3 _start;
    private readonly SceneObject[] _parts;
    private readonly List<Sample> _samples = [];
    private Vector3 _last;
    private float _maxHeight, _maxSpeed;

    public TelemetryRecorder(IReadOnlyList<creation> creations, int every)
    {
        _creations = creations;
        _every = every;
        _root = creations[0].root_cube_inst ?? throw new InvalidOperationException("the creation has no root block");
        _start = _last = _root.Position;
        _parts = [.. creations.SelectMany(c => c.creation_objects)];
        _samples.Add(Take(0));
    }

    /// <summary>After physics step number <paramref name="step"/> (counted from 1).</summary>
    public void Stepped(int step, double seconds)
    {
        if (SceneObject.IsAlive(_root))
        {
            _last = _root.Position;
            _maxHeight = MathF.Max(_maxHeight, _last.Y - _start.Y);
            if (_root.GetComponentInParent<RigidBody>() is { } body) _maxSpeed = MathF.Max(_maxSpeed, body.Velocity.Length());
        }
        if (step % _every == 0) _samples.Add(Take(seconds));
    }

    public TelemetryReport Finish(double seconds)
    {
        // A root block that broke away counts where it was last seen.
        Vector3 moved = _last - _start;
        float distance = new Vector2(moved.X, moved.Z).Length();
        int destroyed = _parts.Count(p => !SceneObject.IsAlive(p));
        return new TelemetryReport(new Summary(seconds, distance, _maxHeight, _maxSpeed, destroyed), _samples);
    }

    private Sample Take(double seconds) => new(seconds, [.. _creations.SelectMany(Bodies).Select(Of)]);

    private static BodySample Of(RigidBody b) => new(b.Position, b.Rotation, b.Velocity, b.AngularVelocity);

    /// <summary>The root block's body, then the others in the order of the parts.</summary>
    private static IEnumerable<RigidBody> Bodies(creation cr)
    {
        RigidBody? root = SceneObject.IsAlive(cr.root_cube_inst) ? cr.root_cube_inst!.GetComponentInParent<RigidBody>() : null;
        if (root is not null) yield return root;
        foreach (RigidBody b in cr.Owner.GetComponentsInChildren<RigidBody>())
            if (b != root) yield return b;
    }
}
