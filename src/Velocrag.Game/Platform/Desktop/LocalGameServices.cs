using Velocrag.Engine.Core;

namespace Velocrag.Game.Platform.Desktop;

/// <summary>
/// The desktop's game services: a connection that goes from connecting to connected after a short delay (or
/// back to disconnected when set to stay offline), achievements and leaderboards kept in a
/// <see cref="GameServicesStore"/> beside the saved state, an unlock toast and two screens. Unlocks and scores
/// sent while not connected wait and go through when the connection comes up, as a phone's services do.
/// </summary>
public sealed class LocalGameServices : Behaviour, IGameServices
{
    private readonly List<string> _pendingUnlocks = new();
    private readonly List<(string Board, long Score)> _pendingScores = new();
    private float _connectLeft;

    /// <summary>Seconds from a connect request to the connection.</summary>
    public float connectDelay = 2f;

    /// <summary>Never connect (the connection attempt ends disconnected).</summary>
    public bool stayOffline;

    public GameServicesStore? Store { get; set; }

    public GameServiceState State { get; private set; } = GameServiceState.Undefined;

    /// <summary>The view that shows toasts and screens (set by the view itself).</summary>
    internal GameServicesView? View { get; set; }

    public event Action? PlayerConnected;

    public event Action? PlayerDisconnected;

    /// <summary>Raised once per newly unlocked achievement, with its id.</summary>
    public event Action<string>? AchievementUnlocked;

    public void Configure(GameSettings settings)
    {
        connectDelay = settings.GameServicesConnectSeconds;
        stayOffline = settings.GameServicesOffline;
    }

    public void Connect()
    {
        if (State is GameServiceState.Connecting or GameServiceState.Connected)
        {
            return;
        }

        State = GameServiceState.Connecting;
        _connectLeft = connectDelay;
        Debug.Log("[GameServices] connecting");
    }

    public void UnlockAchievement(string id)
    {
        if (State != GameServiceState.Connected)
        {
            if (!_pendingUnlocks.Contains(id))
            {
                _pendingUnlocks.Add(id);
            }

            return;
        }

        if (Store != null && Store.Unlock(id, DateTime.UtcNow))
        {
            Debug.Log("[GameServices] achievement unlocked: " + id);
            View?.ShowToast(id);
            AchievementUnlocked?.Invoke(id);
        }
    }

    public void SubmitScore(string leaderboardId, long score, long context)
    {
        if (State != GameServiceState.Connected)
        {
            _pendingScores.Add((leaderboardId, score));
            return;
        }

        Store?.AddScore(leaderboardId, score, DateTime.UtcNow);
    }

    public void ShowLeaderboards() => View?.OpenLeaderboards();

    public void ShowAchievements() => View?.OpenAchievements();

    protected override void Update()
    {
        if (State != GameServiceState.Connecting)
        {
            return;
        }

        _connectLeft -= Time.UnscaledDeltaTime;
        if (_connectLeft > 0f)
        {
            return;
        }

        if (stayOffline)
        {
            State = GameServiceState.Disconnected;
            Debug.LogWarning("[GameServices] staying disconnected (setting GameServicesOffline)");
            PlayerDisconnected?.Invoke();
            return;
        }

        State = GameServiceState.Connected;
        Debug.Log("[GameServices] connected");
        PlayerConnected?.Invoke();
        foreach (var (board, score) in _pendingScores)
        {
            Store?.AddScore(board, score, DateTime.UtcNow);
        }

        _pendingScores.Clear();
        var unlocks = _pendingUnlocks.ToArray();
        _pendingUnlocks.Clear();
        foreach (var id in unlocks)
        {
            UnlockAchievement(id);
        }
    }

    protected override void OnDestroy() => Store?.Dispose();
}
