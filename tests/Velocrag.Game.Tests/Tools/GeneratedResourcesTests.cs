/*
 * Reads the resource files in the source tree, not the copies beside the test binaries, and checks
 * them against what the game and the README expect. FindResources locates the folder once for the
 * whole class, and the tests then build their paths from it. Nothing is generated here, so a
 * failure points at the files on disk or at the lists that name them.
 */
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Velocrag.Game.Tests.Tools;

/// <summary>Checks the committed output of the asset generator: the index, the 9-slice borders, the paths the game loads, the loops.</summary>
public partial class GeneratedResourcesTests
{
    /// <summary>
    /// Set when the class is first used. If the folder can't be found, the assertion fails inside
    /// the type initialiser and takes down all tests of this class.
    /// </summary>
    private static readonly string Resources = FindResources();

    [Fact]
    public void Every_resource_the_ui_readme_lists_exists()
    {
        var readme = File.ReadAllText(Path.Combine(Resources, "Ui", "README.md"));
        var paths = ListedPath().Matches(readme).Select(m => m.Groups[1].Value).Distinct(StringComparer.Ordinal).ToList();

        // Guards against a pattern that no longer fits the README: with no paths found, the check
        // for missing files would pass without testing anything.
        Assert.True(paths.Count > 80, "the README lists only " + paths.Count + " resources");
        var missing = paths.Where(p => !Exists(p)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Slice_borders_name_existing_sprites_and_fit_inside_them()
    {
        using var slices = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "Ui", "slices.json")));
        foreach (var entry in slices.RootElement.EnumerateObject())
        {
            var file = Path.Combine(Resources, entry.Name + ".png");
            Assert.True(File.Exists(file), entry.Name);
            var (w, h) = PngImage.Size(File.ReadAllBytes(file));
            var b = entry.Value.EnumerateArray().Select(v => v.GetInt32()).ToArray();
            Assert.Equal(4, b.Length);
            Assert.True(b.All(v => v > 0), entry.Name);
            // Entries 0 and 2 are taken off the width, 1 and 3 off the height. A sprite 40 wide
            // with side borders of 20 and 20 fails, as 40 < 40 is false and no column is left to
            // stretch.
            Assert.True(b[0] + b[2] < w && b[1] + b[3] < h, entry.Name + " borders leave no centre to stretch");
        }
    }

    [Theory]
    [InlineData("Ui/NewLevel/SmallStarActive")]
    [InlineData("Ui/NewLevel/SmallStarPassive")]
    [InlineData("Ui/NewLevel/NormalLevelIn")]
    [InlineData("Ui/NewLevel/EasyLevelIn")]
    [InlineData("Ui/NewLevel/PassiveLevel")]
    [InlineData("Ui/NewLevel/BigStarPassive")]
    [InlineData("Ui/BackButton")]
    [InlineData("Ui/Quit")]
    [InlineData("Ui/MediumButton")]
    [InlineData("Ui/MediumButton1")]
    [InlineData("NewUi/NewActiveButton")]
    [InlineData("NewUi/NewBuyUseButton")]
    [InlineData("NewUi/CustomizedHeightActiveButton")]
    [InlineData("NewUi/CustomizedHeightBuyButton")]
    [InlineData("Skyboxes/sunnydesert")]
    [InlineData("Skyboxes/hotdunes")]
    [InlineData("Skyboxes/sandstonelakes")]
    [InlineData("Skyboxes/default")]
    [InlineData("Stickers/S1")]
    [InlineData("Stickers/S10")]
    public void Sprites_the_game_loads_by_path_are_present(string resourcePath)
    {
        Assert.True(File.Exists(Path.Combine(Resources, resourcePath + ".png")), resourcePath);
    }

    [Theory]
    [InlineData("Audio/engine_loop")]
    [InlineData("Audio/skid")]
    [InlineData("Audio/music_menu")]
    [InlineData("Audio/music_race")]
    public void Loops_join_without_a_jump(string resourcePath)
    {
        var wav = File.ReadAllBytes(Path.Combine(Resources, resourcePath + ".wav"));
        // Counts 16-bit samples after a 44-byte header. This relies on a plain WAV header and a
        // single channel; extra chunks or stereo would make the steps below meaningless.
        var n = (wav.Length - 44) / 2;
        short At(int i) => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + (i * 2)));
        var steps = new int[n - 1];
        for (var i = 0; i < n - 1; i++)
        {
            steps[i] = Math.Abs(At(i + 1) - At(i));
        }

        Array.Sort(steps);
        // Takes the step at the 99.9 per cent mark, not the largest, so a few sharp jumps can't
        // loosen the limit. With 10,000 steps, about the ten largest are passed over.
        var typical = steps[(int)(steps.Length * 0.999)];
        // The step heard when playback wraps from the last sample to the first.
        var seam = Math.Abs(At(0) - At(n - 1));

        Assert.True(seam <= typical, resourcePath + ": the loop point jumps by " + seam + ", inner steps reach " + typical);
    }

    private static bool Exists(string resourcePath)
    {
        var full = Path.Combine(Resources, resourcePath);
        // Listed paths may have their extension or leave it out, as load paths do, so the name is
        // tried as it stands, then as a picture, then as a sound.
        return File.Exists(full) || File.Exists(full + ".png") || File.Exists(full + ".wav");
    }

    private static string FindResources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder until the solution file is found; at the root of the
        // drive the parent is null and the loop ends.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velocrag.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Velocrag.Game", "Resources");
    }

    /// <summary>
    /// Captures text in backticks that starts with a known resource folder. The last character may
    /// not be a slash, so Ui/Quit is taken while a bare folder such as Ui/NewLevel/ is skipped.
    /// </summary>
    [GeneratedRegex("`((?:Ui|NewUi|Stickers|Skyboxes|Materials|Audio|Fonts)/[^`]*[^`/])`")]
    private static partial Regex ListedPath();
}
