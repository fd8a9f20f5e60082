using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;
using Jitter2.LinearMath;
using Quorvix.Platform.Physics.Engine;

namespace Quorvix.Platform.Physics;

/// <summary>
/// The Jitter2 constraints that make up one six-axis joint between a connected body (body 1, or
/// the world's fixed body) and the moving body (body 2), built at their current poses, which
/// become the joint's rest pose.
///
/// Linear axes: all locked is a ball-socket; only x moving is a point-on-line, its travel limit
/// held by stops of its own; otherwise every locked or limited axis is a point-on-plane of its
/// own (limited axes get a box-shaped range of ±limit rather than a sphere). Angular axes (X
/// twist about the primary axis, Y and Z swing about the secondary and third axes): all locked is
/// a fixed angle; only X moving is a hinge angle; otherwise a locked X is a twist lock and the
/// swing of the primary axis is held by cone limits: a locked swing axis keeps the primary axis
/// square to it, a limited one bounds the tilt, two limited ones form an elliptical cone. A
/// limited X always turns against stops of its own. Drives and stops are custom constraints (see
/// <see cref="AngularAxisDrive"/>, <see cref="LinearAxisDrive"/>).
/// </summary>
internal sealed class JointAssembly
{
    private const float MaxAngle = MathF.PI * 179f / 180f;

    /// <summary>
    /// Locked axes and hard limits hold like the real thing: Jitter2's default softness lets a
    /// heavy lever sag by degrees and lets a stiff drive push through a limit. Limits must win
    /// against drives, so they are stiffer than any drive's soft term.
    /// </summary>
    private const float Rigid = 1e-6f;

    private readonly List<Constraint> _constraints = [];
    private readonly World _world;

    public LinearAxisDrive? XDrive { get; private set; }
    public AngularAxisDrive? AngularXDrive { get; private set; }
    public AngularAxisDrive? AngularYDrive { get; private set; }
    public AngularAxisDrive? AngularZDrive { get; private set; }

    private JointAssembly(World world) => _world = world;

    public IReadOnlyList<Constraint> Constraints => _constraints;

    public static JointAssembly Build(World world, JBody connected, JBody moving, JVector anchor, in JointSpec spec, JointFrame worldFrame)
    {
        var a = new JointAssembly(world);
        // The solver visits constraints in the order they were made: drives first, then the locks,
        // and the stops last, so nothing pushes the joint past a stop after it was enforced.
        a.BuildDrives(connected, moving, anchor, spec, worldFrame);
        a.BuildLinear(connected, moving, anchor, spec, worldFrame);
        a.BuildAngular(connected, moving, spec, worldFrame);
        a.BuildStops(connected, moving, anchor, spec, worldFrame);
        return a;
    }

    public void Remove()
    {
        foreach (Constraint c in _constraints)
            if (c.IsValid) _world.Remove(c);
        _constraints.Clear();
    }

    private T Add<T>(JBody b1, JBody b2) where T : Constraint, new()
    {
        T c = _world.CreateConstraint<T>(b1, b2);
        _constraints.Add(c);
        return c;
    }

    private void BuildLinear(JBody b1, JBody b2, JVector anchor, in JointSpec s, JointFrame f)
    {
        JointMotion x = s.EffectiveX, y = s.EffectiveY, z = s.EffectiveZ;
        if (x == JointMotion.Locked && y == JointMotion.Locked && z == JointMotion.Locked)
        {
            var ball = Add<BallSocket>(b1, b2);
            ball.Initialize(anchor);
            ball.Softness = Rigid;
            return;
        }
        if (y == JointMotion.Locked && z == JointMotion.Locked)
        {
            // A travel limit along x is held by stops made last (see BuildStops).
            var line = Add<PointOnLine>(b1, b2);
            line.Initialize(f.X.ToJ(), anchor, anchor, LinearLimit.Full);
            line.Softness = Rigid;
            return;
        }
        Plane(b1, b2, anchor, f.X, x, s);
        Plane(b1, b2, anchor, f.Y, y, s);
        Plane(b1, b2, anchor, f.Z, z, s);
    }

    private void Plane(JBody b1, JBody b2, JVector anchor, System.Numerics.Vector3 normal, JointMotion m, in JointSpec s)
    {
        if (m == JointMotion.Free) return;
        var plane = Add<PointOnPlane>(b1, b2);
        if (m == JointMotion.Locked)
        {
            plane.Initialize(normal.ToJ(), anchor, anchor, LinearLimit.Fixed);
            plane.Softness = Rigid;
            return;
        }
        plane.Initialize(normal.ToJ(), anchor, anchor, new LinearLimit(-s.LinearLimit, s.LinearLimit));
        plane.Softness = Rigid;
        SoftenLimit(plane, s.LinearLimitSpring, s);
    }

    private void BuildAngular(JBody b1, JBody b2, in JointSpec s, JointFrame f)
    {
        JointMotion x = s.EffectiveAngularX, y = s.EffectiveAngularY, z = s.EffectiveAngularZ;
        JVector ax = f.X.ToJ(), ay = f.Y.ToJ(), az = f.Z.ToJ();
        if (y == JointMotion.Locked && z == JointMotion.Locked)
        {
            if (x == JointMotion.Locked)
            {
                var fixedAngle = Add<FixedAngle>(b1, b2);
                fixedAngle.Initialize();
                fixedAngle.Softness = Rigid;
                return;
            }
            // A limited X turns against stops made last (see BuildStops).
            var hinge = Add<HingeAngle>(b1, b2);
            hinge.Initialize(ax, AngularLimit.Full);
            hinge.Softness = Rigid;
            return;
        }

        if (x == JointMotion.Locked)
        {
            var twist = Add<TwistAngle>(b1, b2);
            twist.Initialize(ax, ax);
            twist.Softness = Rigid;
        }

        float yLimit = Clamp(s.AngularYLimit), zLimit = Clamp(s.AngularZLimit);
        if (y == JointMotion.Limited && z == JointMotion.Limited)
        {
            // Turning about Y tilts the primary axis towards Z, turning about Z towards Y.
            var cone = Add<EllipticalConeLimit>(b1, b2);
            cone.Initialize(ax, az, new AngularLimit(JAngle.FromRadian(0), JAngle.FromRadian(yLimit)),
                new AngularLimit(JAngle.FromRadian(0), JAngle.FromRadian(zLimit)));
            cone.Softness = Rigid;
            SoftenLimit(cone, s.AngularYZLimitSpring, s);
            return;
        }
        Swing(b1, b2, ax, ay, z, zLimit, s);
        Swing(b1, b2, ax, az, y, yLimit, s);
    }

    /// <summary>
    /// Rotation about one swing axis tilts the primary axis towards the other one,
    /// <paramref name="across"/>; the angle between the primary axis and that one stays at 90°
    /// (locked) or within 90° ± limit.
    /// </summary>
    private void Swing(JBody b1, JBody b2, JVector primary, JVector across, JointMotion m, float limit, in JointSpec s)
    {
        if (m == JointMotion.Free) return;
        var cone = Add<ConeLimit>(b1, b2);
        float quarter = MathF.PI / 2f;
        if (m == JointMotion.Locked)
        {
            cone.Initialize(across, primary, new AngularLimit(JAngle.FromRadian(quarter), JAngle.FromRadian(quarter)));
            cone.Softness = Rigid;
            return;
        }
        float l = MathF.Min(limit, quarter - 0.01f);
        cone.Initialize(across, primary, new AngularLimit(JAngle.FromRadian(quarter - l), JAngle.FromRadian(quarter + l)));
        cone.Softness = Rigid;
        SoftenLimit(cone, s.AngularYZLimitSpring, s);
    }

    private void BuildDrives(JBody b1, JBody b2, JVector anchor, in JointSpec s, JointFrame f)
    {
        if (s.HasXDrive && s.EffectiveX != JointMotion.Locked)
            (XDrive = Add<LinearAxisDrive>(b1, b2)).Initialize(f.X.ToJ(), anchor);
        if (s.HasAngularXDrive && s.EffectiveAngularX != JointMotion.Locked)
            (AngularXDrive = Add<AngularAxisDrive>(b1, b2)).Initialize(f.X.ToJ());
        if (s.HasAngularYZDrive)
        {
            if (s.EffectiveAngularY != JointMotion.Locked) (AngularYDrive = Add<AngularAxisDrive>(b1, b2)).Initialize(f.Y.ToJ());
            if (s.EffectiveAngularZ != JointMotion.Locked) (AngularZDrive = Add<AngularAxisDrive>(b1, b2)).Initialize(f.Z.ToJ());
        }
    }

    /// <summary>Travel stops of a limited x (when only x moves) and of a limited X: drive constraints with no drive.</summary>
    private void BuildStops(JBody b1, JBody b2, JVector anchor, in JointSpec s, JointFrame f)
    {
        if (s.EffectiveX == JointMotion.Limited && s.EffectiveY == JointMotion.Locked && s.EffectiveZ == JointMotion.Locked)
        {
            var stops = Add<LinearAxisDrive>(b1, b2);
            stops.Initialize(f.X.ToJ(), anchor);
            stops.SetStops(-s.LinearLimit, s.LinearLimit, s.LinearLimitSpring.Spring, s.LinearLimitSpring.Damper);
        }
        if (s.EffectiveAngularX == JointMotion.Limited)
        {
            var stops = Add<AngularAxisDrive>(b1, b2);
            stops.Initialize(f.X.ToJ());
            stops.SetStops(Clamp(s.LowAngularX, -1), Clamp(s.HighAngularX, -1), s.AngularXLimitSpring.Spring, s.AngularXLimitSpring.Damper);
        }
    }

    /// <summary>Degrees to radians, kept inside what the cone and twist limits accept.</summary>
    private static float Clamp(float degrees, float sign = 1)
    {
        float r = degrees * MathF.PI / 180f;
        return sign > 0 ? Math.Clamp(r, 0f, MaxAngle) : Math.Clamp(r, -MaxAngle, MaxAngle);
    }

    private static SoftSpring Spring(SoftJointLimitSpring s) => new(s.Spring, s.Damper);

    private static void SoftenLimit(Constraint c, SoftJointLimitSpring spring, in JointSpec s)
    {
        if (spring.IsHard) return;
        float h = s.Step / s.Substeps;
        float softness = Spring(spring).Softness(h), bias = Spring(spring).Bias(s.Step, h);
        switch (c)
        {
            case PointOnPlane p: p.Softness = softness; p.Bias = bias; break;
            case ConeLimit k: k.Softness = softness; k.Bias = bias; break;
            case EllipticalConeLimit e: e.Softness = softness; e.Bias = bias; break;
        }
    }
}
