/*
 * Spawns cars from their templates and checks the names, tags, child points and materials that
 * other code looks up. The good path runs over all seven shipped cars. The bad path writes a
 * deliberately broken template to a temporary resource root and expects a logged error, a null
 * result and no leftover objects. The last test loads body and wheel models directly, without a
 * spawner.
 */
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Tests.Vehicle;

public sealed class CarTemplateTests
{
    public static TheoryData<string> Cars => ["Car_1", "Car_2", "Car_3", "Car_4", "Car_5", "Car_6", "Car_7"];

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_is_dressed_as_the_garage_and_the_race_expect(string id)
    {
        using var w = new CarWorld();
        var car = CarSpawner.Spawn(w.Engine, id)!;
        Assert.NotNull(car);
        Assert.Equal(id, car.Name);
        Assert.Equal("Player", car.Tag);
        Assert.NotNull(car.GetComponent<PlayerDriveInput>());
        foreach (var point in CarSpawner.ChildPoints)
        {
            Assert.NotNull(car.transform.Find(point));
        }

        var colliders = car.GetComponentsInChildren<Collider>();
        // Exactly one collider may carry this tag; the spawner refuses a template with two, as the
        // broken-template test shows.
        Assert.Single(colliders, c => c.CompareTag("PlayerColliders"));

        // One paintable renderer whose material list holds exactly one body material, every name with a "-".
        var paintable = car.GetComponentsInChildren<MeshRenderer>().Where(r => r.CompareTag("ChangeableColor")).ToArray();
        var body = Assert.Single(paintable);
        var names = body.sharedMaterials.Select(m => m!.Name).ToArray();
        Assert.All(names, n => Assert.Contains('-', n));
        // The last character of the id is the car number, so Car_3 must have "3-bodycolor". Taking
        // part 1 of the split relies on the check above that each name contains a dash.
        Assert.Equal(id[^1] + "-bodycolor", Assert.Single(names, n => n.Split('-')[1] == "bodycolor"));
        var mesh = body.GetComponent<MeshFilter>()!.mesh!;
        // Materials are matched to submeshes by position, so the count and the order of names must
        // both agree with the mesh.
        Assert.Equal(mesh.SubMeshCount, names.Length);
        Assert.Equal(mesh.MaterialNames, names);

        // Searches the whole world, not just this car, so the count of four holds only while a
        // single car is spawned.
        var wheels = w.Engine.FindGameObjectsWithTag("ChangeableWheelHeight");
        Assert.Equal(4, wheels.Length);
        Assert.All(wheels, o => Assert.NotNull(o.GetComponent<WheelCollider>()));
        var models = w.Engine.FindGameObjectsWithTag("ChangeableWheelMeshs");
        Assert.Equal(4, models.Length);
        Assert.All(models, o => Assert.NotNull(o.GetComponent<MeshFilter>()!.mesh));
        // A car that spawns but logs a warning fails as well.
        Assert.DoesNotContain(w.Engine.Log.Entries, e => e.Level is LogLevel.Error or LogLevel.Warning);
    }

    /// <summary>
    /// Each variant breaks one thing and names the text that must appear in the error.
    /// </summary>
    [Theory]
    [InlineData("NoView", "missing child point \"FPView\"")]
    [InlineData("NoWheels", "no wheels")]
    [InlineData("TwoTagged", "exactly one collider tagged \"PlayerColliders\" (found 2)")]
    public void A_broken_car_template_logs_what_is_wrong_and_spawns_nothing(string variant, string problem)
    {
        var root = Path.Combine(Path.GetTempPath(), "velocrag-cars-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "myPrefabs"));
        try
        {
            File.WriteAllText(Path.Combine(root, "myPrefabs", "Car_Bad.json"), BadTemplate(variant));
            // Declared inside the try block, so the world is disposed before the finally block
            // deletes the folder it reads from.
            using var w = new CarWorld(ground: false);
            w.Engine.Resources.AddRoot(root);
            // Taken before the attempt, so that a half-built car left behind by a failed spawn
            // would show as a higher count.
            var before = w.Engine.Objects.Count;
            Assert.Null(CarSpawner.Spawn(w.Engine, "Car_Bad"));
            // The message must name the template as well as the problem, so the two parts are
            // checked separately.
            Assert.True(w.Engine.Log.Contains("car template \"myPrefabs/Car_Bad\": ", LogLevel.Error), w.LastError());
            Assert.True(w.Engine.Log.Contains(problem, LogLevel.Error), w.LastError());
            Assert.Equal(before, w.Engine.Objects.Count);

            // A template with no file takes another route: also null, but with a "not found"
            // error.
            Assert.Null(CarSpawner.Spawn(w.Engine, "Car_9"));
            Assert.True(w.Engine.Log.Contains("car template \"myPrefabs/Car_9\" not found", LogLevel.Error));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Builds a minimal car with one tagged collider, three child points and one wheel, then leaves
    /// out or adds a single part. The optional wheel and roof pieces bring their own leading comma,
    /// so the JSON stays valid when they are empty.
    /// </summary>
    private static string BadTemplate(string variant)
    {
        var points = variant == "NoView" ? "{\"name\":\"CoM\"},{\"name\":\"WheelCam\"}" : "{\"name\":\"CoM\"},{\"name\":\"FPView\"},{\"name\":\"WheelCam\"}";
        var wheels = variant == "NoWheels" ? "" : ",{\"name\":\"FL\",\"components\":[{\"type\":\"WheelCollider\"}]}";
        var second = variant == "TwoTagged" ? ",{\"name\":\"Roof\",\"tag\":\"PlayerColliders\",\"components\":[{\"type\":\"BoxCollider\"}]}" : "";
        return "{\"name\":\"Car_Bad\",\"tag\":\"Player\",\"components\":[{\"type\":\"Rigidbody\"},{\"type\":\"VehicleController\"}]," +
            "\"children\":[{\"name\":\"Collider\",\"tag\":\"PlayerColliders\",\"components\":[{\"type\":\"BoxCollider\"}]}" + second + "," + points + wheels + "]}";
    }

    [Fact]
    public void Body_models_load_with_their_material_groups_in_order()
    {
        using var w = new CarWorld(ground: false);
        var mesh = w.Engine.Resources.Load<Mesh>("Models/Car_5_Body")!;
        Assert.NotNull(mesh);
        Assert.Contains("5-bodycolor", mesh.MaterialNames);
        // The prefix is the car number, so a material borrowed from another car's model would be
        // caught.
        Assert.All(mesh.MaterialNames, n => Assert.StartsWith("5-", n, StringComparison.Ordinal));
        Assert.True(mesh.TriangleCount > 300);
        var wheel = w.Engine.Resources.Load<Mesh>("Models/Car_5_Wheel")!;
        // Compares the whole list, so tyre first and rim second is part of the contract.
        Assert.Equal(["5-tyre", "5-rim"], wheel.MaterialNames);
        // Car ids end at 7; loading a template that does not exist gives null instead of throwing.
        Assert.Null(w.Engine.Resources.Load<Template>("myPrefabs/Car_8"));
    }
}
