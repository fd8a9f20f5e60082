/*
 * Keeps one GPU copy per model mesh and checks it against the mesh's version. Get returns the
 * stored copy while the versions match and uploads otherwise; Sweep and Dispose unload. The weak
 * table and the list share the same Entry objects, so a re-upload made through the table is also
 * what the list later frees. The calls go to raylib and need its window and GL context alive.
 */
using System.Runtime.CompilerServices;
using Quorvix.Platform.Rendering;
using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// Uploads model meshes to the GPU on first use and again after an edit; frees the GPU copy once
/// the mesh itself is gone.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
    }

    private readonly ConditionalWeakTable<Mesh, Entry> _byMesh = new();
    /// <summary>
    /// Holds the Entry strongly but the mesh weakly, so the GPU handles can still be unloaded after
    /// the mesh is collected.
    /// </summary>
    private readonly List<(WeakReference<Mesh> Mesh, Entry Entry)> _all = [];

    public RlMesh Get(Mesh mesh)
    {
        if (_byMesh.TryGetValue(mesh, out Entry? entry))
        {
            if (entry.Version == mesh.Version) return entry.Gpu;
            // The old buffers go first, because the upload below overwrites the stored handles to
            // them.
            UnloadMesh(entry.Gpu);
        }
        else
        {
            entry = new Entry();
            _byMesh.Add(mesh, entry);
            _all.Add((new WeakReference<Mesh>(mesh), entry));
        }
        entry.Gpu = Upload(mesh);
        entry.Version = mesh.Version;
        return entry.Gpu;
    }

    /// <summary>Frees the GPU side of meshes that were collected.</summary>
    public void Sweep()
    {
        // Runs from the end so that RemoveAt shifts only items already visited.
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            if (_all[i].Mesh.TryGetTarget(out _)) continue;
            UnloadMesh(_all[i].Entry.Gpu);
            _all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in _all) UnloadMesh(entry.Gpu);
        _all.Clear();
    }

    private static RlMesh Upload(Mesh mesh)
    {
        // 16-bit indices: larger meshes go up as plain triangle lists.
        bool indexed = mesh.Vertices.Length <= ushort.MaxValue;
        int[] tris = mesh.Triangles;
        // Without indices each triangle corner gets its own vertex: 70,000 vertices and 30,000
        // triangles give a count of 90,000.
        int count = indexed ? mesh.Vertices.Length : tris.Length;
        var gpu = new RlMesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        // The arrays come from raylib's allocator because UnloadMesh frees them through the same
        // library.
        gpu.Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float)));
        gpu.TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float)));
        // Colours count only at exactly one per vertex; otherwise gpu.Colors stays null. Short
        // normals and texture coordinates are filled in per vertex instead, with straight up and
        // zero.
        bool colored = mesh.Colors is { } c && c.Length == mesh.Vertices.Length;
        if (colored) gpu.Colors = (byte*)MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : tris[i];
            var p = mesh.Vertices[v];
            var n = v < mesh.Normals.Length ? mesh.Normals[v] : System.Numerics.Vector3.UnitY;
            var uv = v < mesh.Uv.Length ? mesh.Uv[v] : default;
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = n.X; gpu.Normals[i * 3 + 1] = n.Y; gpu.Normals[i * 3 + 2] = n.Z;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            if (colored)
            {
                var vc = SceneRenderer.ToRl(mesh.Colors![v]);
                gpu.Colors[i * 4] = vc.R; gpu.Colors[i * 4 + 1] = vc.G; gpu.Colors[i * 4 + 2] = vc.B; gpu.Colors[i * 4 + 3] = vc.A;
            }
        }
        if (indexed)
        {
            gpu.Indices = (ushort*)MemAlloc((uint)(tris.Length * sizeof(ushort)));
            for (int i = 0; i < tris.Length; i++) gpu.Indices[i] = (ushort)tris[i];
        }
        UploadMesh(ref gpu, false);
        return gpu;
    }
}
