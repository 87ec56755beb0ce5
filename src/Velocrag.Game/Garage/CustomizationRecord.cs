using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Garage;

/// <summary>
/// A car's look as one text value under car id + "_CustomizationValue": the car id, the body material, the wheel
/// height, the texture (always empty) and the tyre scale, joined by "_" ("Car_3_Red-bodycolor_0.4175__1.035").
/// Split at every "_" it gives six fields: "Car", the digit, body, height, texture, tyre. Floats are written "G7"
/// with the invariant culture and parsed the same way. Also the record writers and the default-paint rule.
/// </summary>
public sealed class CustomizationRecord
{
    public const string BodySuffix = "-bodycolor";
    public const float DefaultHeight = 0.4f;
    public const float DefaultTireScale = 1f;

    private CustomizationRecord(string text, string[] fields)
    {
        Text = text;
        Fields = fields;
    }

    /// <summary>The record text as stored.</summary>
    public string Text { get; }

    /// <summary>The text split at every "_" (six fields for a well-formed record).</summary>
    public IReadOnlyList<string> Fields { get; }

    /// <summary>Field 0 + "_" + field 1: the car id.</summary>
    public string CarId => Field(0) + "_" + Field(1);

    /// <summary>Field 2: the body material name.</summary>
    public string Body => Field(2);

    /// <summary>Field 3: the wheel height text.</summary>
    public string HeightText => Field(3);

    /// <summary>Field 4: the texture (never written by the game, so empty).</summary>
    public string Texture => Field(4);

    /// <summary>Field 5: the tyre scale text.</summary>
    public string TireScaleText => Field(5);

    /// <summary>Field i, or "" when the record is shorter.</summary>
    public string Field(int i) => i < Fields.Count ? Fields[i] : "";

    public static CustomizationRecord Parse(string? text)
    {
        text ??= "";
        return new CustomizationRecord(text, text.Split('_'));
    }

    /// <summary>The record of a car in the store (empty when it has none).</summary>
    public static CustomizationRecord Read(PrefsStore prefs, string carId) => Parse(prefs.ReadString(PrefKeys.CustomizationValue(carId)));

    /// <summary>The wheel height, or 0.4 with a warning when the field is empty or not a finite number.</summary>
    public float HeightOrDefault(DebugLog? log) => ParseOrDefault(HeightText, DefaultHeight, "wheel height", log);

    /// <summary>The tyre scale, or 1.0 with a warning when the field is empty or not a finite number.</summary>
    public float TireScaleOrDefault(DebugLog? log) => ParseOrDefault(TireScaleText, DefaultTireScale, "tyre scale", log);

    public override string ToString() => Text;

    /// <summary>A car's own paint: its digit + "-bodycolor".</summary>
    public static string DefaultPaintOf(int carNumber) => carNumber.ToString(CultureInfo.InvariantCulture) + BodySuffix;

    /// <summary>Float text of a record: general format, at most seven significant digits, invariant (1.0699999 → "1.07").</summary>
    public static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A finite float from record text (invariant), or null.</summary>
    public static float? ParseFloat(string? text) =>
        !string.IsNullOrEmpty(text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : null;

    public static string Compose(string carId, string body, float height, string texture, float tireScale) =>
        carId + "_" + body + "_" + FormatFloat(height) + "_" + texture + "_" + FormatFloat(tireScale);

    /// <summary>
    /// The record the menu writes for car n when it has none: the car's own paint and the working keys read as
    /// text. Those keys are floats (or absent on a fresh store), so they read as "": "Car_3_3-bodycolor___".
    /// </summary>
    public static string DefaultRecord(PrefsStore prefs, int carNumber) =>
        PrefKeys.CarId(carNumber) + "_" + DefaultPaintOf(carNumber) + "_" + prefs.ReadString(PrefKeys.WheelHeight) + "_"
        + prefs.ReadString(PrefKeys.SelectedTexture) + "_" + prefs.ReadString(PrefKeys.TireScale);

    /// <summary>Writes the default record of cars 1 to 6 that have none.</summary>
    public static void WriteMissingDefaults(PrefsStore prefs)
    {
        for (var n = 1; n <= 6; n++)
        {
            var key = PrefKeys.CustomizationValue(PrefKeys.CarId(n));
            if (!prefs.Contains(key))
            {
                prefs.WriteString(key, DefaultRecord(prefs, n));
            }
        }
    }

    /// <summary>
    /// The selected car's record from the working keys: "SelectedCar", "SelectedColor", "WheelHeight",
    /// "SelectedTexture", "TireScale". With no (known) car selected there is no record to write: a warning.
    /// </summary>
    public static void SaveSelectedCarRecord(PrefsStore prefs, DebugLog? log)
    {
        var car = prefs.ReadString(PrefKeys.SelectedCar);
        if (CarCatalog.Find(car) == null)
        {
            log?.LogWarning("customization record not saved: no car is selected (\"" + car + "\")");
            return;
        }

        prefs.WriteString(PrefKeys.CustomizationValue(car), Compose(car, prefs.ReadString(PrefKeys.SelectedColor),
            prefs.ReadFloat(PrefKeys.WheelHeight), prefs.ReadString(PrefKeys.SelectedTexture), prefs.ReadFloat(PrefKeys.TireScale)));
    }

    /// <summary>
    /// A car's record from the working wheel keys, keeping the body of its current record. A record too short to
    /// have a body keeps the car's own paint instead (with a warning).
    /// </summary>
    public static void SaveCarRecordKeepingBody(PrefsStore prefs, string carId, DebugLog? log)
    {
        var car = CarCatalog.Find(carId);
        if (car == null)
        {
            log?.LogWarning("customization record not saved: \"" + carId + "\" is not a car");
            return;
        }

        var current = Read(prefs, carId);
        var body = current.Body;
        if (current.Fields.Count < 3 || body.Length == 0)
        {
            log?.LogWarning("customization record of " + carId + " has no body (\"" + current.Text + "\"); keeping its own paint");
            body = car.DefaultPaint;
        }

        prefs.WriteString(PrefKeys.CustomizationValue(carId), Compose(carId, body, prefs.ReadFloat(PrefKeys.WheelHeight),
            prefs.ReadString(PrefKeys.SelectedTexture), prefs.ReadFloat(PrefKeys.TireScale)));
    }

    /// <summary>
    /// The default-paint rule both dressers run when they are created: a default paint always follows the
    /// selected car. When "SelectedColor" is one of the default paints "1-bodycolor" … "6-bodycolor" it becomes
    /// the selected car's own paint. Only the selected car's record can change, and only its body: when it shows
    /// another car's default paint it gets its own (its wheel values and any bought finish stay as recorded).
    /// </summary>
    public static void ApplyDefaultPaintRule(PrefsStore prefs, DebugLog? log)
    {
        if (!IsListedDefaultPaint(prefs.ReadString(PrefKeys.SelectedColor)))
        {
            return;
        }

        var car = CarCatalog.Find(prefs.ReadString(PrefKeys.SelectedCar));
        if (car == null)
        {
            return;
        }

        prefs.WriteString(PrefKeys.SelectedColor, car.DefaultPaint);
        var key = PrefKeys.CustomizationValue(car.Id);
        if (!prefs.Contains(key))
        {
            return;
        }

        var record = Read(prefs, car.Id);
        if (IsListedDefaultPaint(record.Body) && !string.Equals(record.Body, car.DefaultPaint, StringComparison.Ordinal))
        {
            var fields = (string[])((string[])record.Fields).Clone();
            fields[2] = car.DefaultPaint;
            prefs.WriteString(key, string.Join('_', fields));
            log?.Log("customization record of " + car.Id + " takes its own paint " + car.DefaultPaint);
        }
    }

    /// <summary>Whether a material name, split at "-", starts with "1" … "6" (a car's default paint; "7" is not listed).</summary>
    public static bool IsListedDefaultPaint(string? material)
    {
        if (string.IsNullOrEmpty(material))
        {
            return false;
        }

        var dash = material.IndexOf('-', StringComparison.Ordinal);
        var first = dash < 0 ? material : material[..dash];
        return first.Length == 1 && first[0] is >= '1' and <= '6';
    }

    private static float ParseOrDefault(string text, float fallback, string what, DebugLog? log)
    {
        if (ParseFloat(text) is { } v)
        {
            return v;
        }

        log?.LogWarning("customization record: " + what + " \"" + text + "\" is not a number; using " + FormatFloat(fallback));
        return fallback;
    }
}
