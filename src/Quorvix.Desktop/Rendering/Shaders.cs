/*
 * Builds the GLSL text for the lit, shadow depth and sky shaders by putting a version line and
 * feature defines in front of shared bodies. GLSL wants the version line first, so the bodies that
 * take defines carry none themselves. The lit vertex and fragment sources must be made with the
 * same Shadows flag, since one writes the shadow coordinate that the other reads; the depth pass
 * reuses the vertex body without features. Names such as vertexPosition, mvp, texture0 and
 * colDiffuse are those raylib binds by default, and the others are looked up by name in C#, so
 * renaming one here breaks its binding.
 */
namespace Quorvix.Desktop.Rendering;

/// <summary>GLSL 330 sources. Everything is computed in world space of the model (left-handed).</summary>
internal static class Shaders
{
    /// <summary>
    /// Instanced surfaces: one model matrix per instance, so a whole material group is one draw. With
    /// <see cref="LitFeatures.Shadows"/> it also places each vertex in the sun's depth map: that is
    /// linear over a face, so a pixel only interpolates it instead of transforming its own position.
    /// </summary>
    public static string LitVertex(LitFeatures features) =>
        (features.HasFlag(LitFeatures.Shadows) ? "#version 330\n#define SHADOWS\n" : "#version 330\n") + LitVertexBody;

    /// <summary>
    /// The normal is divided by each axis's squared scale and then multiplied by the matrix: a
    /// scale of 2 gives 2 / 4 = 1/2, the inverse scale a normal needs. This holds for rotation with
    /// scale, not for shear, and a zero scale would divide by zero. For shadows, a face 60 degrees
    /// off the sun has cosine 0.5 and sine 0.87, so the lookup moves 1.3 texels along the normal
    /// and sinks 1 + 1.73 = 2.73 texels. The slope term is capped at 4, which also bounds faces
    /// turned away, where the cosine is floored at 1e-6.
    /// </summary>
    private const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        #ifdef SHADOWS
        uniform mat4 lightViewProjection;
        uniform vec3 lightDirection;
        uniform float shadowWorldTexel;  // one map texel in world units
        uniform float shadowDepthTexel;  // … in map depth
        out vec3 shadowCoord;            // map coordinates and the depth to compare, 0..1
        #endif
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            // Inverse transpose of rotation × scale, without a per-vertex inverse: divide by each axis's squared scale.
            mat3 m = mat3(instanceTransform);
            fragNormal = m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])));
            fragColor = vertexColor;
            gl_Position = mvp * world;
        #ifdef SHADOWS
            // The lookup moves off the surface along its normal and sinks by a slope-scaled amount, both
            // in map texels, so a face at a grazing angle to the sun does not shadow itself, and a shadow
            // still starts where its caster stands.
            vec3 n = normalize(fragNormal);
            float cosine = dot(n, -normalize(lightDirection));
            float sine = sqrt(max(1.0 - cosine * cosine, 0.0));
            vec4 p = lightViewProjection * vec4(world.xyz + n * (shadowWorldTexel * 1.5 * sine), 1.0);
            shadowCoord = p.xyz / p.w * 0.5 + 0.5;
            shadowCoord.z -= shadowDepthTexel * (1.0 + min(sine / max(cosine, 1e-6), 4.0));
        #endif
        }
        """;

    /// <summary>
    /// The lit surface with only the features a group needs compiled in: a software rasteriser runs
    /// both sides of every branch, so a switch left to a uniform costs its texture taps on every pixel.
    /// </summary>
    public static string LitFragment(LitFeatures features)
    {
        // The text depends on the flags alone, so equal flags give equal source and one compiled
        // variant can serve every material with those features. The defines have to stand between
        // the version line and the body that tests them.
        var source = new System.Text.StringBuilder("#version 330\n");
        // Without this map a surface is treated as non-metal with smoothness 0.35. With it, red
        // and alpha replace both values outright.
        if (features.HasFlag(LitFeatures.GlossMap)) source.Append("#define GLOSS_MAP\n");
        // Bends the normal used for diffuse, specular and local light. The shadow test keeps the
        // unbent face normal, so bumps cannot push a pixel across the map's lit or unlit decision.
        if (features.HasFlag(LitFeatures.BumpMap)) source.Append("#define BUMP_MAP\n");
        // Scales the diffuse term by the map lookup. The highlight is multiplied by min(diffuse *
        // 4, 1), so it fades out in shadow too and is back at full strength from a diffuse of
        // 0.25.
        if (features.HasFlag(LitFeatures.Shadows)) source.Append("#define SHADOWS\n");
        // Local lights add to the diffuse light and make no highlight. At half its range a light
        // has faded to 0.5 squared = 0.25; a surface facing it gets all of that and one facing
        // away 15 percent.
        if (features.HasFlag(LitFeatures.LocalLights)) source.Append("#define LOCAL_LIGHTS\n");
        // Without a main texture the albedo is the material colour times the vertex colour. Gloss
        // and bump maps still sample with the tiled coordinates.
        if (features.HasFlag(LitFeatures.MainTex)) source.Append("#define MAIN_TEX\n");
        return source.Append(LitFragmentBody).ToString();
    }

    /// <summary>
    /// MAX_LOCAL_LIGHTS must equal LitUniforms.MaxLocalLights, as C# uploads up to that many
    /// entries. Pixels outside the shadow map count as lit, so shadows end at its border instead of
    /// darkening everything beyond. Ambient light runs from 0.55 for a normal pointing down to 1
    /// for one pointing up. The highlight exponent is 2^(10 * smoothness + 1): 2 at smoothness 0,
    /// about 23 at 0.35 and 2048 at 1. Fog keeps e^(-density * distance) of the colour, so 0.01
    /// over 100 units leaves 37 percent; alpha is not fogged.
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        #ifdef MAIN_TEX
        uniform sampler2D texture0;   // _MainTex
        #endif
        uniform vec4 colDiffuse;
        uniform vec2 tiling;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;

        #ifdef GLOSS_MAP
        uniform sampler2D texture1;   // _MetallicGlossMap: metal in red, smoothness in alpha
        #endif

        #ifdef BUMP_MAP
        uniform sampler2D texture2;   // _BumpMap: tangent-space normal
        // Tangent frame from screen-space derivatives, so meshes need no tangents.
        vec3 bumped(vec3 n, vec2 uv)
        {
            vec3 dp1 = dFdx(fragPosition), dp2 = dFdy(fragPosition);
            vec2 duv1 = dFdx(uv), duv2 = dFdy(uv);
            vec3 t = dp1 * duv2.y - dp2 * duv1.y;
            vec3 b = dp2 * duv1.x - dp1 * duv2.x;
            float scale = inversesqrt(max(dot(t, t), dot(b, b)) + 1e-12);
            vec3 m = texture(texture2, uv).xyz * 2.0 - 1.0;
            return normalize(mat3(t * scale, b * scale, n) * m);
        }
        #endif

        #ifdef SHADOWS
        uniform sampler2DShadow shadowMap; // compares with linear filtering: lit and shadowed texels blend over one texel
        in vec3 shadowCoord;
        // 1 lit … 0 in shadow.
        float lit(vec3 n, vec3 toLight)
        {
            if (dot(n, toLight) <= 0.0) return 0.0; // turned from the sun
            vec3 c = shadowCoord;
            if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
            return texture(shadowMap, c);
        }
        #endif

        #ifdef LOCAL_LIGHTS
        // Point and spot lights: position and range; colour × intensity; forward and cos(half cone), cos 0 … -1 for a point light.
        const int MAX_LOCAL_LIGHTS = 32;
        uniform int localLightCount;
        uniform vec4 localPosRange[MAX_LOCAL_LIGHTS];
        uniform vec3 localColor[MAX_LOCAL_LIGHTS];
        uniform vec4 localDirCone[MAX_LOCAL_LIGHTS];
        // Smooth fall-off to zero at the range, a soft edge at the cone.
        vec3 localLight(vec3 n)
        {
            vec3 sum = vec3(0.0);
            for (int i = 0; i < localLightCount; i++)
            {
                vec3 d = localPosRange[i].xyz - fragPosition;
                float dist = length(d);
                float range = localPosRange[i].w;
                if (dist >= range) continue;
                vec3 l = d / max(dist, 1e-4);
                float fade = 1.0 - dist / range;
                fade *= fade;
                float cone = localDirCone[i].w;
                float inCone = cone <= -1.0 ? 1.0 : smoothstep(cone, mix(cone, 1.0, 0.25), dot(-l, localDirCone[i].xyz));
                sum += localColor[i] * (max(dot(n, l), 0.0) * 0.85 + 0.15) * fade * inCone;
            }
            return sum;
        }
        #endif

        void main()
        {
            vec2 uv = fragTexCoord * tiling;
        #ifdef MAIN_TEX
            vec4 albedo = texture(texture0, uv) * colDiffuse * fragColor;
        #else
            vec4 albedo = colDiffuse * fragColor;
        #endif
            vec3 n = normalize(fragNormal);
        #ifdef BUMP_MAP
            n = bumped(n, uv);
        #endif
            vec3 toLight = -normalize(lightDirection);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float diffuse = max(dot(n, toLight), 0.0);
        #ifdef SHADOWS
            diffuse *= lit(normalize(fragNormal), toLight);
        #endif
            float metal = 0.0, smoothness = 0.35;
        #ifdef GLOSS_MAP
            vec4 g = texture(texture1, uv);
            metal = g.r;
            smoothness = g.a;
        #endif
            // Sky above, ground bounce below: faces away from the sun still read as shapes.
            vec3 light = ambientColor * mix(0.55, 1.0, 0.5 + 0.5 * n.y) + lightColor * diffuse;
        #ifdef LOCAL_LIGHTS
            light += localLight(n);
        #endif
            vec3 halfway = normalize(toLight + toEye);
            float shininess = exp2(10.0 * smoothness + 1.0);
            float specular = pow(max(dot(n, halfway), 0.0), shininess) * smoothness * 0.5 * step(0.0, dot(n, toLight)) * min(diffuse * 4.0, 1.0);
            vec3 base = albedo.rgb * (1.0 - 0.6 * metal);
            vec3 color = base * light + mix(vec3(1.0), albedo.rgb, metal) * lightColor * specular;
            float visible = exp(-fogDensity * length(viewPosition - fragPosition));
            finalColor = vec4(mix(fogColor, color, clamp(visible, 0.0, 1.0)), albedo.a);
        }
        """;

    /// <summary>Depth from the sun: the same instancing, nothing but depth written.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>The sky's full-screen quad, put on the far plane: drawn after the opaque surfaces, it shades only what they left.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>
    /// Full-screen sky: a material's colour and texture mapped by direction, or without one a gradient by
    /// height with the sun. Each is its own shader, as a software rasteriser pays for both sides of a branch.
    /// </summary>
    public static string SkyFragment(bool textured) => (textured ? "#version 330\n#define SKY_TEXTURE\n" : "#version 330\n") + SkyFragmentBody;

    /// <summary>
    /// Rebuilds each pixel's view direction from its window position: the centre gives the forward
    /// vector, the right edge forward plus cameraRight. That needs a viewport starting at 0, 0 with
    /// the size in resolution. In the textured sky, +z maps to u = 0.5, +x to 0.75, and the horizon
    /// to v = 0.5. In the gradient, the colour below the horizon darkens to 75 percent by dir.y =
    /// -1/3, and the sun is a tight disc (power 900) inside a wide glow (power 12). Fog acts in
    /// full at the horizon and at 40 percent straight up.
    /// </summary>
    private const string SkyFragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec2 resolution;
        uniform vec3 cameraForward;
        uniform vec3 cameraRight;   // scaled by the half-width of the view at unit depth
        uniform vec3 cameraUp;      // scaled by the half-height
        #ifdef SKY_TEXTURE
        uniform sampler2D texture0;
        uniform vec4 tint;
        #else
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        #endif
        uniform vec3 fogColor;
        uniform float fogAmount;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = gl_FragCoord.xy / resolution * 2.0 - 1.0;
            vec3 dir = normalize(cameraForward + ndc.x * cameraRight + ndc.y * cameraUp);
        #ifdef SKY_TEXTURE
            vec2 uv = vec2(atan(dir.x, dir.z) / 6.2831853 + 0.5, 1.0 - acos(clamp(dir.y, -1.0, 1.0)) / 3.14159265); // v = 1 straight up: the picture's top
            vec3 color = texture(texture0, uv).rgb * tint.rgb;
        #else
            float up = clamp(dir.y, 0.0, 1.0);
            vec3 color = mix(horizonColor, topColor, pow(up, 0.6));
            if (dir.y < 0.0) color = mix(horizonColor, horizonColor * 0.75, clamp(-dir.y * 3.0, 0.0, 1.0));
            float sun = max(dot(dir, -normalize(sunDirection)), 0.0);
            color += sunColor * (pow(sun, 900.0) * 2.0 + pow(sun, 12.0) * 0.12);
        #endif
            finalColor = vec4(mix(color, fogColor, fogAmount * (1.0 - 0.6 * clamp(dir.y, 0.0, 1.0))), 1.0);
        }
        """;
}
