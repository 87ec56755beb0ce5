/*
 * Holds the shader text that ShaderProgram compiles, as bodies without a version line; Compose
 * adds the header. LitVertex writes the varyings that LitFragment and WaterFragment read, so their
 * names and types must change together. Both of those fragment bodies have LightingCommon spliced
 * in before main for the sun, shadow, contact and fog code. The depth pair fills the shadow atlas
 * whose two cascades sunVisibility later samples, and the sky pair draws the background. Uniform
 * names here must match the strings ShaderProgram looks up, since a mismatch only yields location
 * -1 and the value is never sent.
 */
namespace Velocrag.Engine.Rendering;

/// <summary>
/// GLSL 330 sources of the renderer. Vertex inputs and the standard uniforms (mvp, matModel, matNormal,
/// colDiffuse, texture0) use raylib's names so raylib binds them; lighting happens in world (engine) coordinates.
/// Shaders that draw many copies at once are compiled with INSTANCED defined: the model matrix then comes
/// from the per-instance attribute instanceTransform (fixed at locations 8 to 11, clear of every mesh attribute)
/// and mvp holds view × projection only.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The line break is part of the constant: a preprocessor directive runs to the end of its
    /// line, so without it the first line of the body would become the macro's value instead of
    /// code.
    /// </summary>
    public const string Instanced = "#define INSTANCED\n";

    /// <summary>First attribute location of the per-instance matrix (it takes four).</summary>
    public const int InstanceLocation = 8;

    /// <summary>
    /// The instanced branch derives its own normal matrix: a column scaled by 2 has squared length
    /// 4, so 2r / 4 = r / 2, the inverse scale. This needs non-zero scales and no shear. It
    /// multiplies mvp by the world position, while the other branch uses the raw vertex because its
    /// mvp already includes the model matrix. Shadow positions are pushed along the unit normal
    /// before projection, to lift the lookup off its own surface: ShadowPass sends 1.5 texels, so a
    /// 0.02 m texel moves it 0.03 m. The literal 8 must equal InstanceLocation.
    /// </summary>
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform mat4 lightVPFar;
        uniform vec4 uvTransform;
        uniform vec2 shadowNormalOffset; // per cascade: near, far
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragShadowPos;
        out vec4 fragShadowPosFar;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            // Rotation × scale: the inverse transpose is each column divided by its squared length.
            mat3 m3 = mat3(model);
            mat3 normalMatrix = mat3(m3[0] / dot(m3[0], m3[0]), m3[1] / dot(m3[1], m3[1]), m3[2] / dot(m3[2], m3[2]));
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            mat3 normalMatrix = mat3(matNormal);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            vec3 n = normalize(normalMatrix * vertexNormal);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = n;
            fragColor = vertexColor;
            fragShadowPos = lightVP * vec4(world.xyz + n * shadowNormalOffset.x, 1.0);
            fragShadowPosFar = lightVPFar * vec4(world.xyz + n * shadowNormalOffset.y, 1.0);
        }
        """;

    /// <summary>Shared lighting and fog for the lit and water fragment shaders.</summary>
    private const string LightingCommon = """
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform sampler2D shadowMap;
        uniform vec4 shadowParams;

        uniform vec2 shadowBias;       // per cascade, in depth units
        uniform vec4 shadowNearAtlas;  // where the near cascade sits in the atlas: scale x, scale y, offset x; its texel (0..1)
        uniform vec4 shadowFarAtlas;   // the same for the far cascade

        // Bilinear percentage-closer filtering in one cascade of the atlas: four neighbouring texels compared, then
        // blended by position.
        float cascadeLit(vec3 p, vec4 atlas, float bias)
        {
            float t = atlas.w;
            float z = p.z - bias;
            vec2 texel = p.xy / t - 0.5;
            vec2 f = fract(texel);
            vec2 corner = (floor(texel) + 0.5) * t;
            vec2 scale = atlas.xy;
            vec2 shift = vec2(atlas.z, 0.0);
            float s00 = step(z, texture(shadowMap, corner * scale + shift).r);
            float s10 = step(z, texture(shadowMap, (corner + vec2(t, 0.0)) * scale + shift).r);
            float s01 = step(z, texture(shadowMap, (corner + vec2(0.0, t)) * scale + shift).r);
            float s11 = step(z, texture(shadowMap, (corner + vec2(t, t)) * scale + shift).r);
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        }

        float edgeDistance(vec3 p)
        {
            vec2 edge = min(p.xy, 1.0 - p.xy);
            return p.z >= 1.0 ? -1.0 : min(edge.x, edge.y);
        }

        float sunVisibility(vec4 shadowPos, vec4 shadowPosFar)
        {
            if (shadowParams.x < 0.5)
            {
                return 1.0;
            }

            // The near cascade (sharp, around what the camera looks at) wherever it has a few texels to spare, else
            // the far one; one filtered lookup either way.
            vec3 pn = shadowPos.xyz / shadowPos.w * 0.5 + 0.5;
            vec3 pf = shadowPosFar.xyz / shadowPosFar.w * 0.5 + 0.5;
            bool near = edgeDistance(pn) > 4.0 * shadowNearAtlas.w;
            float edge = near ? 1.0 : edgeDistance(pf);
            if (edge <= 0.0)
            {
                return 1.0;
            }

            vec3 p = near ? pn : pf;
            vec4 atlas = near ? shadowNearAtlas : shadowFarAtlas;
            float bias = near ? shadowBias.x : shadowBias.y;
            // Four bilinear lookups half a texel apart: a 3 x 3 texel tent, so edges are soft, not stepped.
            float h = atlas.w * 0.5;
            float lit = 0.25 * (cascadeLit(p + vec3(-h, -h, 0.0), atlas, bias) + cascadeLit(p + vec3(h, -h, 0.0), atlas, bias) +
                                cascadeLit(p + vec3(-h, h, 0.0), atlas, bias) + cascadeLit(p + vec3(h, h, 0.0), atlas, bias));
            // Fade shadows out toward the edge of the far cascade.
            float fade = clamp(edge * 12.0, 0.0, 1.0);
            return mix(1.0, 1.0 - shadowParams.y * (1.0 - lit), fade);
        }

        // Contact shadows: a soft rounded rectangle under each of up to two cars (centre, strength; half width, half
        // length, forward x, forward z), fading as the car rises above the surface. Written without a loop: on a
        // software renderer a loop costs its every turn on every pixel.
        uniform vec4 contactA[2];
        uniform vec4 contactB[2];
        uniform int contactCount;
        uniform vec4 contactBounds; // x and z range of all patches: most pixels are rejected by it at once

        float contactOne(vec3 p, vec4 a, vec4 b)
        {
            float h = a.y - p.y;
            vec2 rel = p.xz - a.xz;
            vec2 q = abs(vec2(dot(rel, vec2(b.w, -b.z)), dot(rel, b.zw))) - b.xy;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0);
            float occ = (1.0 - smoothstep(-0.6, 0.45, d)) * (1.0 - smoothstep(0.0, 2.5, max(h, 0.0))) * step(-0.15, h);
            return 1.0 - a.w * occ;
        }

        float contactShade(vec3 p, vec3 n)
        {
            if (contactCount == 0 || n.y < 0.5 || p.x < contactBounds.x || p.z < contactBounds.y || p.x > contactBounds.z || p.z > contactBounds.w)
            {
                return 1.0;
            }

            float shade = contactOne(p, contactA[0], contactB[0]);
            if (contactCount > 1)
            {
                shade *= contactOne(p, contactA[1], contactB[1]);
            }

            return shade;
        }

        vec3 applyFog(vec3 color, vec3 position)
        {
            float d = length(viewPos - position);
            float f = clamp((d - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
            return mix(color, fogColor, f);
        }
        """;

    /// <summary>
    /// Shadow visibility scales only the sun's light, while contact shade also darkens the ambient
    /// part. sunVisibility runs only when the material receives shadows and the face is turned to
    /// the sun, which otherwise saves 16 depth lookups (4 samples of 4 texels). The near cascade is
    /// used only more than 4 texels inside its edge; far shadows fade over the outer 1/12 of their
    /// map, so an edge distance of 0.05 gives 0.6 of full strength. Ambient goes from ambientGround
    /// for a normal pointing down to ambientSky for one pointing up. Unlit materials skip all this
    /// but still get fog.
    /// </summary>
    public const string LitFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadowPos;
        in vec4 fragShadowPosFar;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 materialParams; // specular power, specular scale, receives shadows, transparent
        uniform vec4 emission;       // emitted colour, lit (1) or unlit (0)
        out vec4 finalColor;
        """ + LightingCommon + """

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color;
            if (emission.w > 0.5)
            {
                vec3 n = normalize(fragNormal);
                // The view is mirrored: GL "front" faces are the ones seen from behind.
                if (gl_FrontFacing)
                {
                    n = -n;
                }

                float ndl = max(dot(n, sunDirection), 0.0);
                float vis = (materialParams.z > 0.5 && ndl > 0.0) ? sunVisibility(fragShadowPos, fragShadowPosFar) : 1.0;
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 v = normalize(viewPos - fragPosition);
                float spec = materialParams.y > 0.002 ? pow(max(dot(n, normalize(sunDirection + v)), 0.0), materialParams.x) * materialParams.y * ndl : 0.0;
                // A little rim light keeps the shaded side of objects readable against the sky.
                float r = 1.0 - max(dot(n, v), 0.0);
                float contact = materialParams.z > 0.5 ? contactShade(fragPosition, n) : 1.0;
                color = base.rgb * (ambient * (1.0 + r * r * r * 0.15) + sunColor * (ndl * vis)) * contact + sunColor * (spec * vis * contact) + emission.rgb;
            }
            else
            {
                color = base.rgb + emission.rgb;
            }

            finalColor = vec4(applyFog(color, fragPosition), materialParams.w > 0.5 ? base.a : 1.0);
        }
        """;

    /// <summary>
    /// Treats the surface as level: the normal is built from a slope around straight up, and
    /// fragNormal is ignored. Normal map texels of 0.5 mean flat, so two samples give 0.5 + 0.5 - 1
    /// = 0. Texture coordinates come from world x and z, so neighbouring water meshes line up.
    /// Fresnel runs from 0.03 looking straight down to 1 at a grazing angle, moving the colour
    /// toward fresnelColor and raising alpha: a diffuse alpha of 0.6 becomes about 0.61 seen from
    /// above. Shadows are not sampled. The fog formula repeats applyFog to reuse dist, so change
    /// both together.
    /// </summary>
    public const string WaterFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragShadowPos;
        in vec4 fragShadowPosFar;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fresnelColor;
        uniform vec4 waterParams;
        uniform vec2 waterScroll;
        out vec4 finalColor;
        """ + LightingCommon + """

        void main()
        {
            float time = waterParams.x;
            float tiling = waterParams.y;
            float strength = waterParams.z;
            vec2 uv = fragPosition.xz * tiling;
            vec2 slope;
            if (waterParams.w > 0.5)
            {
                // Two copies of the normal map drifting apart: the pattern never repeats exactly.
                vec2 a = texture(texture0, uv + waterScroll * time).rg;
                vec2 b = texture(texture0, vec2(uv.y, -uv.x) * 0.63 + vec2(0.37, 0.11) - waterScroll * (time * 0.77)).rg;
                slope = (a + b - 1.0) * strength;
            }
            else
            {
                // No normal map: a few travelling sine waves.
                vec2 p = fragPosition.xz;
                slope = vec2(cos(p.x * 0.9 + time * 1.3) + 0.6 * cos(p.x * 0.37 + p.y * 0.53 + time * 0.9),
                             cos(p.y * 0.8 - time * 1.1) + 0.6 * cos(p.y * 0.41 - p.x * 0.47 + time * 0.7)) * 0.12 * strength;
            }

            vec3 n = normalize(vec3(slope.x, 1.0, slope.y));
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / dist;
            float c = 1.0 - max(dot(n, v), 0.0);
            float c2 = c * c;
            float fresnel = 0.03 + 0.97 * c2 * c2 * c;
            vec3 deep = colDiffuse.rgb * (ambientSky * 0.6 + sunColor * (0.45 * max(sunDirection.y, 0.0)));
            vec3 color = mix(deep, fresnelColor, min(fresnel * 1.4, 1.0));
            float rv = max(dot(reflect(-sunDirection, n), v), 0.0);
            float glint = pow(rv, 120.0) * 2.2;
            color += sunColor * glint;
            float alpha = min(mix(colDiffuse.a, 1.0, fresnel) + glint, 1.0);
            float f = clamp((dist - fogParams.x) * fogParams.y, 0.0, 1.0) * fogParams.z;
            finalColor = vec4(mix(color, fogColor, f), alpha);
        }
        """;

    /// <summary>
    /// Outputs only the clip position, since the shadow pass needs nothing but depth. ShadowPass
    /// sets the projection to identity and the model view to the light's matrix, so mvp carries the
    /// cascade's view and projection. The instance matrix has to be applied first, then mvp; its
    /// location must stay the same as in LitVertex and InstanceLocation.
    /// </summary>
    public const string DepthVertex = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 8) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The empty main is enough: the rasterizer writes depth by itself, and ShadowPass masks colour
    /// writes. As no texture is read and nothing is discarded, a caster with transparent texels
    /// still throws the shadow of its whole mesh.
    /// </summary>
    public const string DepthFragment = """
        void main()
        {
        }
        """;

    /// <summary>
    /// The vertex position doubles as the view direction, so the sky mesh must be centred on its
    /// own origin and stand upright for the horizon tests in SkyFragment to hold. Setting z to w *
    /// 0.999999 makes depth constant after the divide, whatever the mesh size: with the usual 0 to
    /// 1 depth range it is 0.9999995, about 8 steps below 1 in a 24-bit buffer.
    /// </summary>
    public const string SkyVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec3 fragDirection;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragDirection = vertexPosition;
            vec4 clip = mvp * vec4(vertexPosition, 1.0);
            // Just inside the far plane: behind everything drawn, in front of the cleared depth.
            gl_Position = vec4(clip.xy, clip.w * 0.999999, clip.w);
        }
        """;

    /// <summary>
    /// With a panorama, v is stretched over the stored rows: if skyParams.y is 0.6, v = 0.3 reads
    /// the image at 0.5, and from v = 0.6 down the last row is held. skyParams.y must be above zero
    /// because it divides. The factor 22.5 is 180 / 8, as v spans 180 degrees. Without a panorama
    /// the colour is a gradient that reaches its top tint at d.y = 2/3. Haze is 0.6 of fogParams.z
    /// below the horizon, half that at d.y = 0.05 and gone at 0.12, so a zero fogParams.z turns it
    /// off.
    /// </summary>
    public const string SkyFragment = """
        in vec2 fragTexCoord;
        in vec3 fragDirection;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec4 skyParams;
        uniform vec3 skyFill;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(fragDirection);
            vec3 color;
            if (skyParams.x > 0.5)
            {
                // The panorama has only its rows down to skyParams.y of the image (no mip levels: it is always magnified).
                // Under that edge each column's last row fades into their mean colour within 8 degrees.
                float v = fragTexCoord.y;
                vec3 sky = textureLod(texture0, vec2(fragTexCoord.x, min(v / skyParams.y, 1.0)), 0.0).rgb;
                float under = smoothstep(0.0, 1.0, clamp((v - skyParams.y) * 22.5, 0.0, 1.0));
                color = mix(sky, skyFill, under) * colDiffuse.rgb;
            }
            else
            {
                color = mix(colDiffuse.rgb * 0.85, colDiffuse.rgb * vec3(0.55, 0.7, 1.0), clamp(d.y * 1.5, 0.0, 1.0));
            }

            // The fog colour rises a little above the horizon so distant ground melts into the sky.
            float haze = (1.0 - smoothstep(-0.02, 0.12, d.y)) * fogParams.z * 0.6;
            finalColor = vec4(mix(color, fogColor, haze), 1.0);
        }
        """;

    /// <summary>
    /// GLSL wants the version directive before any other code, so the bodies must not carry their
    /// own, and the define has to come ahead of the first #ifdef that tests it. ShaderProgram
    /// passes the same flag for both stages; fragment bodies do not test INSTANCED, so it changes
    /// nothing there. Compose(DepthVertex, true) starts with the version line, then the define,
    /// then the body.
    /// </summary>
    public static string Compose(string body, bool instanced) => "#version 330\n" + (instanced ? Instanced : "") + body;
}
