using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Game.Race.Pieces;

/// <summary>
/// The materials and meshes track pieces share, one library per engine: a material per (kind, tint) and a box mesh
/// per (size, texture layout), so equal pieces share both and draw instanced.
/// </summary>
public sealed class PieceLibrary
{
    private readonly EngineRuntime _engine;
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);

    private PieceLibrary(EngineRuntime engine) => _engine = engine;

    /// <summary>The engine's library, created on first use.</summary>
    public static PieceLibrary For(EngineRuntime engine)
    {
        var lib = engine.GetService<PieceLibrary>();
        if (lib == null)
        {
            lib = new PieceLibrary(engine);
            engine.SetService(lib);
        }

        return lib;
    }

    /// <summary>
    /// A material by kind: "road" (asphalt with edge lines and a dashed centre), "asphalt", "concrete", "grid",
    /// "kerb" (red and white), "sand", "banner" (chequered finish), "glow" (lit from within), "metal" and "paint"
    /// (plain colours); an unknown kind is plain paint. The tint multiplies the texture.
    /// </summary>
    public Material Material(string kind, Color tint)
    {
        var key = kind + "|" + Hex(tint);
        if (_materials.TryGetValue(key, out var m))
        {
            return m;
        }

        m = new Material("Piece_" + key) { Color = tint };
        var texture = kind switch
        {
            "road" => "Materials/RoadEdge",
            "asphalt" => "Materials/Road",
            "concrete" => "Materials/Concrete",
            "grid" => "Materials/Grid",
            "kerb" => "Materials/Kerb",
            "sand" => "Materials/Sand",
            "banner" => "Materials/FinishBanner",
            _ => null,
        };
        if (texture != null)
        {
            m.MainTexture = _engine.Resources.Load<Texture>(texture);
        }

        m.Smoothness = kind switch { "metal" => 0.6f, "glow" => 0.5f, "kerb" => 0.3f, _ => 0.15f };
        if (string.Equals(kind, "glow", StringComparison.Ordinal))
        {
            m.Emission = new Color(tint.R * 0.8f, tint.G * 0.8f, tint.B * 0.8f);
        }

        _materials[key] = m;
        return m;
    }

    /// <summary>
    /// A box mesh centred on its origin. With <paramref name="across"/> the top and bottom faces carry the texture
    /// once across X and repeat it every X-width along Z (road markings); otherwise every face repeats it every
    /// <paramref name="tile"/> metres.
    /// </summary>
    public Mesh Box(Vector3 size, bool across, float tile)
    {
        var key = string.Create(CultureInfo.InvariantCulture, $"{size.X:0.##}|{size.Y:0.##}|{size.Z:0.##}|{across}|{tile:0.##}");
        if (!_meshes.TryGetValue(key, out var mesh))
        {
            mesh = PieceMeshes.Box(size, across, tile);
            _meshes[key] = mesh;
        }

        return mesh;
    }

    private static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture, $"{c.R:0.###},{c.G:0.###},{c.B:0.###},{c.A:0.###}");
}
