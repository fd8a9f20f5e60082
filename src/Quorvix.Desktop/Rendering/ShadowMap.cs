using System.Numerics;
using Quorvix.Platform.Mathematics;
using Quorvix.Platform.Rendering;
using Raylib_cs;

namespace Quorvix.Desktop.Rendering;

/// <summary>
/// Depth of the scene seen from the sun, in an orthographic box that follows the camera. The lit
/// shader compares against it to darken what the sun cannot see.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>
    /// Texels a side. The lit shader reads the map through the GPU's filtered depth compare: one lookup
    /// gives a shadow edge a texel wide, 4 cm at the default 40-unit reach.
    /// </summary>
    public const int Size = 1024;

    private const uint CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessOrEqual = 0x0203; // GL_TEXTURE_COMPARE_*

    private readonly uint _framebuffer;
    private readonly uint _colour;

    public ShadowMap()
    {
        _framebuffer = Rlgl.LoadFramebuffer();
        unsafe { _colour = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1); }
        DepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        Rlgl.TextureParameters(DepthTexture, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
        GlRenderer.TextureParameter(DepthTexture, CompareMode, (int)CompareRefToTexture);
        GlRenderer.TextureParameter(DepthTexture, CompareFunc, (int)LessOrEqual);
        Rlgl.FramebufferAttach(_framebuffer, _colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer)) throw new InvalidOperationException("The shadow framebuffer is incomplete.");
    }

    public uint DepthTexture { get; }

    public Texture2D DepthAsTexture => new() { Id = DepthTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    /// <summary>World to the sun's view (model convention), and that view to its clip space (depth 0..1).</summary>
    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    /// <summary>Width of one map texel in world units.</summary>
    public float WorldTexel { get; private set; }

    /// <summary>Map depth (0..1) per world unit along the sun.</summary>
    public float DepthPerUnit { get; private set; }

    /// <summary>World to GL clip space of the sun, as the lit shader takes it.</summary>
    public Matrix4x4 ViewProjectionForShader => Matrix4x4.Transpose(View * Projection * GlSpace.DepthToGl);

    /// <summary>Fits the box to the ground in front of <paramref name="camera"/>, snapped to whole texels so edges do not crawl.</summary>
    public void Fit(Camera camera, Vector3 sunDirection, float distance)
    {
        Vector3 forward = camera.Owner.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 centre = camera.Owner.Position with { Y = 0 } + forward * (distance * 0.35f);
        Quaternion sun = Rotations.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4 rotation = Matrix4x4.CreateFromQuaternion(sun);
        Matrix4x4.Invert(rotation, out Matrix4x4 toSun);
        float texel = distance / Size;
        Vector3 local = Vector3.Transform(centre, toSun);
        local = new Vector3(MathF.Floor(local.X / texel) * texel, MathF.Floor(local.Y / texel) * texel, local.Z);
        float depth = distance * 2f;
        Vector3 eye = Vector3.Transform(local, rotation) - sunDirection * depth;
        Matrix4x4.Invert(rotation * Matrix4x4.CreateTranslation(eye), out Matrix4x4 view);
        View = view;
        const float near = 0.1f;
        Projection = Matrix4x4.CreateOrthographicLeftHanded(distance, distance, near, depth * 2f);
        WorldTexel = texel;
        DepthPerUnit = 1f / (depth * 2f - near);
    }

    /// <summary>Binds the map for drawing depth into it, colour writes off (the caller turns them on again).</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        // Depth is the map: with colour masked off the clear leaves the unused colour attachment alone.
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_framebuffer); // deletes the depth attachment with it
        Rlgl.UnloadTexture(_colour);
    }
}
