/*
 * Pins down the pure lookup rules of a race as tables: timer text, water height per level, score
 * and achievement keys per level name, and sky per level name. No engine or scene is built, so a
 * failing row points straight at RaceRules. The rows sit mostly on the edges where one group of
 * levels gives way to the next.
 */
using Velocrag.Game.Race;

namespace Velocrag.Game.Tests.Race;

public sealed class RaceRulesTests
{
    /// <summary>
    /// Fractions of a second are cut, not rounded, so 59.99 stays at 00:59. Minutes do not roll
    /// over into hours: 6000.5 seconds is 100 full minutes.
    /// </summary>
    [Theory]
    [InlineData(59.99f, "00:59")]
    [InlineData(60f, "01:00")]
    [InlineData(65.4f, "01:05")]
    [InlineData(0f, "00:00")]
    [InlineData(6000.5f, "100:00")]
    public void Timer_text(float seconds, string expected) => Assert.Equal(expected, RaceRules.TimerText(seconds));

    [Theory]
    [InlineData(0, -1f)]
    [InlineData(1, -1f)]
    [InlineData(2, -2f)]
    [InlineData(5, -8f)]
    [InlineData(8, -3f)]
    [InlineData(10, -20f)]
    [InlineData(12, 40f)]
    [InlineData(16, 38f)]
    [InlineData(17, 39f)]
    [InlineData(20, 35f)]
    [InlineData(21, 260f)]
    [InlineData(26, 253f)]
    [InlineData(28, 259f)]
    [InlineData(30, 258f)]
    public void Water_heights_by_level(int level, float y)
    {
        // The rule is checked along with the height, since the out value is the water level to use
        // just when the rule is Fixed.
        Assert.Equal(RaceRules.WaterRule.Fixed, RaceRules.WaterHeight(level, out var h));
        Assert.Equal(y, h);
    }

    [Theory]
    [InlineData(31, RaceRules.WaterRule.FollowSpawnPoint)]
    [InlineData(40, RaceRules.WaterRule.FollowSpawnPoint)]
    [InlineData(41, RaceRules.WaterRule.Unchanged)]
    [InlineData(51, RaceRules.WaterRule.Unchanged)]
    public void Water_of_the_last_ten_follows_the_respawn_marker(int level, RaceRules.WaterRule rule) =>
        Assert.Equal(rule, RaceRules.WaterHeight(level, out _));

    /// <summary>
    /// The number restarts in each group: 12 gives EasyScore2 (12 - 10) and 40 gives
    /// NewNormalScore20 (40 - 20). Names must match exactly, so a leading zero or a "(Clone)"
    /// suffix yields no key. The achievement comes with the last level of the first two groups, 10
    /// and 20.
    /// </summary>
    [Theory]
    [InlineData("1_LEVEL", "NormalScore1", null)]
    [InlineData("10_LEVEL", "NormalScore10", "achievement_normal_levels_completed")]
    [InlineData("12_LEVEL", "EasyScore2", null)]
    [InlineData("20_LEVEL", "EasyScore10", "achievement_easy_levels_completed")]
    [InlineData("21_LEVEL", "NewNormalScore1", null)]
    [InlineData("40_LEVEL", "NewNormalScore20", null)]
    [InlineData("51_LEVEL", null, null)]
    [InlineData("07_LEVEL", null, null)]
    [InlineData("7_LEVEL(Clone)", null, null)]
    [InlineData("", null, null)]
    public void High_score_keys(string name, string? key, string? achievement)
    {
        Assert.Equal(key, RaceRules.HighScoreKey(name, out var a));
        Assert.Equal(achievement, a);
    }

    [Theory]
    [InlineData("1_LEVEL", "Skyboxes/sunnydesert")]
    [InlineData("4_LEVEL", "Skyboxes/hotdunes")]
    [InlineData("6_LEVEL", "Skyboxes/sandstonelakes")]
    [InlineData("7_LEVEL", null)]
    public void Skies(string name, string? sky) => Assert.Equal(sky, RaceRules.Sky(name));
}
