using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Parts;

/// <summary>
/// A thruster: its <see cref="ControlType.turbine"/> control sets how hard it pushes its body along
/// <see cref="force_direction"/>, with its exhaust running while it does. A water thruster
/// (<see cref="forse_in_water"/>) pushes only while its point is under water.
/// </summary>
public sealed class force : Component, IControlledDevice, IAssemblyHook
{
    public float force_multipler = 20f;
    public float direction;
    public bool forse_in_water;
    public Vector3 force_direction = new(0, 0, -1);
    public RigidBody? root_body;
    public ParticleEmitter? parts;

    protected override void Awake() => parts = GetComponentInChildren<ParticleEmitter>(includeInactive: true);

    DeviceKind IControlledDevice.Kind => DeviceKind.thruster;

    void IControlledDevice.SetLevel(float level) => GetIsOn(level);

    /// <summary>Either sense of the command thrusts the same way.</summary>
    public void GetIsOn(float d) => direction = MathF.Abs(d);

    public void GetRootBody() => root_body = GetComponentInParent<RigidBody>();

    void IAssemblyHook.OnAssembled(creation assembled) => GetRootBody();

    protected override void FixedUpdate()
    {
        if (root_body is null || root_body.IsDestroyed) return;
        bool pushing = direction > 0f && (!forse_in_water || water_volume.IsUnderWater(Scene, Owner.Position));
        if (!pushing)
        {
            parts?.Stop();
            return;
        }
        root_body.AddForceAtPosition(force_multipler * direction * Vector3.Transform(force_direction, Owner.Rotation), Owner.Position);
        if (parts is { IsPlaying: false }) parts.Play();
    }
}
