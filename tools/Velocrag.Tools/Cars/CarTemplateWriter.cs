/*
 * Builds the JSON text of a car template from a design and its tuning. Write streams the root's
 * components and then its children through one Utf8JsonWriter, which the private helpers share, so
 * each helper must close every object and array it opens. Wheel positions and material lists come
 * from CarModelBuilder, which keeps the template in step with the generated models. The finished
 * text is then compacted with two regular expressions so that number arrays take one line each.
 * GhostTemplateWriter parses the result and finds components by type and children by name, so
 * renaming either affects the ghosts too.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Velocrag.Tools.Cars;

/// <summary>
/// Writes a car template ("myPrefabs/Car_N"): root tagged "Player" with its rigid body, vehicle controller and drive
/// input; "Body" (tagged "ChangeableColor") drawing the body mesh; one "Collider" tagged "PlayerColliders"; the child
/// points "CoM", "FPView" and "WheelCam"; "Wheels/FL…RR" (tagged "ChangeableWheelHeight") with the wheel colliders and
/// "WheelMeshes/FL…RR" (tagged "ChangeableWheelMeshs") drawing the wheels.
/// </summary>
internal static partial class CarTemplateWriter
{
    /// <summary>
    /// The order is shared: index i names the wheel at WheelCentres[i], indices 0 and 1 are the
    /// front axle, and the controller's two path lists pair up by position.
    /// </summary>
    public static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    /// <summary>Components every car root carries besides the physics (game components join here as they exist).</summary>
    private static readonly string[] RootBehaviours = ["PlayerDriveInput", "ContactShadow", "TyreSmoke", "VehicleEffects"];

    public static string Write(CarDesign d, CarTuning t)
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so this inner block must end, which flushes it, before
        // the stream is read below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", d.Name);
            w.WriteString("tag", "Player");
            w.WriteStartArray("components");

            w.WriteStartObject();
            w.WriteString("type", "Rigidbody");
            w.WriteNumber("mass", d.Mass);
            Vec(w, "centerOfMass", t.CenterOfMass);
            w.WriteNumber("angularDrag", 0.05);
            w.WriteBoolean("interpolate", true);
            w.WriteBoolean("canSleep", false);
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteString("type", "VehicleController");
            // These paths must match the child names that Wheels and WheelMeshes write, since both
            // lists refer to objects further down in the same template.
            Paths(w, "wheels", WheelNames.Select(n => "Wheels/" + n));
            Paths(w, "wheelModels", WheelNames.Select(n => "WheelMeshes/" + n));
            w.WriteStartArray("torqueCurve");
            // Each point is a pair of rpm and torque, already scaled from the curve shape to the
            // car's peak torque.
            foreach (var p in t.TorqueCurve)
            {
                w.WriteStartArray();
                w.WriteNumberValue(p.X);
                w.WriteNumberValue(p.Y);
                w.WriteEndArray();
            }

            w.WriteEndArray();
            w.WriteNumber("idleRpm", 900);
            w.WriteNumber("redlineRpm", CarTuning.Redline);
            w.WriteNumber("launchRpm", 3500);
            w.WriteStartArray("gearRatios");
            foreach (var g in t.GearRatios)
            {
                w.WriteNumberValue(g);
            }

            w.WriteEndArray();
            w.WriteNumber("reverseRatio", 3.2);
            w.WriteNumber("finalDrive", t.FinalDrive);
            w.WriteNumber("drivetrainEfficiency", 0.85);
            w.WriteNumber("shiftUpRpm", 6500);
            w.WriteNumber("shiftDownRpm", 3200);
            w.WriteNumber("shiftTime", 0.12);
            // The limit lies 30 km/h above the design's top speed, for example 210 for a 180 km/h
            // car, because the tuning already balances air drag against power near the design
            // speed.
            w.WriteNumber("maxSpeedKmh", d.TopSpeedKmh + 30f);
            w.WriteNumber("maxReverseSpeedKmh", 35);
            w.WriteNumber("engineBraking", t.EngineBraking);
            w.WriteNumber("brakeTorque", t.BrakeTorque);
            w.WriteNumber("brakeBias", 0.62);
            w.WriteNumber("handbrakeTorque", t.HandbrakeTorque);
            w.WriteNumber("handbrakeSideGrip", 0.6);
            w.WriteNumber("maxSteerAngle", 34);
            // Better road holding allows more lock at speed: a gauge of 5 gives 6 + 0.4 × 5 = 8.
            w.WriteNumber("highSpeedSteerAngle", 6f + 0.4f * d.RoadHolding);
            w.WriteNumber("steerFadeSpeedKmh", 150);
            w.WriteNumber("steerSpeed", 260);
            w.WriteNumber("antiRoll", t.AntiRoll);
            w.WriteNumber("downforce", t.Downforce);
            w.WriteNumber("aeroDrag", t.AeroDrag);
            w.WriteNumber("rollingResistance", 1);
            // Tied to the wheel size: a radius of 0.34 m gives 0.306.
            w.WriteNumber("forceApplicationHeight", MathF.Round(d.WheelRadius * 0.9f, 3));
            w.WriteNumber("tireResponse", 0.6);
            w.WriteNumber("airUpright", 6);
            w.WriteNumber("airDamping", 3);
            w.WriteNumber("resetHeight", 0.9);
            w.WriteEndObject();

            foreach (var b in RootBehaviours)
            {
                w.WriteStartObject();
                w.WriteString("type", b);
                w.WriteEndObject();
            }

            // Engine note: lighter cars rev with a higher voice than the heavy pickup and SUV.
            w.WriteStartObject();
            w.WriteString("type", "VehicleSound");
            // Both names must match the children written by the Sound calls below.
            w.WriteString("engineSource", "EngineSound");
            w.WriteString("skidSource", "SkidSound");
            // The clamp gives 1.2 up to 1000 kg and 0.9 from 1750 kg; a 1500 kg car gets 1.6 − 0.6
            // = 1.0.
            w.WriteNumber("idlePitch", MathF.Round(Math.Clamp(1.6f - d.Mass / 2500f, 0.9f, 1.2f), 2));
            // Falls with mass as well: 1500 kg gives 2.36, and from 1600 kg upwards the value
            // stays at 2.3.
            w.WriteNumber("redlinePitch", MathF.Round(Math.Clamp(3.3f - d.Mass / 1600f, 2.3f, 2.7f), 2));
            w.WriteEndObject();

            w.WriteEndArray();

            w.WriteStartArray("children");
            Body(w, d);
            Collider(w, d);
            // This point sits at the highest hull section, not at the physical centre of mass;
            // that one is the Rigidbody's centerOfMass, taken from the tuning.
            Point(w, "CoM", new Vector3(0, MathF.Round(d.Hull.Max(s => s.Top), 2), MathF.Round(d.AxleOffset, 2)), Vector3.Zero);
            // The section with the highest top stands for the roof; an empty cabin would throw
            // here.
            var cabin = d.Cabin.OrderByDescending(s => s.Top).First();
            // The eye is 0.28 m under the roof, 0.32 m to the left and 0.55 m behind the last
            // cabin section.
            Point(w, "FPView", new Vector3(-0.32f, MathF.Round(cabin.Top - 0.28f, 2), MathF.Round(d.Cabin[^1].Z - 0.55f, 2)), new Vector3(4, 0, 0));
            var rearZ = d.AxleOffset - d.Wheelbase / 2f;
            // Placed outside the rear left wheel: with a track of 1.5 m and a wheel 0.2 m wide, x
            // is −(0.75 + 0.1 + 0.32) = −1.17. It stands ahead of the axle by the wheel radius
            // plus 0.35 m.
            Point(w, "WheelCam", new Vector3(MathF.Round(-(d.Track / 2f + d.WheelWidth / 2f + 0.32f), 2), MathF.Round(d.WheelRadius + 0.12f, 2), MathF.Round(rearZ + d.WheelRadius + 0.35f, 2)), new Vector3(2, 0, 0));
            Wheels(w, d, t);
            WheelMeshes(w, d);
            Sound(w, "EngineSound", "Audio/engine_loop");
            Sound(w, "SkidSound", "Audio/skid");
            w.WriteEndArray();
            w.WriteEndObject();
        }

        // Number arrays (vectors, curve points, ratios) on one line each.
        var text = Encoding.UTF8.GetString(ms.ToArray());
        // The indented writer puts each element on its own line; this joins them again, so a
        // three-line vector becomes [0, 0.48, 0.1].
        text = NumberArray().Replace(text, m => "[" + string.Join(", ", m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries)) + "]");
        text = NumberArray().Replace(text, m => "[" + string.Join(", ", m.Groups[1].Value.Split(',', StringSplitOptions.TrimEntries)) + "]");
        // Splitting at "]," takes the closing bracket from every pair but the last, so it is put
        // back where missing: "[1000, 180], [2000, 212]" splits into "[1000, 180" and "[2000,
        // 212]".
        text = PairArray().Replace(text, m => "[" + string.Join(", ", m.Groups[1].Value.Split("],", StringSplitOptions.TrimEntries).Select(x => x.EndsWith(']') ? x : x + "]")) + "]");
        return text + "\n";
    }

    /// <summary>
    /// Matches an array holding only plain decimal numbers, across line breaks. Arrays of strings
    /// or objects, empty arrays and numbers with an exponent do not match and keep their indented,
    /// still valid form.
    /// </summary>
    [GeneratedRegex(@"\[\s*(-?[0-9.]+(?:,\s*-?[0-9.]+)*)\s*\]")]
    private static partial Regex NumberArray();

    /// <summary>
    /// The inner brackets may contain spaces but no line breaks, so this matches only after
    /// NumberArray has put each pair on one line.
    /// </summary>
    [GeneratedRegex(@"\[\s*(\[[-0-9., ]+\](?:,\s*\[[-0-9., ]+\])*)\s*\]")]
    private static partial Regex PairArray();

    /// <summary>
    /// Builds the body again only to read its material names. Their order is the order of the
    /// sub-meshes, so the n-th path here belongs to the n-th sub-mesh of the model.
    /// </summary>
    private static void Body(Utf8JsonWriter w, CarDesign d)
    {
        w.WriteStartObject();
        w.WriteString("name", "Body");
        w.WriteString("tag", "ChangeableColor");
        w.WriteStartArray("components");
        w.WriteStartObject();
        w.WriteString("type", "MeshFilter");
        // The path, without extension, must agree with the OBJ file that GenCarsCommand writes for
        // the body.
        w.WriteString("mesh", "Models/" + d.Name + "_Body");
        w.WriteEndObject();
        w.WriteStartObject();
        w.WriteString("type", "MeshRenderer");
        Paths(w, "sharedMaterials", CarModelBuilder.BuildBody(d).Materials.Select(m => "Materials/" + m));
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// One box stands for the whole car. The length is last hull Z minus first, so the hull
    /// sections must run from rear to front or the size turns negative.
    /// </summary>
    private static void Collider(Utf8JsonWriter w, CarDesign d)
    {
        // Never lower than 0.9 of the wheel radius, which leaves clearance for the wheels to carry
        // the car: a hull bottom of 0.2 m with a 0.34 m radius is raised to 0.306.
        var bottom = MathF.Max(d.Hull.Min(s => s.Bottom), d.WheelRadius * 0.9f);
        var top = d.Cabin.Max(s => s.Top) - 0.08f;
        var half = d.Hull.Max(s => s.HalfWidth);
        var z0 = d.Hull[0].Z;
        var z1 = d.Hull[^1].Z;
        w.WriteStartObject();
        w.WriteString("name", "Collider");
        w.WriteString("tag", "PlayerColliders");
        w.WriteStartArray("components");
        w.WriteStartObject();
        w.WriteString("type", "BoxCollider");
        Vec(w, "center", new Vector3(0, MathF.Round((bottom + top) / 2f, 3), MathF.Round((z0 + z1) / 2f, 3)));
        Vec(w, "size", new Vector3(MathF.Round(half * 2f, 3), MathF.Round(top - bottom, 3), MathF.Round(z1 - z0, 3)));
        w.WriteNumber("friction", 0.1);
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>A child with a looping source that waits for the vehicle sound to start it.</summary>
    private static void Sound(Utf8JsonWriter w, string name, string clip)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteStartArray("components");
        w.WriteStartObject();
        w.WriteString("type", "AudioSource");
        w.WriteString("clip", clip);
        w.WriteBoolean("loop", true);
        // Starts silent and stopped; the VehicleSound component on the root refers to this child
        // by name.
        w.WriteBoolean("playOnAwake", false);
        w.WriteNumber("volume", 0);
        w.WriteEndObject();
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Point(Utf8JsonWriter w, string name, Vector3 position, Vector3 euler)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        Vec(w, "position", position);
        // A zero rotation is left out of the template rather than written as zeros.
        if (euler != Vector3.Zero)
        {
            Vec(w, "rotation", euler);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the four wheel colliders. Steering goes to the front pair and the handbrake to the
    /// rear pair, while the driven wheels follow the design's layout.
    /// </summary>
    private static void Wheels(Utf8JsonWriter w, CarDesign d, CarTuning t)
    {
        var centres = CarModelBuilder.WheelCentres(d);
        w.WriteStartObject();
        w.WriteString("name", "Wheels");
        w.WriteStartArray("children");
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            // Raises the anchor above the wheel centre by the remaining travel: (1 − 0.5) × 0.4 =
            // 0.2 m, so a wheel hanging 0.2 m below it is at its modelled height.
            var anchor = centres[i] + new Vector3(0, (1f - CarTuning.TargetPosition) * CarTuning.SuspensionDistance, 0);
            w.WriteStartObject();
            w.WriteString("name", WheelNames[i]);
            w.WriteString("tag", "ChangeableWheelHeight");
            Vec(w, "position", Round(anchor));
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", "WheelCollider");
            w.WriteNumber("radius", d.WheelRadius);
            w.WriteNumber("suspensionDistance", CarTuning.SuspensionDistance);
            w.WriteNumber("targetPosition", CarTuning.TargetPosition);
            w.WriteNumber("spring", t.Spring);
            w.WriteNumber("damper", t.Damper);
            w.WriteNumber("forwardGrip", t.Grip);
            // The rear gets 5 % more sideways grip, which favours the front sliding first: a grip
            // of 1.295 becomes 1.36 at the back.
            w.WriteNumber("sidewaysGrip", MathF.Round(t.Grip * (front ? 1f : 1.05f), 3));
            w.WriteBoolean("steer", front);
            w.WriteBoolean("drive", d.Drive switch
            {
                DriveLayout.FrontWheelDrive => front,
                DriveLayout.RearWheelDrive => !front,
                _ => true,
            });
            w.WriteBoolean("handbrake", !front);
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The visible wheels take the plain wheel centres, without the suspension offset of the
    /// colliders. All four draw the same model, so only name and position differ.
    /// </summary>
    private static void WheelMeshes(Utf8JsonWriter w, CarDesign d)
    {
        var centres = CarModelBuilder.WheelCentres(d);
        w.WriteStartObject();
        w.WriteString("name", "WheelMeshes");
        w.WriteStartArray("children");
        for (var i = 0; i < 4; i++)
        {
            w.WriteStartObject();
            w.WriteString("name", WheelNames[i]);
            w.WriteString("tag", "ChangeableWheelMeshs");
            Vec(w, "position", Round(centres[i]));
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", "MeshFilter");
            w.WriteString("mesh", "Models/" + d.Name + "_Wheel");
            w.WriteEndObject();
            w.WriteStartObject();
            w.WriteString("type", "MeshRenderer");
            Paths(w, "sharedMaterials", CarModelBuilder.BuildWheel(d).Materials.Select(m => "Materials/" + m));
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Keeps the order of the sequence, which matters because wheels and materials are matched by
    /// index.
    /// </summary>
    private static void Paths(Utf8JsonWriter w, string name, IEnumerable<string> paths)
    {
        w.WriteStartArray(name);
        foreach (var p in paths)
        {
            w.WriteStringValue(p);
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Rounding as double removes the noise of the float conversion, so 0.1f is written as 0.1
    /// instead of 0.10000000149. The writer rejects NaN and infinity with an exception.
    /// </summary>
    private static void Vec(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Math.Round(v.X, 4));
        w.WriteNumberValue(Math.Round(v.Y, 4));
        w.WriteNumberValue(Math.Round(v.Z, 4));
        w.WriteEndArray();
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
