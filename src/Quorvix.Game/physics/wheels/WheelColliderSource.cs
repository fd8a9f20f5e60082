using System.Numerics;
using Quorvix.Game.Records;
using Quorvix.Platform.Audio;
using Quorvix.Platform.Logging;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Physics;

/// <summary>
/// A wheel that keeps its own spin and pushes its body with tyre friction. The wheel's collider
/// carries the weight; this adds traction, cornering and braking from the slips along and across
/// the rolling direction, learns from the body's contacts whether it touches ground, spins and
/// steers the visible mesh, and plays smoke, dirt and water effects.
/// </summary>
public sealed class WheelColliderSource : Component, IMovingMesh
{
    public RigidBody? m_rigidbody;
    public float FWD_ExtremumSlip = 2f;
    public float FWD_ExtremumValue = 1000f;
    public float FWD_AsymptoteSlip = 3f;
    public float FWD_AsymptoteValue = 500f;
    public float FWD_Stiffness = 1f;
    public float SLD_ExtremumSlip = 2f;
    public float SLD_ExtremumValue = 800f;
    public float SLD_AsymptoteSlip = 2f;
    public float SLD_AsymptoteValue = 500f;
    public float SLD_Stiffness = 1f;
    public WheelFrictionCurveSource? m_forwardFriction;
    public WheelFrictionCurveSource? m_sidewaysFriction;
    public float m_forwardSlip;
    public float m_sidewaysSlip;
    public Vector3 m_totalForce;
    public Vector3 m_center;
    public Vector3 m_prevPosition;
    public bool m_isGrounded;
    public float m_wheelMotorTorque;
    public float m_wheelBrakeTorque;
    public float m_wheelSteerAngle;
    /// <summary>Degrees per second.</summary>
    public float m_wheelAngularVelocity;
    /// <summary>Degrees.</summary>
    public float m_wheelRotationAngle;
    public float m_wheelRadius = 0.5f;
    public float m_wheelMass = 1f;
    public Vector3 velocity;
    public bool inited;
    public WheelType wtype;
    public float max_angular_velocity = 100f;
    public SceneObject? mesh;
    public RoadMaterialTupe road_type = RoadMaterialTupe.road;
    public SceneObject? effects_root;
    public ParticleEmitter? smoke_parts;
    public AudioSource? smoke_aud;
    public ParticleEmitter? dirt_parts;
    public AudioSource? dirt_aud;
    public AudioSource? water_aud;
    public ParticleEmitter? water_parts;
    public bool in_water;
    public Vector3 ground_normal;
    public Vector3 forward;
    public Vector3 right;
    public Vector3 point;

    /// <summary>Slip above which tyres smoke or throw dirt.</summary>
    public const float EffectSlip = 2f;

    private SceneObject Part => Owner.Parent ?? Owner;

    public SceneObject? MovingMesh => mesh ?? Part.Find("mesh");

    protected override void Awake() => StartRoutine(FixOrientation());

    /// <summary>
    /// A wheel placed on a steep face is turned a quarter about its own Z (its axle), so that its
    /// steering axis stands upright. The turn goes the way that leaves that axis pointing up, and a
    /// wheel standing on its head is turned half round, so wheels on every side face steer alike.
    /// </summary>
    private IEnumerator<object?> FixOrientation()
    {
        yield return null;
        yield return Wait.EndOfFrame;
        SceneObject part = Part;
        float up = Vector3.Dot(part.Up, Vector3.UnitY);
        if (up >= 0.6f) yield break;
        float turn = up <= -0.6f ? 180f : 90f;
        Quaternion turned = part.Rotation * Rotations.AngleAxis(turn, Vector3.UnitZ);
        if (Vector3.Transform(Vector3.UnitY, turned).Y < 0) turned = part.Rotation * Rotations.AngleAxis(-turn, Vector3.UnitZ);
        part.Rotation = turned;
    }

    public void Init(WheelType wt)
    {
        for (SceneObject? o = Owner; o is not null; o = o.Parent)
        {
            BoxCollider? box = o.GetComponent<BoxCollider>();
            if (box is null) continue;
            Scene.Destroy(box);
            break;
        }
        mesh = Part.Find("mesh");
        m_rigidbody = GetComponentInParent<RigidBody>();
        if (m_rigidbody is null) Log.Error("WheelColliderSource: Unable to find associated Rigidbody.");
        Owner.LocalPosition += m_center;
        m_prevPosition = Owner.Position;
        m_forwardFriction = new WheelFrictionCurveSource
        {
            m_extremumSlip = FWD_ExtremumSlip,
            m_extremumValue = FWD_ExtremumValue,
            m_asymptoteSlip = FWD_AsymptoteSlip,
            m_asymptoteValue = FWD_AsymptoteValue,
            m_stiffness = FWD_Stiffness,
        };
        m_sidewaysFriction = new WheelFrictionCurveSource
        {
            m_extremumSlip = SLD_ExtremumSlip,
            m_extremumValue = SLD_ExtremumValue,
            m_asymptoteSlip = SLD_AsymptoteSlip,
            m_asymptoteValue = SLD_AsymptoteValue,
            m_stiffness = SLD_Stiffness,
        };
        wtype = wt;
        effects_root = Owner.Find("effects");
        (smoke_parts, smoke_aud) = Effect("smoke");
        (dirt_parts, dirt_aud) = Effect("dirt");
        (water_parts, water_aud) = Effect("water");
        inited = true;
    }

    private (ParticleEmitter?, AudioSource?) Effect(string name)
    {
        SceneObject? o = effects_root?.Find(name);
        return (o?.GetComponent<ParticleEmitter>(), o?.GetComponent<AudioSource>());
    }

    /// <summary>A ground contact of this wheel; the last one in a step wins.</summary>
    public void SetGrounded(Vector3 n, Vector3 p, WheelGroundMaterial? mat)
    {
        m_isGrounded = true;
        ground_normal = n;
        point = p;
        float stiffness = mat?.friction ?? 1f;
        if (m_forwardFriction is not null) m_forwardFriction.m_stiffness = stiffness;
        if (m_sidewaysFriction is not null) m_sidewaysFriction.m_stiffness = stiffness;
        if (mat is not null) road_type = mat.rmat;
    }

    /// <summary>
    /// Hands a body's contacts to its wheels: each contact point whose own collider sits on a
    /// wheel's object grounds that wheel, with the material of the object touched.
    /// </summary>
    public static void RelayContacts(IReadOnlyList<WheelColliderSource> wheels, Collision collision)
    {
        foreach (WheelColliderSource wheel in wheels)
        {
            if (wheel.IsDestroyed) continue;
            foreach (ContactPoint c in collision.Contacts)
                if (c.ThisCollider.Owner == wheel.Owner)
                    wheel.SetGrounded(c.Normal, c.Point, c.OtherCollider.Owner.GetComponent<WheelGroundMaterial>());
        }
    }

    /// <summary>Ground speed along the rolling direction below which a wheel counts as standing.</summary>
    public const float StandingSpeed = 0.5f;

    /// <summary>Whether a motor torque of this sign would act against the way the wheel rolls over the ground.</summary>
    public bool RollsAgainst(float torque)
    {
        float rolling = Vector3.Dot(velocity, forward);
        return MathF.Abs(rolling) > StandingSpeed && torque * rolling < 0;
    }

    public void SetInWater(bool b)
    {
        in_water = b;
        if (b) return;
        water_parts?.Stop();
        water_aud?.Stop();
    }

    protected override void FixedUpdate()
    {
        if (inited) Step(Scene.Time.FixedDeltaTime);
    }

    /// <summary>One physics step: spin, then slips and friction force while grounded, then effects.</summary>
    internal void Step(float dt)
    {
        Quaternion steering = SteeringFrame();
        forward = Vector3.Cross(Vector3.Transform(Vector3.UnitX, steering), ground_normal);
        right = Vector3.Cross(ground_normal, Vector3.Transform(Vector3.UnitZ, steering));
        UpdateWheel(dt);
        Vector3 position = Owner.Position;
        if (m_isGrounded)
        {
            CalculateSlips(position, dt);
            CalculateForcesFromSlips();
            m_rigidbody?.AddForceAtPosition(m_totalForce, TyreForcePoint(m_rigidbody));
        }
        m_prevPosition = position;
        UpdateEffects();
        m_isGrounded = false;
    }

    /// <summary>
    /// Under the contact, level with the body's centre of mass. Play lowers that centre below the
    /// ground, so a tyre force at the wheel or at the contact would roll the creation over its
    /// wheels and lift them off; along the centre's level it only drives, brakes and turns.
    /// </summary>
    private Vector3 TyreForcePoint(RigidBody body) =>
        point + ground_normal * Vector3.Dot(body.WorldCenterOfMass - point, ground_normal);

    /// <summary>
    /// The wheel's axes as steered but not spun: the mesh's pose without its spin. Axes taken from
    /// the spinning mesh would shrink the sideways grip twice every turn of the wheel.
    /// </summary>
    private Quaternion SteeringFrame()
    {
        if (mesh?.Parent is not { } hub) return Owner.Rotation;
        return hub.Rotation * Rotations.Euler(0f, m_wheelSteerAngle + 90f, 0f);
    }

    private void UpdateWheel(float dt)
    {
        m_wheelRotationAngle += m_wheelAngularVelocity * dt;
        if (mesh is not null)
            mesh.LocalRotation = Rotations.Euler(m_wheelRotationAngle, m_wheelSteerAngle + 90f, 0f);
        // The ground drags a free wheel towards rolling; a driven wheel follows its motor alone.
        if (m_isGrounded && m_wheelMotorTorque == 0 && m_forwardFriction is not null)
            m_wheelAngularVelocity += dt * Sign(m_forwardSlip) * m_forwardFriction.Evaluate(m_forwardSlip)
                / (m_wheelRadius * -2f * MathF.PI) / m_wheelMass;
        m_wheelAngularVelocity += m_wheelMotorTorque / m_wheelRadius / m_wheelMass * dt;
        float w = m_wheelAngularVelocity;
        m_wheelAngularVelocity -= Sign(w) * MathF.Min(MathF.Abs(w), m_wheelBrakeTorque * m_wheelRadius / m_wheelMass * dt);
    }

    private void CalculateSlips(Vector3 position, float dt)
    {
        // The body's own velocity where the tyre force acts: a position from before a jump, or from
        // before play, would turn the time away from the ground into one huge slip and a kick.
        velocity = m_rigidbody is not null ? m_rigidbody.GetPointVelocity(TyreForcePoint(m_rigidbody)) : (position - m_prevPosition) / dt;
        Vector3 forwardVelocity = forward * Vector3.Dot(velocity, forward);
        Vector3 sidewaysVelocity = right * Vector3.Dot(velocity, right);
        m_wheelAngularVelocity = Math.Clamp(m_wheelAngularVelocity, -max_angular_velocity, max_angular_velocity);
        m_forwardSlip = m_wheelRadius * (m_wheelAngularVelocity * MathF.PI / 180f)
            - Sign(Vector3.Dot(forwardVelocity, forward)) * forwardVelocity.Length();
        m_sidewaysSlip = -Sign(Vector3.Dot(sidewaysVelocity, -right)) * sidewaysVelocity.Length();
    }

    private void CalculateForcesFromSlips()
    {
        float f = m_forwardFriction?.Evaluate(m_forwardSlip) ?? 0f;
        float s = m_sidewaysFriction?.Evaluate(m_sidewaysSlip) ?? 0f;
        m_totalForce = forward * (Sign(m_forwardSlip) * f) - right * (Sign(m_sidewaysSlip) * s);
    }

    internal void UpdateEffects()
    {
        if (!m_isGrounded)
        {
            Quiet(smoke_parts, smoke_aud);
            Quiet(dirt_parts, dirt_aud);
            return;
        }
        if (in_water)
        {
            float speed = velocity.Length();
            if (speed > 10f)
            {
                if (water_parts is { IsPlaying: false }) water_parts.Play();
                Sound(water_aud, speed / 100f);
            }
            else
            {
                water_parts?.Stop();
                water_aud?.Stop();
            }
        }
        float fwd = MathF.Abs(m_forwardSlip), side = MathF.Abs(m_sidewaysSlip);
        (ParticleEmitter? parts, AudioSource? aud) = road_type switch
        {
            RoadMaterialTupe.road => (smoke_parts, smoke_aud),
            RoadMaterialTupe.gravel => (dirt_parts, dirt_aud),
            _ => (null, null),
        };
        // Rolling from gravel onto road (or onto snow) ends the other surface's effect.
        if (parts != smoke_parts) Quiet(smoke_parts, smoke_aud);
        if (parts != dirt_parts) Quiet(dirt_parts, dirt_aud);
        if (fwd > EffectSlip || side > EffectSlip)
        {
            if (parts is { IsPlaying: false }) parts.Play();
            Sound(aud, (fwd + side) / 50f);
        }
        else if (fwd < EffectSlip && side < EffectSlip)
        {
            if (parts is { IsPlaying: true }) parts.Stop();
            if (aud is { IsPlaying: true }) aud.Volume = 0;
        }
    }

    private static void Quiet(ParticleEmitter? parts, AudioSource? aud)
    {
        parts?.Stop();
        if (aud is not null) aud.Volume = 0;
    }

    private static void Sound(AudioSource? aud, float volume)
    {
        if (aud is null) return;
        aud.Volume = volume;
        if (!aud.IsPlaying) aud.Play();
    }

    private static float Sign(float x) => x >= 0 ? 1f : -1f;
}
