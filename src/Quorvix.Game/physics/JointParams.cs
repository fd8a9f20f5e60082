using System.Numerics;

namespace Quorvix.Game.Physics;

/// <summary>A joint's settings, authored on the part template.</summary>
[Serializable]
public sealed class JointParams
{
    /// <summary>Spring stiffness (spring kinds); replaced from the spring record at play start.</summary>
    public float force;
    /// <summary>Spring damping (spring kinds); replaced from the spring record at play start.</summary>
    public float dump;
    /// <summary>Maximum drive force (Ang_free, Spring).</summary>
    public float max_forse;
    /// <summary>Primary axis, in the joint object's space.</summary>
    public Vector3 axis = new(1, 0, 0);
    /// <summary>Upper limit: travel for sliding kinds, degrees for angular kinds.</summary>
    public float max_value = 1;
    /// <summary>Lower limit (angular kinds).</summary>
    public float min_value = -1;
}
