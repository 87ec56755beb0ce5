/*
 * Pins down the text form of a car's customization record: underscore-separated fields for the
 * car, its number, body, height, an empty field and tyre scale. The tests cover parsing, writing
 * from the working preference keys, fallbacks for broken fields, and the rule that keeps a default
 * paint in step with the selected car. Each works on a new in-memory store or on plain text, so no
 * state passes between them.
 */
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;
using Velocrag.Game.Garage;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Tests.Garage;

public sealed class CustomizationRecordTests
{
    private static PrefsStore Store() => new(KeyValueStore.InMemory(new DebugLog()));

    [Fact]
    public void The_worked_example_splits_into_six_fields()
    {
        // The car id itself contains an underscore and so takes two fields, while the double
        // underscore yields the empty fifth one.
        var r = CustomizationRecord.Parse("Car_3_Red-bodycolor_0.4175__1.035");
        Assert.Equal(["Car", "3", "Red-bodycolor", "0.4175", "", "1.035"], r.Fields);
        Assert.Equal("Car_3", r.CarId);
        Assert.Equal(0.4175f, r.HeightOrDefault(null));
        Assert.Equal(1.035f, r.TireScaleOrDefault(null));
    }

    /// <summary>
    /// 1.0699999 has eight significant digits and rounds to 1.07, and 1.7699993 becomes 1.769999.
    /// The leading zero does not count, so 0.7499998 already has seven and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f, "Car_3_3-bodycolor_0.4__1")]
    [InlineData(0.4175f, 1.0699999f, "Car_3_3-bodycolor_0.4175__1.07")]
    [InlineData(0.7499998f, 1.7699993f, "Car_3_3-bodycolor_0.7499998__1.769999")]
    public void Floats_are_written_with_seven_significant_digits_in_the_invariant_culture(float height, float tire, string expected)
    {
        var prefs = Store();
        prefs.WriteString(PrefKeys.SelectedCar, "Car_3");
        prefs.WriteString(PrefKeys.SelectedColor, "3-bodycolor");
        prefs.WriteFloat(PrefKeys.WheelHeight, height);
        prefs.WriteFloat(PrefKeys.TireScale, tire);
        CustomizationRecord.SaveSelectedCarRecord(prefs, null);
        Assert.Equal(expected, prefs.ReadString("Car_3_CustomizationValue"));
    }

    /// <summary>
    /// Each unreadable field gives one warning, hence 2 when both fail. "1,5" fails because the
    /// comma is no decimal separator here, and NaN and Infinity count as broken although .NET can
    /// parse them.
    /// </summary>
    [Theory]
    [InlineData("Car_2_2-bodycolor___", 0.4f, 1f, 2)]
    [InlineData("Car_2_2-bodycolor_abc__1,5", 0.4f, 1f, 2)]
    [InlineData("Car_2_2-bodycolor_NaN__Infinity", 0.4f, 1f, 2)]
    [InlineData("Car_2_2-bodycolor_0.5__1.5", 0.5f, 1.5f, 0)]
    [InlineData("", 0.4f, 1f, 2)]
    public void Empty_or_broken_wheel_fields_read_as_the_defaults_with_a_warning(string text, float height, float tire, int warnings)
    {
        var log = new DebugLog();
        var r = CustomizationRecord.Parse(text);
        Assert.Equal(height, r.HeightOrDefault(log));
        Assert.Equal(tire, r.TireScaleOrDefault(log));
        Assert.Equal(warnings, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Keeping_the_body_takes_the_wheels_from_the_working_keys()
    {
        var prefs = Store();
        prefs.WriteString("Car_2_CustomizationValue", "Car_2_S4-bodycolor_0.4__1");
        prefs.WriteString(PrefKeys.SelectedColor, "Blue-bodycolor");
        prefs.WriteFloat(PrefKeys.WheelHeight, 0.435f);
        prefs.WriteFloat(PrefKeys.TireScale, 1.035f);
        // The body S4-bodycolor comes from the existing record, not from SelectedColor, which
        // holds Blue-bodycolor. Only height and scale change, from 0.4 and 1 to 0.435 and 1.035.
        CustomizationRecord.SaveCarRecordKeepingBody(prefs, "Car_2", null);
        Assert.Equal("Car_2_S4-bodycolor_0.435__1.035", prefs.ReadString("Car_2_CustomizationValue"));

        // A record too short to have a body keeps the car's own paint instead of failing.
        var log = new DebugLog();
        // "Car_6" splits into two fields, so there is no third to use as the body and 6-bodycolor
        // is built from the car's number.
        prefs.WriteString("Car_6_CustomizationValue", "Car_6");
        CustomizationRecord.SaveCarRecordKeepingBody(prefs, "Car_6", log);
        Assert.Equal("Car_6_6-bodycolor_0.435__1.035", prefs.ReadString("Car_6_CustomizationValue"));
        Assert.True(log.Contains("has no body", LogLevel.Warning));
    }

    /// <summary>
    /// The rule acts when SelectedColor is another car's numbered paint, and the record changes
    /// only if its body is such a paint too: Red-bodycolor stays. 7-bodycolor on Car_5 is left
    /// alone, and with Blue-bodycolor selected even a foreign 3-bodycolor in the record stays.
    /// </summary>
    [Theory]
    // Selected car, "SelectedColor", its record before → "SelectedColor" and the record after.
    [InlineData("Car_5", "3-bodycolor", "Car_5_3-bodycolor_0.5__1.07", "5-bodycolor", "Car_5_5-bodycolor_0.5__1.07")]
    [InlineData("Car_5", "2-bodycolor", "Car_5_Red-bodycolor_0.5__1.07", "5-bodycolor", "Car_5_Red-bodycolor_0.5__1.07")]
    [InlineData("Car_5", "7-bodycolor", "Car_5_7-bodycolor_0.4__1", "7-bodycolor", "Car_5_7-bodycolor_0.4__1")]
    [InlineData("Car_5", "Blue-bodycolor", "Car_5_3-bodycolor_0.4__1", "Blue-bodycolor", "Car_5_3-bodycolor_0.4__1")]
    [InlineData("Car_7", "6-bodycolor", "Car_7_6-bodycolor_0.4__1", "7-bodycolor", "Car_7_7-bodycolor_0.4__1")]
    public void The_default_paint_follows_the_selected_car_without_touching_its_wheels_or_bought_finish(
        string car, string selectedColor, string recordBefore, string colorAfter, string recordAfter)
    {
        var prefs = Store();
        prefs.WriteString(PrefKeys.SelectedCar, car);
        prefs.WriteString(PrefKeys.SelectedColor, selectedColor);
        // These differ from the 0.5 and 1.07 in the first two records, so a rule that rewrote the
        // wheels from the working keys would be caught.
        prefs.WriteFloat(PrefKeys.WheelHeight, 0.4f);
        prefs.WriteFloat(PrefKeys.TireScale, 1f);
        prefs.WriteString(car + "_CustomizationValue", recordBefore);
        // A record of a car that is not selected, to show that the rule leaves it untouched.
        prefs.WriteString("Car_2_CustomizationValue", "Car_2_Pink-bodycolor_0.6__1.2");
        CustomizationRecord.ApplyDefaultPaintRule(prefs, null);
        Assert.Equal(colorAfter, prefs.ReadString(PrefKeys.SelectedColor));
        Assert.Equal(recordAfter, prefs.ReadString(car + "_CustomizationValue"));
        Assert.Equal("Car_2_Pink-bodycolor_0.6__1.2", prefs.ReadString("Car_2_CustomizationValue"));
    }
}
