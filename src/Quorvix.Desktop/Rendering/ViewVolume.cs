using System.Numerics;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// The six planes of what a world-to-clip matrix sees (model convention: row vectors, depth 0..1),
/// perspective or orthographic, to skip what lies wholly outside it.
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    public ViewVolume(in Matrix4x4 m)
    {
        // Clip coordinates are v·M, so each clip axis is a column; inside is −w ≤ x ≤ w, −w ≤ y ≤ w, 0 ≤ z ≤ w.
        Vector4 x = new(m.M11, m.M21, m.M31, m.M41), y = new(m.M12, m.M22, m.M32, m.M42);
        Vector4 z = new(m.M13, m.M23, m.M33, m.M43), w = new(m.M14, m.M24, m.M34, m.M44);
        _left = Normalised(w + x);
        _right = Normalised(w - x);
        _bottom = Normalised(w + y);
        _top = Normalised(w - y);
        _near = Normalised(z);
        _far = Normalised(w - z);
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Touches(Vector3 centre, float radius) =>
        Inside(_left, centre, radius) && Inside(_right, centre, radius) && Inside(_bottom, centre, radius)
        && Inside(_top, centre, radius) && Inside(_near, centre, radius) && Inside(_far, centre, radius);

    private static bool Inside(in Plane p, Vector3 c, float r) => Vector3.Dot(p.Normal, c) + p.D >= -r;

    private static Plane Normalised(Vector4 v)
    {
        float length = new Vector3(v.X, v.Y, v.Z).Length();
        return length > 0 ? new Plane(v.X / length, v.Y / length, v.Z / length, v.W / length) : new Plane(0, 0, 0, 1);
    }
}
