/*
 * Works the settings panel and the nickname panel through clicks and checks what ends up in the
 * store, the master volume and the buttons shown. It also pins down the thousands separator of the
 * coin display, including its odd results for negative numbers. Click refuses a hidden button, so
 * each click in a sequence also proves that the one before it swapped the button pair.
 */
using Velocrag.Engine.Audio;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;

namespace Velocrag.Game.Tests.Menu;

[Collection(LocalizationCollection.Name)]
public sealed class SettingsTests
{
    [Fact]
    public void The_first_press_of_a_visit_selects_fast_quality_and_mutes_whatever_was_before()
    {
        // The stored quality is Beautiful, yet the panel opens with the off button: the first
        // press therefore gives Fastest and only the second returns to Beautiful.
        using var menu = new MenuWorld(p => p.WriteString("GameQuality", "Beautiful"));
        Assert.True(menu.Named("GameDetailButtonOff").ActiveSelf);
        // The volume is already 0 before the visit and the panel still shows the music as on, so
        // the first press mutes again and the second sets it to 1.
        AudioSettings.For(menu.Engine).MasterVolume = 0f;
        menu.Click("SettingsButton");
        Assert.True(menu.Logged("analytics event UI / SettingsPanel / "));

        menu.Click("GameDetailButtonOff");
        Assert.Equal("Fastest", menu.Prefs.ReadString("GameQuality"));
        Assert.True(menu.Shows("GameDetailButtonOn"));
        Assert.False(menu.Shows("GameDetailButtonOff"));
        menu.Click("GameDetailButtonOn");
        Assert.Equal("Beautiful", menu.Prefs.ReadString("GameQuality"));

        menu.Click("MusicSoundButtonOn");
        Assert.Equal(0f, AudioSettings.For(menu.Engine).MasterVolume);
        Assert.True(menu.Shows("MusicSoundButtonOff"));
        menu.Click("MusicSoundButtonOff");
        Assert.Equal(1f, AudioSettings.For(menu.Engine).MasterVolume);

        menu.Click("GameSoundButtonOn");
        Assert.Equal(0, menu.Prefs.ReadInt("GameSound"));
        menu.Click("SteeringWheelControlButtonWhite");
        Assert.Equal("SteeringWheel", menu.Prefs.ReadString("Controller"));
        Assert.True(menu.Shows("SteeringWheelControlButtonRed"));
        Assert.True(menu.Shows("TouchControlButtonWhite"));
        Assert.False(menu.Shows("GyroscopeButtonRed"));
    }

    /// <summary>
    /// Only the empty text and exactly one space are refused; two spaces pass and are stored as
    /// typed, without trimming.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData(" ", false)]
    [InlineData("  ", true)]
    [InlineData("a", true)]
    [InlineData("Çağrı", true)]
    public void SaveNick_refuses_an_empty_name_and_a_single_space(string typed, bool saved)
    {
        using var menu = new MenuWorld();
        menu.Mpc.NickName();
        Assert.True(menu.Shows("NicknamePanel"));
        menu.Named("InputField").GetComponent<InputField>()!.text = typed;
        menu.Click("NicknameSave");
        Assert.Equal(saved, menu.Prefs.Contains("NickName"));
        // A refused name leaves the panel open for another try, a saved one closes it.
        Assert.Equal(!saved, menu.Shows("NicknamePanel"));
        if (saved)
        {
            Assert.Equal(typed, menu.Prefs.ReadString("NickName"));
        }
    }

    /// <summary>
    /// The minus sign counts as a character. "-100" has four, so a separator lands right after the
    /// sign and gives "-.100", while "-1000" has five and gives "-1.000".
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(100, "100")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(40000, "40.000")]
    [InlineData(2000000, "2.000.000")]
    [InlineData(int.MaxValue, "2.147.483.647")]
    [InlineData(-1, "-1")]
    [InlineData(-100, "-.100")]
    [InlineData(-1000, "-1.000")]
    [InlineData(-100000, "-.100.000")]
    public void AddSeparatorInInt_puts_the_separator_before_every_third_character_from_the_right(int value, string expected) =>
        Assert.Equal(expected, TotalCoin.AddSeparatorInInt(value, "."));
}
