/*
 * Wraps one raylib shader together with the material that draws with it. The constructor compiles
 * both stages and looks up the uniform locations once, so per-frame code passes stored integers
 * instead of names. Callers normally go through Compile, which logs a failure, then call the Set
 * methods and SetMaps before drawing with Material. A location of -1 marks a uniform the program
 * does not have, and the setters skip it, so shared code can set the same uniforms on different
 * programs.
 */
using Raylib_cs;

namespace Velocrag.Engine.Rendering;

/// <summary>A compiled shader, its uniform locations and the raylib material that draws with it.</summary>
internal sealed unsafe class ShaderProgram
{
    public Shader Shader;
    public Raylib_cs.Material Material;
    public readonly int LightVP, LightVPFar, ShadowBias, ShadowNearAtlas, ShadowFarAtlas, UvTransform, ShadowNormalOffset, SunDirection, SunColor, AmbientSky, AmbientGround, ViewPos;
    public readonly int FogColor, FogParams, ShadowMap, ShadowParams, MaterialParams, Emission, FresnelColor, WaterParams, WaterScroll, SkyParams, SkyFill;
    public readonly int ContactA, ContactB, ContactCount, ContactBounds;

    public ShaderProgram(string vertex, string fragment, bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.Compose(vertex, instanced), ShaderSources.Compose(fragment, instanced));
        Valid = Raylib.IsShaderValid(Shader);
        // The per-instance matrix is a vertex attribute, not a uniform, so raylib's model matrix
        // slot is pointed at its attribute location for instanced mesh draws.
        if (instanced && Valid)
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        LightVP = Loc("lightVP");
        LightVPFar = Loc("lightVPFar");
        ShadowBias = Loc("shadowBias");
        ShadowNearAtlas = Loc("shadowNearAtlas");
        ShadowFarAtlas = Loc("shadowFarAtlas");
        UvTransform = Loc("uvTransform");
        ShadowNormalOffset = Loc("shadowNormalOffset");
        SunDirection = Loc("sunDirection");
        SunColor = Loc("sunColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        ViewPos = Loc("viewPos");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        ShadowMap = Loc("shadowMap");
        ShadowParams = Loc("shadowParams");
        MaterialParams = Loc("materialParams");
        Emission = Loc("emission");
        FresnelColor = Loc("fresnelColor");
        WaterParams = Loc("waterParams");
        WaterScroll = Loc("waterScroll");
        SkyParams = Loc("skyParams");
        SkyFill = Loc("skyFill");
        ContactA = Loc("contactA");
        ContactB = Loc("contactB");
        ContactCount = Loc("contactCount");
        ContactBounds = Loc("contactBounds");
        Material = Raylib.LoadMaterialDefault();
        // Material.Shader is a struct copy, so it is assigned after the shader and its Locs are
        // set up; replacing the Shader field later would not reach the material.
        Material.Shader = Shader;
    }

    /// <summary>
    /// Set before the location lookups, because Loc reads it.
    /// </summary>
    public bool Valid { get; }

    /// <summary>Compiles a program; one that fails is logged and draws nothing.</summary>
    public static ShaderProgram Compile(string vertex, string fragment, bool instanced, string what, Velocrag.Engine.Core.DebugLog log)
    {
        var p = new ShaderProgram(vertex, fragment, instanced);
        if (!p.Valid)
        {
            log.LogError("the " + what + " shader did not compile; those objects are not drawn");
        }

        return p;
    }

    /// <summary>
    /// The argument type picks the overload and so the GLSL type sent: a float uniform needs 1f, as
    /// a plain 1 goes out as an int.
    /// </summary>
    public void Set(int loc, float v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);
        }
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
        }
    }

    public void Set(int loc, System.Numerics.Vector2 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2);
        }
    }

    public void Set(int loc, System.Numerics.Vector3 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
        }
    }

    public void Set(int loc, System.Numerics.Vector4 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>
    /// Count is in vectors and must not exceed the array given or the GLSL array (contactA holds
    /// 2). With count 0 the old values stay in the program, so the shader has to be told through
    /// its own count uniform.
    /// </summary>
    public void SetArray(int loc, System.Numerics.Vector4[] values, int count)
    {
        if (loc >= 0 && count > 0)
        {
            Raylib.SetShaderValueV(Shader, loc, values, ShaderUniformDataType.Vec4, count);
        }
    }

    /// <summary>
    /// Sends the matrix as given; the caller converts it first, as ShadowPass.SetUniforms does with
    /// CoordinateMapping.ToRaylib.
    /// </summary>
    public void SetMatrix(int loc, System.Numerics.Matrix4x4 raylibLayout)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValueMatrix(Shader, loc, raylibLayout);
        }
    }

    /// <summary>Sets the diffuse texture and colour the next draw uses.</summary>
    public void SetMaps(Texture2D texture, Raylib_cs.Color color)
    {
        // Maps points to native memory that Unload frees, so this must not run after Unload.
        Material.Maps[(int)MaterialMapIndex.Diffuse].Texture = texture;
        Material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
    }

    /// <summary>
    /// Call once, when nothing draws with the program any more. Textures placed in the maps are not
    /// released here and stay with their owner.
    /// </summary>
    public void Unload()
    {
        // The maps array belongs to the material; the shader is unloaded separately (UnloadMaterial would unload it too).
        Raylib.MemFree(Material.Maps);
        Material.Maps = null;
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    /// <summary>
    /// Returns -1 for an invalid program or an unknown name, which turns later Set calls for it
    /// into no-ops.
    /// </summary>
    private int Loc(string name) => Valid ? Raylib.GetShaderLocation(Shader, name) : -1;
}
