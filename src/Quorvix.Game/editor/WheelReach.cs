using System.Numerics;
using Quorvix.Game.Physics;
using Quorvix.Game.Records;
using Quorvix.Platform.Physics;
using Quorvix.Platform.SceneGraph;

namespace Quorvix.Game.Editor;

/// <summary>
/// Whether a creation as built will sit on its body rather than its wheels: every wheel's lowest
/// point is above the lowest point of the rest of it. Such a car never moves, so play says why.
/// </summary>
public static class WheelReach
{
    /// <summary>How much lower than the body a wheel must reach to carry it.</summary>
    public const float Margin = 0.01f;

    public static bool RestsOnBody(creation cr)
    {
        float wheels = float.PositiveInfinity, body = float.PositiveInfinity;
        foreach (Collider c in cr.Owner.GetComponentsInChildren<Collider>())
        {
            // Anchors are for building only; triggers and switched-off colliders carry nothing.
            if (!c.Enabled || c.IsTrigger || c.Owner.Layer == anhor.Layer || Lowest(c) is not float low) continue;
            if (c.Owner.GetComponent<WheelColliderSource>() is not null) wheels = MathF.Min(wheels, low);
            // A wheel part's own box is for picking it while building; the body is everything else.
            else if (c.Owner.GetComponentInParent<obj_info>(includeInactive: true)?.Owner.GetComponentInChildren<WheelColliderSource>(includeInactive: true) is null)
                body = MathF.Min(body, low);
        }
        return float.IsFinite(wheels) && float.IsFinite(body) && wheels > body - Margin;
    }

    /// <summary>
    /// Whether some wheels roll across the others (their axles more than 45 degrees apart): such a
    /// creation skids whichever way it is pushed, like a cube with a wheel on each of its sides.
    /// </summary>
    public static bool CrossedAxles(creation cr)
    {
        // A wheel's hub points its Z along the axle, out of the face it stands on.
        Vector3[] axles = [.. cr.Owner.GetComponentsInChildren<WheelColliderSource>().Select(w => (w.Owner.Parent ?? w.Owner).Forward)];
        return axles.Any(a => axles.Any(b => MathF.Abs(Vector3.Dot(a, b)) < 0.7f));
    }

    private static float? Lowest(Collider c)
    {
        SceneObject o = c.Owner;
        switch (c)
        {
            case SphereCollider s:
                return o.TransformPoint(s.Center).Y - MathF.Abs(s.Radius) * MaxAbs(o.LossyScale);
            case BoxCollider b:
                float low = float.PositiveInfinity;
                for (int i = 0; i < 8; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                    low = MathF.Min(low, o.TransformPoint(b.Center + corner * b.Size).Y);
                }
                return low;
            default:
                return null;
        }
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
