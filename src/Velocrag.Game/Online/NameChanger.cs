using Velocrag.Engine.Audio;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.SavedState;
using Velocrag.Game.Scenes;

namespace Velocrag.Game.Online;

/// <summary>
/// The lobby's fake matchmaking, on the opponent-name text: "Waiting Player." dots for two cycles of 1.5 s, then the
/// made-up opponent's name and "Connecting..", and after 2 s more the online race (level 51) loads.
/// </summary>
public sealed class NameChanger : Behaviour
{
    public const string SearchTextName = "SearchText";
    public const int OnlineLevel = 51;

    public AudioSource? auSource;
    public string[] playerNames = ["Aasdsad", "kemiZurl", "asdasd", "askhdsaajs"];
    public float counter;
    public int count;
    public float counter_2;
    public bool isPlayClicked;

    /// <summary>Where the opponent index comes from (tests fix it).</summary>
    public Func<int, int> pick = Random.Shared.Next;

    private Text? _search;
    private Text? _name;
    private Image? _frame;
    private bool _loading;

    protected override void Awake()
    {
        _name = GetComponent<Text>();
        _frame = gameObject.GetComponentInParent<Image>();
        _search = Find(SearchTextName)?.GetComponent<Text>();
    }

    protected override void Start() => ShowName(false);

    /// <summary>Starts the sequence (the mode buttons press it).</summary>
    public void IsPlayClicked()
    {
        auSource?.Play();
        isPlayClicked = true;
    }

    /// <summary>Back to the start of the sequence; the name is hidden again.</summary>
    public void ResetCounters()
    {
        counter = 0f;
        count = 0;
        counter_2 = 0f;
        _loading = false;
        ShowName(false);
    }

    /// <summary>Picks the opponent, shows and stores the name.</summary>
    public void ChangeName()
    {
        if (playerNames.Length == 0)
        {
            return;
        }

        var name = playerNames[pick(playerNames.Length)];
        if (_name != null)
        {
            _name.text = name;
        }

        Engine.RequireService<PrefsStore>().WriteString(PrefKeys.SelectedOpponent, name);
    }

    protected override void Update()
    {
        if (!isPlayClicked || _loading)
        {
            return;
        }

        counter -= 2f * Time.DeltaTime;
        if (count < 3)
        {
            if (counter <= 0f)
            {
                counter = 3f;
                count++;
            }
            else if (counter < 1f)
            {
                SetSearch("Waiting Player...");
            }
            else if (counter < 2f)
            {
                SetSearch("Waiting Player..");
            }
            else if (counter <= 3f)
            {
                SetSearch("Waiting Player.");
            }
        }

        if (count < 3)
        {
            return;
        }

        SetSearch("Connecting..");
        ShowName(true);
        counter_2 += Time.DeltaTime;
        if (counter_2 > 2f)
        {
            _loading = true;
            Engine.RequireService<PrefsStore>().WriteInt(PrefKeys.SelectedLevel, OnlineLevel);
            Scenes.LoadScene(GameScenes.OnlineRace);
        }
    }

    private void SetSearch(string text)
    {
        if (_search != null && !string.Equals(_search.text, text, StringComparison.Ordinal))
        {
            _search.text = text;
        }
    }

    private void ShowName(bool shown)
    {
        if (_name != null)
        {
            _name.enabled = shown;
        }

        if (_frame != null)
        {
            _frame.enabled = shown;
        }
    }
}
