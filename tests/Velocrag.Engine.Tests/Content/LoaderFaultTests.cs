/*
 * Checks that unusable numbers in templates, materials and PNG headers stop a load. The template
 * and material cases read fixture files, while the PNG case writes a header into a temporary
 * folder; both folders are resource roots of an engine made for each test case. Every test expects
 * null from the load and exactly one logged error, whose text must lead a content author to the
 * file and the value.
 */
using System.Buffers.Binary;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Tests.Content;

/// <summary>Content files holding numbers or sizes nothing can use: each yields none and an error naming the file and the place.</summary>
public sealed class LoaderFaultTests : IDisposable
{
    /// <summary>
    /// The fixtures are read from beside the test assembly, so the tests do not depend on the
    /// current directory.
    /// </summary>
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures");
    private readonly string _dir = Directory.CreateTempSubdirectory("vc-loaders-").FullName;
    private readonly EngineRuntime _engine = EngineComposition.Create();

    public LoaderFaultTests()
    {
        _engine.Resources.AddRoot(Fixtures);
        _engine.Resources.AddRoot(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// A float ends near 3.4e38 and a double near 1.8e308. So 1e39 still parses as a double and
    /// only fails as a float, while 1e400 and 1E+309 exceed both. The error must give the path
    /// through children and components, and the number as the file spells it.
    /// </summary>
    [Theory]
    [InlineData("NonFinite/BodyCentre", "components[Rigidbody].centerOfMass[1] = 1e400")]
    [InlineData("NonFinite/ColliderCentre", "children[Body].components[BoxCollider].center[0] = -1e39")]
    [InlineData("NonFinite/Wheel", "children[Wheel FL].components[WheelCollider].radius = 1e39")]
    [InlineData("NonFinite/Position", "position[2] = 1E+309")]
    public void ATemplateNumberBeyondAFloatIsALoadError(string path, string place)
    {
        Assert.Null(_engine.Resources.Load<Template>(path));
        var error = Assert.Single(_engine.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains(Path.Combine(Fixtures, path) + ".json", error, StringComparison.Ordinal);
        Assert.Contains(place + " is not a finite number", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_material_number_beyond_a_float_is_a_load_error()
    {
        Assert.Null(_engine.Resources.Load<Material>("NonFinite/Material"));
        var error = Assert.Single(_engine.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains(Path.Combine(Fixtures, "NonFinite", "Material.json"), error, StringComparison.Ordinal);
        Assert.Contains("tiling[0] = 1e400 is not a finite number", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Covers a zero side, a negative side, two sides that are positive but whose product (2 to the
    /// power 40) overflows an int, and a side one above 16384 in an image of very few pixels.
    /// </summary>
    [Theory]
    [InlineData(0, 16, "0 x 16")]
    [InlineData(16, -5, "16 x -5")]
    [InlineData(1 << 20, 1 << 20, "1048576 x 1048576")]
    [InlineData(16385, 1, "16385 x 1")]
    public void A_PNG_of_no_usable_size_is_refused(int width, int height, string size)
    {
        // 33 bytes are the 8-byte signature and one whole IHDR chunk: length, type, 13 bytes of
        // data and a checksum. The checksum stays zero and no pixel data follows, so the error has
        // to name the size to show that the size was the cause.
        var header = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(header, 0);
        // PNG stores its numbers big-endian, with the width at byte 16 and the height at byte 20.
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(20), height);
        // Bit depth 8 and colour type 2 (RGB) are a valid pair, which leaves the size as the odd
        // part of these fields.
        header[24] = 8;
        header[25] = 2;
        var file = Path.Combine(_dir, "odd.png");
        File.WriteAllBytes(file, header);

        Assert.Null(_engine.Resources.Load<Texture>("odd"));
        var error = Assert.Single(_engine.Log.Entries, e => e.Level == LogLevel.Error).Message;
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.Contains(size, error, StringComparison.Ordinal);
    }
}
