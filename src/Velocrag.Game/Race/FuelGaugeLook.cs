using Velocrag.Engine.Core;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Race;

/// <summary>The fuel gauge turns to its warning colour when less than a fifth of the tank is left.</summary>
public sealed class FuelGaugeLook : Behaviour
{
    public const float WarningShare = 0.2f;

    private Slider? _slider;
    private Image? _fill;
    private bool _warning;

    protected override void Start()
    {
        _slider = GetComponent<Slider>();
        _fill = _slider?.fillRect?.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (_slider == null || _fill == null)
        {
            return;
        }

        var warning = _slider.normalizedValue < WarningShare;
        if (warning != _warning)
        {
            _warning = warning;
            _fill.SetSprite(warning ? "Ui/GaugeFillWarning" : "Ui/GaugeFill");
        }
    }
}
