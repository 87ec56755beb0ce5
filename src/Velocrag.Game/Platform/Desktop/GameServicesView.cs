/*
 * Shows unlock toasts and builds two full-window screens, achievements and leaderboards, from data
 * the local services' store returns. On waking, the component finds the services on its own game
 * object and registers itself as their view. Toasts pass through a queue that the frame step
 * empties one at a time, reusing a single widget. Both screens are built through one helper, which
 * closes the previous screen first, so the Screen property holds at most one. Toasts and screens
 * share a canvas that is created on first use and survives scene loads.
 */
using System.Globalization;
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.UI;
using Velocrag.Game.Menu;
using Velocrag.Game.Services;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// The local game services' screens: a toast at the top right for each unlocked achievement (a few seconds of
/// real time), the achievements screen (all thirteen, unlocked ones with their date) and the leaderboards screen
/// (the three boards, scores with dates, best first). A screen is built when it opens and destroyed when closed.
/// </summary>
public sealed class GameServicesView : Behaviour
{
    public const string CanvasName = "GameServicesCanvas";
    public const string ToastName = "AchievementToast";
    public const string AchievementsScreenName = "AchievementsScreen";
    public const string LeaderboardsScreenName = "LeaderboardsScreen";
    public const float ToastSeconds = 3.5f;
    /// <summary>
    /// Limits a column to what fits above its button: the seventh row starts at 56 + 46 × 6 = 332
    /// and its date ends at 374, while the button's top lies at 500 - 10 - 52 = 438.
    /// </summary>
    public const int RowsPerBoard = 7;

    /// <summary>
    /// The order sets the columns from left to right, and Submit's switch relies on the same
    /// indices, so change both together.
    /// </summary>
    private static readonly (string Id, string Title)[] Boards =
    [
        (MyGameService.TheRich, "ServicesBoardRichText"),
        (MyGameService.EasyHighScoreBoard, "ServicesBoardEasyText"),
        (MyGameService.NormalHighScoreBoard, "ServicesBoardNormalText"),
    ];

    private readonly Queue<string> _toasts = new();
    private LocalGameServices _services = null!;
    private Canvas? _canvas;
    private GameObject? _toast;
    private Text? _toastText;
    /// <summary>
    /// Real seconds the current toast still has; above zero means a toast is on screen and the
    /// queue waits.
    /// </summary>
    private float _toastLeft;

    /// <summary>The open screen, or null.</summary>
    public GameObject? Screen { get; private set; }

    protected override void Awake()
    {
        // The services must sit on the same game object, because the next line uses the result
        // without a null check.
        _services = GetComponent<LocalGameServices>()!;
        _services.View = this;
    }

    /// <summary>Queues the unlock toast of an achievement.</summary>
    public void ShowToast(string id) => _toasts.Enqueue(id);

    protected override void Update()
    {
        // While a toast is up nothing is dequeued, and the frame that hides it returns too, so the
        // next one appears a frame later at the earliest. Unscaled time lets the toast run out
        // even when the game's time scale is close to zero.
        if (_toastLeft > 0f)
        {
            _toastLeft -= Time.UnscaledDeltaTime;
            if (_toastLeft <= 0f)
            {
                _toast!.SetActive(false);
            }

            return;
        }

        if (_toasts.Count > 0)
        {
            var id = _toasts.Dequeue();
            BuildToast();
            _toastText!.text = XLocalization.Get("ServicesUnlockedText") + "\n" + Title(id);
            _toast!.SetActive(true);
            _toastLeft = ToastSeconds;
        }
    }

    public void OpenAchievements()
    {
        var panel = OpenScreen(AchievementsScreenName, XLocalization.Get("ServicesAchievementsText"));
        // Without a store the dictionary is empty and each row shows as locked.
        var unlocked = _services.Store?.Unlocked() ?? new Dictionary<string, DateTime>();
        var y = 110f;
        foreach (var row in AchievementTable.Rows)
        {
            // For a locked row the date is only the default value, so it is formatted only when
            // done is true.
            var done = unlocked.TryGetValue(row.Id, out var at);
            var line = UiFactory.CreateImage(panel, "Row", Anchor.Top, new Vector2(0f, y), new Vector2(860f, 36f), null,
                done ? new Color(0.16f, 0.42f, 0.22f, 0.9f) : new Color(0.15f, 0.17f, 0.21f, 0.9f), new Vector2(0.5f, 0f));
            UiFactory.CreateText(line.transform, "Title", Anchor.Left, new Vector2(16f, 0f), new Vector2(560f, 34f), XLocalization.Get(row.TitleKey), 22,
                TextAlignment.MiddleLeft, done ? Color.White : new Color(0.7f, 0.72f, 0.76f), done, new Vector2(0f, 0.5f));
            UiFactory.CreateText(line.transform, "When", Anchor.Right, new Vector2(-16f, 0f), new Vector2(260f, 34f), done ? FormatDate(at) : XLocalization.Get("ServicesLockedText"), 20,
                TextAlignment.MiddleRight, done ? Color.White : new Color(0.55f, 0.57f, 0.6f), false, new Vector2(1f, 0.5f));
            // Rows are 36 high with a gap of 4. Thirteen of them end at 110 + 12 × 40 + 36 = 626,
            // inside the panel's height of 680.
            y += 40f;
        }
    }

    public void OpenLeaderboards()
    {
        var panel = OpenScreen(LeaderboardsScreenName, XLocalization.Get("ServicesLeaderboardsText"));
        for (var b = 0; b < Boards.Length; b++)
        {
            // Column centres fall at -300, 0 and 300. At 288 wide they leave gaps of 12, and the
            // outer edges at ±444 stay inside the panel's ±470.
            var x = -300f + 300f * b;
            var column = UiFactory.CreateImage(panel, "Board", Anchor.Top, new Vector2(x, 110f), new Vector2(288f, 500f), null, new Color(0.15f, 0.17f, 0.21f, 0.9f), new Vector2(0.5f, 0f));
            UiFactory.CreateText(column.transform, "Title", Anchor.Top, new Vector2(0f, 10f), new Vector2(270f, 34f), XLocalization.Get(Boards[b].Title), 24, TextAlignment.MiddleCenter, new Color(1f, 0.85f, 0.3f), true, new Vector2(0.5f, 0f));
            // The click handler needs its own copy: a for loop has one shared variable, which
            // would be 3 by the time a button is pressed, and Submit would then treat each press
            // as the last board.
            var board = b;
            var submit = UiFactory.CreateButton(column.transform, "SubmitButton", Anchor.Bottom, new Vector2(0f, -10f), new Vector2(250f, 52f), "Ui/ButtonPrimary",
                XLocalization.Get("ServicesSubmitText"), () => Submit(board), 20, new Vector2(0.5f, 1f));
            // A missing store gives an empty list, so the column shows the "no scores" text
            // instead of rows.
            var scores = _services.Store?.Scores(Boards[b].Id, RowsPerBoard) ?? new List<(long, DateTime)>();
            if (scores.Count == 0)
            {
                UiFactory.CreateText(column.transform, "Empty", Anchor.Top, new Vector2(0f, 60f), new Vector2(270f, 30f), XLocalization.Get("ServicesNoScoresText"), 20, TextAlignment.MiddleCenter, new Color(0.6f, 0.62f, 0.66f), false, new Vector2(0.5f, 0f));
            }

            for (var i = 0; i < scores.Count; i++)
            {
                var (score, at) = scores[i];
                var rowY = 56f + 46f * i;
                UiFactory.CreateText(column.transform, "Score", Anchor.Top, new Vector2(-8f, rowY), new Vector2(250f, 24f),
                    (i + 1).ToString(CultureInfo.InvariantCulture) + ".  " + score.ToString("#,0", CultureInfo.InvariantCulture), 22, TextAlignment.MiddleLeft, Color.White, true, new Vector2(0.5f, 0f));
                UiFactory.CreateText(column.transform, "Date", Anchor.Top, new Vector2(-8f, rowY + 22f), new Vector2(250f, 20f), FormatDate(at), 16,
                    TextAlignment.MiddleLeft, new Color(0.65f, 0.67f, 0.7f), false, new Vector2(0.5f, 0f));
            }
        }
    }

    /// <summary>
    /// A board's "send my score" button: the leaderboard buttons' handlers (the richest-players one opens this
    /// screen again itself); the screen is then shown afresh with the new score.
    /// </summary>
    private void Submit(int board)
    {
        // The script lives on the screen object and is reused if already there. With no open
        // screen it is null and the calls below do nothing.
        var script = Screen?.GetComponent<LeaderBoardScript>() ?? Screen?.AddComponent<LeaderBoardScript>();
        switch (board)
        {
            case 0:
                script?.SendScoreForRich();
                return;
            case 1:
                script?.EasyHighScore();
                break;
            default:
                script?.NormalHighScore();
                break;
        }

        OpenLeaderboards();
    }

    // After every frame step, so the menu still sees the screen in the frame the back key closes it.
    protected override void LateUpdate()
    {
        if (Screen != null && DesktopOverlays.BackPressed(Input))
        {
            CloseScreen();
        }
    }

    /// <summary>Closes the open screen.</summary>
    public void CloseScreen()
    {
        if (Screen != null)
        {
            Destroy(Screen);
            // Cleared at once, so later checks in the same frame see no open screen and a second
            // close does nothing.
            Screen = null;
        }
    }

    /// <summary>Dates on the screens: local day and time, the same on every machine's culture.</summary>
    public static string FormatDate(DateTime utc) => utc.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>
    /// An id that is not in the table is shown as it is, so its toast still has a second line.
    /// </summary>
    private static string Title(string id) => AchievementTable.TryGet(id, out var row) ? XLocalization.Get(row.TitleKey) : id;

    /// <summary>
    /// Returns the inner panel for the caller to fill, while Screen keeps the root, so destroying
    /// that one object removes the backdrop, panel and rows together.
    /// </summary>
    private Transform OpenScreen(string name, string title)
    {
        CloseScreen();
        var canvas = EnsureCanvas();
        var screen = UiFactory.CreateStretched(canvas.transform, name).transform;
        screen.gameObject.AddComponent<ModalScope>();
        var backdrop = screen.gameObject.AddComponent<Image>();
        backdrop.color = new Color(0.02f, 0.03f, 0.05f, 0.88f);
        var panel = UiFactory.CreateImage(screen, "Panel", Anchor.Center, Vector2.Zero, new Vector2(940f, 680f), "Ui/PanelDark");
        UiFactory.CreateText(panel.transform, "Title", Anchor.Top, new Vector2(0f, 24f), new Vector2(800f, 60f), title, 40, TextAlignment.MiddleCenter, Color.White, true, new Vector2(0.5f, 0f));
        var close = UiFactory.CreateButton(panel.transform, "CloseButton", Anchor.TopRight, new Vector2(-20f, 20f), new Vector2(60f, 60f), "Ui/ButtonRoundDanger", "X", CloseScreen, 28, new Vector2(1f, 0f));
        // The ad view gives its own buttons this same tag, there to keep a press from asking for
        // another ad.
        close.Tag = "RVButton";
        Screen = screen.gameObject;
        return panel.transform;
    }

    private Canvas EnsureCanvas()
    {
        if (_canvas == null)
        {
            // Order 900 puts this canvas above the ad banner's (-1) and below the full-screen ads'
            // (1000).
            _canvas = UiFactory.CreateCanvas(Engine, CanvasName, sortingOrder: 900, spritePixelsPerUnit: 2f);
            DontDestroyOnLoad(_canvas.gameObject);
        }

        return _canvas;
    }

    /// <summary>
    /// Creates the toast once; its object and text are set together, so a non-null _toast means
    /// _toastText is ready as well.
    /// </summary>
    private void BuildToast()
    {
        if (_toast != null)
        {
            return;
        }

        var canvas = EnsureCanvas();
        var toast = UiFactory.CreateImage(canvas.transform, ToastName, Anchor.TopRight, new Vector2(-20f, 110f), new Vector2(380f, 84f), "Ui/Toast", null, new Vector2(1f, 0f));
        // The toast's image takes no pointer hits, so it does not block controls beneath it.
        toast.raycastTarget = false;
        _toastText = UiFactory.CreateText(toast.transform, "Text", Anchor.Center, Vector2.Zero, new Vector2(350f, 76f), "", 22, TextAlignment.MiddleCenter, Color.White, true);
        _toastText.outline = true;
        _toast = toast.gameObject;
    }
}
