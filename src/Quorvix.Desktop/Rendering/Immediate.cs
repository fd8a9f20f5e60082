/*
 * Turns polylines and particles into quads sent straight to raylib's immediate batch. Line works
 * out a separate sideways direction for each segment from the eye position, while Billboards uses
 * the same right and up vectors for all particles. Each opens and closes its own batch, and
 * returns false before opening one when its input is empty or too small.
 */
using System.Numerics;
using Quorvix.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quorvix.Desktop.Rendering;

/// <summary>Camera-facing geometry built each frame in raylib's immediate batch: line bands and particle squares.</summary>
internal static class Immediate
{
    /// <summary>A band of constant width along the points, turned towards the eye. False when nothing was drawn.</summary>
    public static bool Line(Vector3[] points, float width, RlColor color, Vector3 eye)
    {
        if (points.Length < 2 || width <= 0) return false;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector3 a = points[i], b = points[i + 1];
            Vector3 along = b - a;
            // Perpendicular to both the segment and the view from its midpoint, so the band shows
            // its full width to the eye.
            Vector3 side = Vector3.Cross(along, eye - (a + b) * 0.5f);
            // The cross product vanishes when two points coincide or the eye lies in line with the
            // segment; normalising it would give NaN corners.
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side) * (width * 0.5f);
            Quad(a - side, a + side, b + side, b - side);
        }
        Rlgl.End();
        return true;
    }

    /// <summary>
    /// Expects right and up at unit length: a particle of size 2 then reaches one unit from its
    /// centre along each.
    /// </summary>
    public static bool Billboards(ParticleEmitter emitter, Vector3 right, Vector3 up)
    {
        if (emitter.Particles.Count == 0) return false;
        Rlgl.Begin(DrawMode.Quads);
        foreach (Particle p in emitter.Particles)
        {
            RlColor c = SceneRenderer.ToRl(emitter.ColorOf(p));
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vector3 dx = right * (p.Size * 0.5f), dy = up * (p.Size * 0.5f);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p.Position.X - dx.X - dy.X, p.Position.Y - dx.Y - dy.Y, p.Position.Z - dx.Z - dy.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p.Position.X + dx.X - dy.X, p.Position.Y + dx.Y - dy.Y, p.Position.Z + dx.Z - dy.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p.Position.X + dx.X + dy.X, p.Position.Y + dx.Y + dy.Y, p.Position.Z + dx.Z + dy.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p.Position.X - dx.X + dy.X, p.Position.Y - dx.Y + dy.Y, p.Position.Z - dx.Z + dy.Z);
        }
        Rlgl.End();
        return true;
    }

    /// <summary>
    /// Corners must follow the outline, since each four vertices make one quad; crossing order
    /// would fold it.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        foreach (Vector3 v in (ReadOnlySpan<Vector3>)[a, b, c, d]) Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }
}
