using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Input;
using Velocrag.Engine.UI;

namespace Velocrag.Engine.Tests.UI;

/// <summary>A headless engine with the UI module, a recording painter and one canvas.</summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(int width = 1280, int height = 720)
    {
        Engine = EngineComposition.Create();
        Ui = Engine.AddModule(new UiModule(Engine));
        Painter = new RecordingUiPainter();
        Ui.Painter = Painter;
        Engine.Input.ScreenSize = new Vector2(width, height);
        Host = new HeadlessHost(Engine);
        Canvas = UiFactory.CreateCanvas(Engine, "Canvas");
        EventSystem = UiFactory.CreateEventSystem(Engine);
    }

    public EngineRuntime Engine { get; }

    public UiModule Ui { get; }

    public RecordingUiPainter Painter { get; }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public EventSystem EventSystem { get; }

    public Transform Root => Canvas.transform;

    /// <summary>Window pixel of the centre of an object, from the layout computed now.</summary>
    public Vector2 CentreOf(Component c) => Ui.CalculateScreenRect(c.gameObject)!.Value.Center;

    public void Click(Component c) => Host.Click(CentreOf(c));

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A key press of one frame followed by a frame with the key up (so taps in a row are seen apart).</summary>
    public void TapKey(Key key)
    {
        Host.Tap(key);
        Host.Step(2);
    }

    public void Dispose() => Host.Dispose();
}
