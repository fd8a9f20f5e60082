using System.Numerics;
using Quorvix.Platform.Rendering;
using Quorvix.Platform.SceneGraph;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ModelColor = Quorvix.Platform.Mathematics.Color;
using ModelImage = Quorvix.Platform.Images.Image;
using ModelMaterial = Quorvix.Platform.Rendering.Material;
using ModelMesh = Quorvix.Platform.Rendering.Mesh;
using ModelTexture = Quorvix.Platform.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// Draws a scene through one camera: every visible mesh renderer grouped by mesh and material
/// (each group one instanced draw with no state change inside it), opaque ones small to large, then
/// the sky where they left the screen empty, then transparent ones, lines and particles. What lies
/// wholly outside the view, or outside the sun's shadow box for the shadow pass, is not drawn.
/// Also serves cameras that render into off-screen targets.
/// </summary>
internal sealed unsafe class SceneRenderer : IRenderBackend, IDisposable
{
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly LitShaders _lit = new();
    private readonly SkyShader _textureSky;
    private readonly SkyShader _gradientSky;
    private readonly Shader _depth;
    private RlMaterial _material; // its shader is the variant of the group being drawn
    private readonly RlMaterial _depthMaterial;
    private readonly ShadowMap _shadows = new();
    private readonly Dictionary<(ModelMesh, ModelMaterial, bool Mirrored), Batch> _batches = [];
    private readonly List<Batch> _order = [];
    private readonly List<Batch> _opaque = [];
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = [];
    private readonly LitFrame _litFrame = new();
    private readonly HashSet<ModelMaterial> _materials = [];
    private readonly FrameContents _contents = new();
    private int _frame;

    public SceneRenderer()
    {
        _depth = Compile(Shaders.LitVertex(LitFeatures.None), Shaders.DepthFragment, "shadow depth");
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(_depth, "instanceTransform");
        _textureSky = new SkyShader(Compile(Shaders.SkyVertex, Shaders.SkyFragment(textured: true), "textured sky"), textured: true);
        _gradientSky = new SkyShader(Compile(Shaders.SkyVertex, Shaders.SkyFragment(textured: false), "sky"), textured: false);
        _material = LoadMaterialDefault();
        _depthMaterial = LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
    }

    /// <summary>The GPU copy of a model texture, uploaded again when it changed; the interface draws run-time pictures with it.</summary>
    public Texture2D TextureOf(ModelTexture texture) => _textures.Get(texture);

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Distinct surface materials drawn by the last <see cref="Draw"/>.</summary>
    public int Materials => _materials.Count;

    /// <summary>Draws the scene into whatever is bound now (the screen or a target), of the given size in framebuffer pixels.</summary>
    public void Draw(Scene scene, Camera camera, int width, int height)
    {
        DrawCalls = 0;
        RenderSettings settings = scene.Rendering.Settings;
        _contents.Gather(scene);
        Light? light = Light.Strongest(_contents.Lights);
        Vector3 sunDirection = light?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        ModelColor sunColor = light is null ? ModelColor.Black : light.Color * light.Intensity;

        bool shadows = settings.Shadows && light is not null;
        if (shadows) _shadows.Fit(camera, sunDirection, settings.ShadowDistance);
        Matrix4x4 view = camera.ViewMatrix, projection = camera.ProjectionMatrix;
        CollectBatches(camera, new ViewVolume(view * projection), shadows ? new ViewVolume(_shadows.View * _shadows.Projection) : null);
        shadows &= _order.Exists(b => b.Shadow.Count > 0);
        if (shadows) DrawShadowDepth(width, height);

        ClearBackground(ToRl(settings.SkyHorizonColor));
        BeginView(projection, view);
        _litFrame.Number++;
        _litFrame.Eye = camera.Owner.Position;
        _litFrame.SunDirection = sunDirection;
        _litFrame.SunColor = sunColor;
        _litFrame.Settings = settings;
        _litFrame.Shadows = shadows ? _shadows : null;
        Light.Local(_contents.Lights, camera.Owner.Position, LitUniforms.MaxLocalLights, _litFrame.LocalLights);
        _material.Maps[(int)MaterialMapIndex.Roughness].Texture = shadows ? _shadows.DepthAsTexture : default;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlSpace.CullFront);
        DrawBatches(_opaque);
        EndView();

        DrawSky(settings, camera, width, height, sunDirection, sunColor);

        BeginView(projection, view);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlSpace.CullFront);
        Rlgl.DisableDepthMask();
        DrawBatches(_order.Where(b => b.Material.IsTransparent && b.View.Count > 0));
        Rlgl.DisableBackfaceCulling();
        DrawLinesAndParticles(camera);
        Rlgl.DrawRenderBatchActive(); // GL state applies when the batch is flushed, so flush before restoring it
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(GlSpace.CullBack);

        EndView();

        if (++_frame % 600 == 0)
        {
            _meshes.Sweep();
            _textures.Sweep();
        }
    }

    /// <summary>Model-convention projection and view in, GL state out (the matrices raylib draws with).</summary>
    private static void BeginView(in Matrix4x4 projection, in Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlSpace.Projection(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(GlSpace.ToRaylib(view));
        Rlgl.EnableDepthTest();
    }

    private static void EndView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Opaque groups into the sun's depth map, then back to the framebuffer that was bound.</summary>
    private void DrawShadowDepth(int width, int height)
    {
        uint previous = Rlgl.GetActiveFramebuffer();
        _shadows.Begin();
        BeginView(_shadows.Projection, _shadows.View);
        Rlgl.EnableBackfaceCulling();
        foreach (Batch b in _order)
        {
            if (b.Shadow.Count == 0) continue;
            // Faces turned from the sun: their depth sits behind the lit surface, so no acne.
            Rlgl.SetCullFace(b.Mirrored ? GlSpace.CullFront : GlSpace.CullBack);
            fixed (Matrix4x4* transforms = b.Shadow.Transforms)
                DrawMeshInstanced(_meshes.Get(b.Mesh), _depthMaterial, transforms, b.Shadow.Count);
            DrawCalls++;
        }
        EndView();
        Rlgl.ColorMask(true, true, true, true);
        if (previous == 0) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(previous);
        Rlgl.Viewport(0, 0, width, height);
    }

    public void Render(Camera camera)
    {
        if (camera.TargetTexture is not { IsReleased: false } target) return; // the screen is drawn with the frame
        RenderTexture2D texture = TargetFor(target);
        BeginTextureMode(texture);
        Draw(camera.Scene, camera, target.Width, target.Height);
        EndTextureMode();
    }

    public ModelImage ReadPixels(RenderTarget target)
    {
        Image image = LoadImageFromTexture(TargetFor(target).Texture);
        ImageFlipVertical(ref image); // GL keeps the bottom row first
        ModelImage result = ToModelImage(image);
        UnloadImage(image);
        return result;
    }

    public void Release(RenderTarget target)
    {
        if (_targets.Remove(target, out RenderTexture2D texture)) UnloadRenderTexture(texture);
    }

    /// <summary>The current screen contents (call before the frame is presented), row 0 at the top.</summary>
    public static ModelImage ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        Image image = LoadImageFromScreen();
        ModelImage result = ToModelImage(image);
        UnloadImage(image);
        return result;
    }

    public void Dispose()
    {
        foreach (RenderTexture2D t in _targets.Values) UnloadRenderTexture(t);
        _targets.Clear();
        _meshes.Dispose();
        _textures.Dispose();
        _shadows.Dispose();
        _lit.Dispose();
        UnloadShader(_textureSky.Shader);
        UnloadShader(_gradientSky.Shader);
        UnloadShader(_depth);
    }

    internal static Shader Compile(string? vertex, string fragment, string name)
    {
        Shader shader = LoadShaderFromMemory(vertex, fragment);
        // raylib falls back to its default shader on a compile error; drawing with that would hide the fault.
        if (shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile (GLSL 330 is needed; see the log above).");
        return shader;
    }

    private RenderTexture2D TargetFor(RenderTarget target)
    {
        if (!_targets.TryGetValue(target, out RenderTexture2D texture))
        {
            texture = LoadRenderTexture(target.Width, target.Height);
            _targets[target] = texture;
            target.AttachBackend(this);
        }
        return texture;
    }

    private void DrawSky(RenderSettings settings, Camera camera, int width, int height, Vector3 sunDirection, ModelColor sunColor)
    {
        float tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        SceneObject eye = camera.Owner;
        SkyShader sky = settings.SkyMaterial is null ? _gradientSky : _textureSky;
        sky.Set(settings, new Vector2(width, height), eye.Forward, eye.Right * tan * camera.Aspect, eye.Up * tan, sunDirection, sunColor);
        Texture2D texture = settings.SkyMaterial?.MainTex is { } t ? _textures.Get(t) : _textures.White;
        // On the far plane, behind a depth test: only pixels no surface covered are shaded.
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(sky.Shader);
        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0, RlColor.White);
        EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        DrawCalls++;
    }

    private void CollectBatches(Camera camera, ViewVolume view, ViewVolume? sun)
    {
        foreach (Batch b in _order) b.Clear();
        Vector3 eye = camera.Owner.Position;
        foreach (MeshRenderer r in _contents.Meshes)
        {
            if (!r.IsVisible || !camera.CullingMask.Contains(r.Layer)) continue;
            ModelMaterial material = r.SharedMaterial ?? ModelMaterial.Default;
            Matrix4x4 world = r.Owner.LocalToWorld;
            // A mirrored pose turns the mesh's faces inside out: drawn apart, with the other faces culled.
            bool mirrored = world.GetDeterminant() < 0;
            float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
                MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
            Matrix4x4? transposed = null;
            foreach (MeshPieces.Piece piece in MeshPieces.Of(r.Mesh!))
            {
                Vector3 centre = Vector3.Transform(piece.Centre, world);
                float radius = piece.Radius * scale;
                bool seen = view.Touches(centre, radius);
                bool inSun = sun?.Touches(centre, radius) ?? false;
                bool casts = !material.IsTransparent && inSun;
                if (!seen && !casts) continue;
                ModelMesh mesh = piece.For(Vector3.Distance(centre, eye) / scale);
                var key = (mesh, material, mirrored);
                if (!_batches.TryGetValue(key, out Batch? batch))
                {
                    batch = new Batch(mesh, material, mirrored, _order.Count);
                    _batches[key] = batch;
                    _order.Add(batch);
                }
                transposed ??= GlSpace.ToRaylib(world);
                if (seen) batch.Seen(transposed.Value, radius, inSun);
                if (casts) batch.Shadow.Add(transposed.Value);
            }
        }
        // Groups that drew nothing this frame are dropped, so old meshes and materials are let go.
        _materials.Clear();
        _opaque.Clear();
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            Batch b = _order[i];
            if (b.View.Count > 0)
            {
                _materials.Add(b.Material);
                if (!b.Material.IsTransparent) _opaque.Add(b);
            }
            if (b.View.Count > 0 || b.Shadow.Count > 0) continue;
            _batches.Remove((b.Mesh, b.Material, b.Mirrored));
            _order.RemoveAt(i);
        }
        for (int i = 0; i < _order.Count; i++) _order[i].Rank = i;
        // Small things first, the ground last: the depth test then spares shading the ground under the pad, road and creations.
        _opaque.Sort(static (a, b) => a.Radius != b.Radius ? a.Radius.CompareTo(b.Radius) : a.Rank.CompareTo(b.Rank));
    }

    private void DrawBatches(IEnumerable<Batch> batches)
    {
        foreach (Batch b in batches)
        {
            Raylib_cs.Mesh gpu = _meshes.Get(b.Mesh);
            ModelMaterial m = b.Material;
            Texture? gloss = m.GetTexture(ModelMaterial.MetallicGlossMap);
            Texture? bump = m.GetTexture(ModelMaterial.BumpMap);
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.MainTex is { } main ? _textures.Get(main) : _textures.White;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
            _material.Maps[(int)MaterialMapIndex.Metalness].Texture = gloss is null ? _textures.White : _textures.Get(gloss);
            _material.Maps[(int)MaterialMapIndex.Normal].Texture = bump is null ? _textures.White : _textures.Get(bump);
            LitShaders.Variant lit = _lit.Get(FeaturesOf(b, m.MainTex is not null, gloss is not null, bump is not null), _litFrame);
            _material.Shader = lit.Shader;
            lit.Uniforms.SetTiling(m.TextureScale);
            Rlgl.SetCullFace(b.Mirrored ? GlSpace.CullBack : GlSpace.CullFront);
            fixed (Matrix4x4* transforms = b.View.Transforms)
                DrawMeshInstanced(gpu, _material, transforms, b.View.Count);
            DrawCalls++;
        }
    }

    private LitFeatures FeaturesOf(Batch b, bool main, bool gloss, bool bump)
    {
        var features = main ? LitFeatures.MainTex : LitFeatures.None;
        if (gloss) features |= LitFeatures.GlossMap;
        // A bumped face turned from the sun stays unlit under the map's lookup even beyond its reach, so it keeps the lookup.
        if (bump) features |= LitFeatures.BumpMap;
        if (_litFrame.Shadows is not null && (b.InSun || bump)) features |= LitFeatures.Shadows;
        if (_litFrame.LocalLights.Count > 0) features |= LitFeatures.LocalLights;
        return features;
    }

    private void DrawLinesAndParticles(Camera camera)
    {
        Vector3 eye = camera.Owner.Position;
        bool any = false;
        foreach (LineRenderer line in _contents.Lines)
        {
            if (!line.IsActiveAndEnabled || !camera.CullingMask.Contains(line.Owner.Layer)) continue;
            any |= Immediate.Line([.. line.WorldPositions()], line.Width, ToRl(line.Color), eye);
        }
        Rlgl.SetTexture(_textures.Dot.Id);
        Vector3 right = camera.Owner.Right, up = camera.Owner.Up;
        foreach (ParticleEmitter emitter in _contents.Emitters)
        {
            if (!camera.CullingMask.Contains(emitter.Owner.Layer)) continue;
            any |= Immediate.Billboards(emitter, right, up);
        }
        Rlgl.SetTexture(0);
        if (any) DrawCalls++;
    }

    private static ModelImage ToModelImage(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255; // the picture is what was seen: opaque
        return new ModelImage(image.Width, image.Height, pixels);
    }

    internal static RlColor ToRl(ModelColor c)
    {
        static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return new RlColor(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    private sealed class Batch(ModelMesh mesh, ModelMaterial material, bool mirrored, int rank)
    {
        public ModelMesh Mesh { get; } = mesh;
        public ModelMaterial Material { get; } = material;
        public bool Mirrored { get; } = mirrored;
        /// <summary>Where the group stands in scene order: ties in size keep it, so the picture does not flicker.</summary>
        public int Rank { get; set; } = rank;
        /// <summary>Instances in view, and instances casting into the shadow map.</summary>
        public Instances View { get; } = new();
        public Instances Shadow { get; } = new();
        /// <summary>The largest bounding radius of an instance in view, in world units.</summary>
        public float Radius { get; private set; }
        /// <summary>Whether an instance in view reaches into the sun's shadow box, so it needs the map's lookup.</summary>
        public bool InSun { get; private set; }
        public void Seen(in Matrix4x4 transform, float radius, bool inSun)
        {
            View.Add(transform);
            Radius = MathF.Max(Radius, radius);
            InSun |= inSun;
        }

        public void Clear()
        {
            View.Count = 0;
            Shadow.Count = 0;
            Radius = 0;
            InSun = false;
        }
    }

    private sealed class Instances
    {
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;

        public void Add(in Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
