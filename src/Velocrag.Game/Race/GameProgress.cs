using Velocrag.Engine.Core;
using Velocrag.Engine.UI;

namespace Velocrag.Game.Race;

/// <summary>The race timer: game time since the race or its restart began, shown as "mm:ss" on its own text.</summary>
public sealed class GameProgress : Behaviour
{
#pragma warning disable IDE1006
    public float timer;
    public float counter;
    public DateTime theTime;
#pragma warning restore IDE1006

    // The texts of the first 100 minutes, each made once: the timer allocates nothing while racing.
    private static readonly string?[] Texts = new string?[6000];

    private Text? _text;
    private int _shownSecond = -1;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        timer += Time.DeltaTime;
        var whole = (int)MathF.Floor(timer);
        if (whole != _shownSecond && _text != null)
        {
            _shownSecond = whole;
            _text.text = (uint)whole < (uint)Texts.Length ? Texts[whole] ??= RaceRules.TimerText(timer) : RaceRules.TimerText(timer);
        }
    }
}
