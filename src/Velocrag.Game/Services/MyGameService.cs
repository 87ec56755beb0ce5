using Velocrag.Engine.Core;
using Velocrag.Game.Platform;
using Velocrag.Game.Platform.Desktop;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Services;

/// <summary>
/// The bridge to the game-services platform, alive for the whole run (the first instance survives scene loads,
/// later copies destroy themselves). Milestone code writes its marker key and then calls
/// <see cref="CheckAndUnlockAchievement"/>; the bridge re-checks the condition against the saved state and asks
/// the platform to unlock. Without a live bridge the static calls do nothing.
/// </summary>
public sealed class MyGameService : Behaviour
{
    public const string NotDefinedLog = "[MyGameService] Achievement tanimlanamadi.";

    public const string TheRich = "leaderboard_the_rich";
    public const string EasyHighScoreBoard = "leaderboard_easy__high_score";
    public const string NormalHighScoreBoard = "leaderboard_normal__high_score";

    [ThreadStatic]
    private static MyGameService? _instance;

    private bool _duplicate;
    private IGameServices? _services;
    private PrefsStore? _prefs;

#pragma warning disable IDE1006
    /// <summary>The one live bridge.</summary>
    public static MyGameService? instance => SingleInstance.Live(_instance);

    /// <summary>Kept for the platform plug-in's sake; nothing reads it.</summary>
    public static bool isGameServiceActivated;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        _duplicate = !SingleInstance.Claim(this, ref _instance);
        if (_duplicate)
        {
            return;
        }
        DesktopPlatform.EnsureInstalled(Engine);
        _services = Engine.GetService<IGameServices>();
        _prefs = Engine.GetService<PrefsStore>();
    }

    protected override void OnDestroy() => SingleInstance.Release(this, ref _instance);

    /// <summary>Connects to the platform when the build variant uses it (the menu calls this when it is created).</summary>
    public static void Init() => instance?.Connect();

    /// <summary>Checks an achievement's condition against the saved state and asks the platform to unlock it.</summary>
    public static void CheckAndUnlockAchievement(string id) => instance?.CheckAndUnlock(id);

    /// <summary>Submits a score to one of the three leaderboards (the richest-players board also opens the leaderboards screen).</summary>
    public static void ReportScoreToLeaderboard(string id, int score) => instance?.Report(id, score);

    /// <summary>Opens the achievements screen.</summary>
    public static void ShowAchievementsScreen() => instance?._services?.ShowAchievements();

    /// <summary>Opens the leaderboards screen.</summary>
    public static void ShowLeaderboardsScreen() => instance?._services?.ShowLeaderboards();

    private void Connect()
    {
        if (_duplicate || _services == null || !CloneController.GetState())
        {
            return;
        }

        _services.Connect();
        _services.PlayerConnected -= OnPlayerConnected;
        _services.PlayerDisconnected -= OnPlayerDisconnected;
        _services.PlayerConnected += OnPlayerConnected;
        _services.PlayerDisconnected += OnPlayerDisconnected;
    }

    private static void OnPlayerConnected()
    {
    }

    private static void OnPlayerDisconnected()
    {
    }

    private void CheckAndUnlock(string? id)
    {
        if (_duplicate || _services == null || _prefs == null)
        {
            return;
        }

        var state = _services.State;
        if (state == GameServiceState.Disconnected || (state == GameServiceState.Undefined && CloneController.GetState()))
        {
            _services.Connect();
        }

        if (!AchievementTable.TryGet(id, out var row))
        {
            Debug.Log(NotDefinedLog);
            return;
        }

        if (row.AllCars)
        {
            Debug.LogWarning(row.LogLine);
        }

        if (!row.Passes(_prefs))
        {
            return;
        }

        if (!row.AllCars)
        {
            Debug.LogWarning(row.LogLine);
        }

        _services.UnlockAchievement(row.Id);
    }

    private void Report(string? id, int score)
    {
        if (_duplicate || _services == null || string.IsNullOrEmpty(id))
        {
            return;
        }

        switch (id)
        {
            case TheRich:
                _services.SubmitScore(id, score, 0);
                _services.ShowLeaderboards();
                break;
            case NormalHighScoreBoard or EasyHighScoreBoard:
                _services.SubmitScore(id, score, 0);
                break;
        }
    }
}
