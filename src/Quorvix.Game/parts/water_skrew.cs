using System.Numerics;
using Quorvix.Game.Controls;
using Quorvix.Game.Physics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Parts;

/// <summary>
/// A boat's propeller: while its control is on and its screw is under water it pushes its body
/// along the part's front (backwards for a reverse command), and the screw turns.
/// </summary>
public sealed class water_skrew : Component, IControlledDevice, IAssemblyHook
{
    public RigidBody? root_body;
    public float max_forse = 300f;
    /// <summary>Degrees per second the screw turns at full command.</summary>
    public float ang_speed = 720f;
    public float direction;
    /// <summary>The turning screw (child "screw"); where it is decides whether it is in the water.</summary>
    public SceneObject? screw;

    protected override void Awake() => screw = Owner.Find("screw");

    DeviceKind IControlledDevice.Kind => DeviceKind.thruster;

    void IControlledDevice.SetLevel(float level) => direction = Math.Clamp(level, -1f, 1f);

    void IAssemblyHook.OnAssembled(creation assembled) => root_body = GetComponentInParent<RigidBody>();

    protected override void Update()
    {
        if (screw is not null && direction != 0f)
            screw.LocalRotation *= Rotations.Euler(0, 0, ang_speed * direction * Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (root_body is null || root_body.IsDestroyed || direction == 0f) return;
        Vector3 at = (screw ?? Owner).Position;
        if (!water_volume.IsUnderWater(Scene, at)) return;
        root_body.AddForceAtPosition(max_forse * direction * Owner.Forward, at);
    }
}
