using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Controls;

/// <summary>
/// The steerable side of a part: turns "Move" directions and "Stop" into joint targets, motor
/// speeds, torques, wheel torques and steering, or on/off signals to the part's own device.
/// Commands are levels: the part keeps acting on the last direction until the next command.
/// </summary>
public partial class object_control : Component, IPartControl
{
    /// <summary>Brake torque of an idle driven or free wheel.</summary>
    public const float IdleBrakeTorque = 100f;

    /// <summary>Brake torque of a wheel driven against the way it rolls: enough to lock it.</summary>
    public const float HardBrakeTorque = 4f * IdleBrakeTorque;

    public ControlType c_type;
    public ConfigurableJoint? cj;
    public RigidBody? body;
    public float max_value;
    public float min_value;
    public float speed = 1f;
    public float max_angular_velocity = 7f;
    public Vector3 angular_force;
    public float direction;
    public Vector3 target_vector;
    public bool auto_return;
    public float return_speed = 1f;
    public float sterring_speed = 1f;
    public float max_sterring_angle = 30f;
    public float cur_sterring_angle;
    public int sterring;
    // The part's own devices by kind; a part without one simply does nothing for that control.
    public IControlledDevice? force_script;
    public IControlledDevice? weapon_script;
    public IControlledDevice? camera_script;
    public IControlledDevice? hitch_script;
    public IControlledDevice? lit_script;
    public WheelColliderSource? wheel_script;

    protected override void Awake()
    {
        force_script = Device(DeviceKind.thruster);
        weapon_script = Device(DeviceKind.weapon);
        camera_script = Device(DeviceKind.camera);
        hitch_script = Device(DeviceKind.hitch);
        lit_script = Device(DeviceKind.light);
        wheel_script = GetComponentInChildren<WheelColliderSource>(includeInactive: true);
    }

    private IControlledDevice? Device(DeviceKind kind) => Owner.GetComponents<IControlledDevice>().Find(d => d.Kind == kind);

    bool IPartControl.IsWheel => c_type == ControlType.wheel;

    public void InitJoint(ConfigurableJoint? c, RigidBody? b, joint j)
    {
        cj = c;
        body = b;
        if (b is not null) b.MaxAngularVelocity = max_angular_velocity;
        if (c is null) return;
        if (c_type == ControlType.angle)
        {
            max_value = c.HighAngularXLimit.Limit;
            min_value = c.LowAngularXLimit.Limit;
        }
        else if (c_type == ControlType.linear)
        {
            max_value = j.joint_params.max_value;
            min_value = j.joint_params.min_value;
        }
    }

    public void Move(float dir)
    {
        direction = dir;
        if (c_type is ControlType.ligtht or ControlType.stop_lights && lit_script is not null)
            lit_script.SetLevel(1);
    }

    public void Stop()
    {
        direction = 0;
        if (c_type is ControlType.ligtht or ControlType.stop_lights && lit_script is not null)
            lit_script.SetLevel(0);
    }

    public void SetWheelSterring(int dir) => sterring = dir;

    protected override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        if (cj is not null) DriveJointTarget(dt);
        switch (c_type)
        {
            case ControlType.turbine when force_script is not null:
                force_script.SetLevel(direction);
                break;
            case ControlType.weapon when weapon_script is not null:
                weapon_script.SetLevel(direction);
                break;
            case ControlType.camera when camera_script is not null:
                camera_script.SetLevel(direction);
                break;
            case ControlType.hitch when hitch_script is not null:
                hitch_script.SetLevel(direction);
                break;
            // Inputs written before play would outlive it: a steering-only wheel would keep the idle brake it got as a neutral one.
            case ControlType.wheel when wheel_script is { inited: true }:
                DriveWheel(wheel_script, dt);
                break;
        }
    }

    private void DriveJointTarget(float dt)
    {
        switch (c_type)
        {
            case ControlType.angle_free:
                target_vector.X += direction * speed * dt;
                cj!.TargetRotation = Rotations.Euler(target_vector);
                break;
            case ControlType.angle:
                target_vector.X += direction * speed * dt;
                if (auto_return && direction == 0)
                    target_vector.X = Lerp(target_vector.X, 0f, return_speed * dt);
                target_vector.X = MathF.Max(MathF.Min(target_vector.X, max_value), min_value);
                cj!.TargetRotation = Rotations.Euler(target_vector);
                break;
            case ControlType.linear:
                target_vector.X = MathF.Max(MathF.Min(target_vector.X + direction * speed * dt, max_value), min_value);
                cj!.TargetPosition = target_vector;
                break;
        }
    }

    private void DriveWheel(WheelColliderSource wheel, float dt)
    {
        float torque = speed * direction;
        // Driving against the way the wheel rolls brakes it; it drives the other way once stopped.
        bool braking = direction != 0 && wheel.RollsAgainst(torque);
        wheel.m_wheelMotorTorque = braking ? 0f : torque;
        cur_sterring_angle = Lerp(cur_sterring_angle, max_sterring_angle * sterring, sterring_speed * dt);
        wheel.m_wheelSteerAngle = cur_sterring_angle;
        // A steering-only wheel keeps whatever brake it has: it must not drag the car when idle.
        if (braking) wheel.m_wheelBrakeTorque = HardBrakeTorque;
        else if (direction != 0) wheel.m_wheelBrakeTorque = 0f;
        else if (wheel.wtype != WheelType.stering) wheel.m_wheelBrakeTorque = IdleBrakeTorque;
    }

    protected override void FixedUpdate()
    {
        if (cj is null) return;
        if (c_type == ControlType.force)
        {
            angular_force.X = speed * direction;
            cj.TargetAngularVelocity = angular_force;
        }
        else if (c_type == ControlType.torque && body is not null)
            body.AddRelativeTorque(direction * speed * cj.Axis);
    }

    private static float Lerp(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);
}
