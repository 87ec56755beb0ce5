/*
 * Smooths the frame time in Update and draws it in OnGUI, rebuilding the text when the shown value
 * changes.
 */
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Race;

/// <summary>The frame-time overlay: the smoothed frame time and rate in a thin label across the top of the screen.</summary>
public sealed class InGameFPSCounter : Behaviour
{
#pragma warning disable IDE1006
    public float deltaTime;
#pragma warning restore IDE1006

    private readonly GuiStyle _style = new() { textColor = new Color(0f, 0f, 0.5f, 1f), alignment = TextAlignment.UpperLeft };
    private string _text = "";
    private int _shownTenths = -1;

    /// <summary>
    /// Moves a tenth of the way to the newest frame time, so single spikes are damped. Unscaled
    /// time keeps the reading independent of the time scale.
    /// </summary>
    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGUI()
    {
        var gui = Engine.GetModule<UiModule>()?.Gui;
        if (gui == null || deltaTime <= 0f)
        {
            return;
        }

        var size = Input.ScreenSize;
        // The label is 2% of the screen height, rounded down: 1080 gives 21.
        var h = (int)size.Y * 2 / 100;
        // Tenths of a millisecond: 0.0167 s gives 167, shown as "16.7 ms (60 fps)".
        var tenths = (int)(deltaTime * 10000f);
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            _text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);
        }

        _style.fontSize = h;
        gui.Label(new Rect(0, 0, size.X, h), _text, _style);
    }
}
