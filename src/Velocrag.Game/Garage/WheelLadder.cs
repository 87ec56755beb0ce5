using Velocrag.Game.SavedState;

namespace Velocrag.Game.Garage;

/// <summary>
/// One step ladder of the wheel shop, in single precision: the wheel height (0.4, first step 0.4175, steps of
/// 0.0175, at most 0.75, prices 2000, 4000, ...) or the tyre size (1.0, 1.035, 0.035, at most 1.8, prices 1000,
/// 3000, ...). A level's ownership key is its price as decimal text.
/// </summary>
public sealed class WheelLadder
{
    public static readonly WheelLadder Height = new(PrefKeys.WheelsHeight, PrefKeys.WheelHeight, 0.4f, 0.4175f, 0.0175f, 0.75f, 2000);
    public static readonly WheelLadder Tire = new(PrefKeys.TiresScale, PrefKeys.TireScale, 1f, 1.035f, 0.035f, 1.8f, 1000);

    public const int PriceStep = 2000;

    private readonly string[] _levelKeys;

    private WheelLadder(string previewKey, string appliedKey, float baseValue, float firstStep, float step, float limit, int basePrice)
    {
        PreviewKey = previewKey;
        AppliedKey = appliedKey;
        BaseValue = baseValue;
        FirstStep = firstStep;
        Step = step;
        Limit = limit;
        BasePrice = basePrice;
        _levelKeys = new string[32];
        for (var i = 0; i < _levelKeys.Length; i++)
        {
            _levelKeys[i] = PrefKeys.WheelHeightLevel(basePrice + (i * PriceStep));
        }
    }

    public string PreviewKey { get; }

    public string AppliedKey { get; }

    public float BaseValue { get; }

    public float FirstStep { get; }

    public float Step { get; }

    public float Limit { get; }

    public int BasePrice { get; }

    /// <summary>One "+" press: the new value and whether it was capped (a capped press keeps the price).</summary>
    public (float Value, bool Capped) Up(float value, bool firstPress)
    {
        var v = value + Step;
        if (firstPress && v != FirstStep)
        {
            v = FirstStep;
        }

        return v > Limit ? (Limit, true) : (v, false);
    }

    /// <summary>One "-" press: the new value and whether it hit the floor (the price goes back to the base).</summary>
    public (float Value, bool Floored) Down(float value)
    {
        var v = value - Step;
        return v <= BaseValue ? (BaseValue, true) : (v, false);
    }

    /// <summary>
    /// The price of the level a value stands on: the base price at the base value, then one price step per ladder
    /// step (0.4175 costs 4000; 0.75 and the step just below it, 0.7499998, cost 42000).
    /// </summary>
    public int PriceOf(float value)
    {
        var steps = (int)MathF.Floor(((value - BaseValue) / Step) + 0.01f);
        return BasePrice + (Math.Max(0, steps) * PriceStep);
    }

    /// <summary>The ownership key of the level at that price ("4000"); cached for the ladder's prices.</summary>
    public string LevelKey(int price)
    {
        var i = (price - BasePrice) / PriceStep;
        return price >= BasePrice && (price - BasePrice) % PriceStep == 0 && i < _levelKeys.Length ? _levelKeys[i] : PrefKeys.WheelHeightLevel(price);
    }
}
