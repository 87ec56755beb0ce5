/*
 * Builds the widget showcase on a headless host and checks it through what is painted and what the
 * input system reports. Open composes the engine with a recording painter in place of a real one,
 * so tests can look up drawn text and its rectangle. Mouse actions go through the host at
 * positions taken from the UI module, which exercises layout, hit testing and button handling
 * together.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.UI;
using Velocrag.Game.Scenes;
using Velocrag.Game.Scenes.Development;

namespace Velocrag.Game.Tests.Scenes;

public sealed class ShowcaseWidgetsTests
{
    /// <summary>
    /// The resource root, painter and screen size are set before Build, and a few steps then run so
    /// that layout and painting have happened when the tuple is returned. The caller must dispose
    /// the host.
    /// </summary>
    private static (EngineRuntime Engine, HeadlessHost Host, RecordingUiPainter Painter) Open(int width, int height)
    {
        var engine = EngineComposition.Create();
        engine.Resources.AddRoot(FindResources());
        var painter = new RecordingUiPainter();
        engine.AddModule(new UiModule(engine)).Painter = painter;
        engine.Input.ScreenSize = new Vector2(width, height);
        ShowcaseWidgets.Build(engine);
        var host = new HeadlessHost(engine);
        host.Step(3);
        return (engine, host, painter);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    public void Every_sprite_is_found_and_the_turkish_sample_sits_in_its_published_rectangle(int width, int height, float scale)
    {
        var (engine, host, painter) = Open(width, height);
        using var _ = host;
        // A missing sprite is logged and not thrown, so the log is where a failed lookup shows.
        Assert.False(engine.Log.Contains("resource not found"), string.Join("\n", engine.Log.Entries.Select(e => e.Message)));
        Assert.False(engine.Log.Contains("placeholder"));

        var sample = painter.FindText(ShowcaseWidgets.TurkishSample);
        Assert.NotNull(sample);
        var expected = ShowcaseWidgets.TurkishTextRect;
        // The published rectangle is in 1280 by 720 units, so at 1920 by 1080 each edge is
        // multiplied by 1.5. The comparison is to two decimals.
        Assert.Equal(expected.X * scale, sample.Value.Rect.X, 2);
        Assert.Equal(expected.Y * scale, sample.Value.Rect.Y, 2);
        Assert.Equal(expected.Width * scale, sample.Value.Rect.Width, 2);
        Assert.Equal(expected.Height * scale, sample.Value.Rect.Height, 2);
    }

    [Fact]
    public void Buttons_report_their_names_and_the_gas_pedal_drives_the_speed_readout()
    {
        var (engine, host, painter) = Open(1280, 720);
        using var _ = host;
        var ui = engine.GetModule<UiModule>()!;
        var race = engine.Find("RaceButton")!;
        host.Click(ui.GetScreenRect(race)!.Value.Center);
        host.Step();
        Assert.NotNull(painter.FindText("Pressed: RaceButton"));

        var gas = engine.Find("GasButton")!;
        host.MoveMouse(ui.GetScreenRect(gas)!.Value.Center);
        host.MouseDown();
        // The pedal acts while it is held, so the button stays down for a second to let the
        // readout leave 0KM.
        host.RunSeconds(1f);
        Assert.Equal(1f, engine.Input.GetAxis("Vertical"));
        Assert.Null(painter.FindText("0KM"));
        // Together with the check above, this shows that the readout is still drawn but with
        // another number.
        Assert.True(painter.ContainsText("KM"));
        host.MouseUp();
        host.Step();
        Assert.Equal(0f, engine.Input.GetAxis("Vertical"));
    }

    private static string FindResources()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Walks up from the test output folder to the one holding the solution file, so the depth
        // of the build folders does not matter. Reaching the drive root gives null, which the
        // assertion reports.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velocrag.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Velocrag.Game", "Resources");
    }
}
