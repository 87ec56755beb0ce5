using System.Globalization;

namespace Velocrag.Game.Menu;

/// <summary>
/// What one level button's own handler does: the unlock key it tests (none for levels 1 and 21; level 11 writes its
/// key first), the analytics action and label it sends. The forty rules come from <see cref="For"/>.
/// </summary>
public readonly record struct LevelButtonRule(int Level, bool TestsKey, bool OpensItself, string Action, string Label)
{
    public const int FirstLevel = 1;
    public const int LastLevel = 40;

    /// <summary>The rule of level 1 to 40.</summary>
    public static LevelButtonRule For(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, FirstLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, LastLevel);
        var (action, position) = level switch
        {
            <= 10 => ("NormalLevel", level),
            <= 20 => ("EasyLevel", level - 10),
            _ => ("NewNormalMode", level - 20),
        };
        var testsKey = level != 1 && level != 21;
        return new LevelButtonRule(level, testsKey, level == 11, action, "Level" + position.ToString(CultureInfo.InvariantCulture));
    }
}
