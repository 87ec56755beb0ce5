using Raylib_cs;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Anti-aliasing a software renderer can afford: the 3D world is drawn into an off-screen target the size of the
/// window, then copied to the screen through one full-screen FXAA pass (luma edges found from the four diagonal
/// neighbours, blended along the edge with two or four taps; flat areas take one tap). The widget UI draws after it,
/// straight onto the screen, so text stays crisp. A multisampled window needs none of this and skips it.
/// </summary>
internal sealed class PostProcessPass
{
    private const string FxaaFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 LUMA = vec3(0.299, 0.587, 0.114);
        void main() {
            // The centre and its diagonal neighbours as exact texels (no filtering: the cheapest reads on a
            // software renderer); only the blend along an edge samples between texels.
            ivec2 size = textureSize(texture0, 0);
            ivec2 c = clamp(ivec2(fragTexCoord * vec2(size)), ivec2(1), size - 2);
            vec3 m = texelFetch(texture0, c, 0).rgb;
            vec3 nw = texelFetch(texture0, c + ivec2(-1, -1), 0).rgb;
            vec3 ne = texelFetch(texture0, c + ivec2(1, -1), 0).rgb;
            vec3 sw = texelFetch(texture0, c + ivec2(-1, 1), 0).rgb;
            vec3 se = texelFetch(texture0, c + ivec2(1, 1), 0).rgb;
            float lm = dot(m, LUMA);
            float lnw = dot(nw, LUMA);
            float lne = dot(ne, LUMA);
            float lsw = dot(sw, LUMA);
            float lse = dot(se, LUMA);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (lmax - lmin < max(0.04, lmax * 0.125)) {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * (0.25 / 8.0), 1.0 / 128.0);
            float rcpMin = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * rcpMin, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb +
                            texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb +
                                       texture(texture0, fragTexCoord + dir * 0.5).rgb);
            float lb = dot(b, LUMA);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0);
        }
        """;

    private readonly DebugLog _log;
    private readonly Shader _fxaa;
    private readonly int _texelLoc;
    private RenderTexture2D _target;
    private int _width;
    private int _height;
    private bool _failed;

    public PostProcessPass(DebugLog log)
    {
        _log = log;
        _fxaa = Raylib.LoadShaderFromMemory(null, FxaaFragment);
        Valid = Raylib.IsShaderValid(_fxaa);
        if (!Valid)
        {
            _log.LogError("the anti-aliasing shader did not compile; drawing without it");
            return;
        }

        _texelLoc = Raylib.GetShaderLocation(_fxaa, "texel");
    }

    public bool Valid { get; }

    /// <summary>Whether the pass runs this frame: asked for, compiled, and the window is not multisampled.</summary>
    public static bool Wanted => QualitySettings.AntiAliasing && !Raylib.IsWindowState(ConfigFlags.Msaa4xHint);

    /// <summary>Starts drawing the world into the off-screen target (made or resized to the window); false when it cannot.</summary>
    public bool Begin(int width, int height)
    {
        if (!Valid || _failed)
        {
            return false;
        }

        if (width != _width || height != _height || _target.Id == 0)
        {
            Release();
            _target = Raylib.LoadRenderTexture(width, height);
            if (_target.Id == 0 || !Raylib.IsRenderTextureValid(_target))
            {
                _log.LogWarning("anti-aliasing target unavailable; drawing without it");
                _failed = true;
                Release();
                return false;
            }

            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
            _width = width;
            _height = height;
        }

        Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Ends the off-screen drawing and copies it to the screen through the FXAA pass.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        Raylib.SetShaderValue(_fxaa, _texelLoc, new System.Numerics.Vector2(1f / _width, 1f / _height), ShaderUniformDataType.Vec2);
        // The copy covers every pixel with an opaque result: no blending (a read of the screen per pixel saved).
        Raylib.BeginShaderMode(_fxaa);
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), System.Numerics.Vector2.Zero, new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    public void Unload()
    {
        Release();
        if (Valid)
        {
            Raylib.UnloadShader(_fxaa);
        }
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
