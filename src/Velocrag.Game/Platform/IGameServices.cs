namespace Velocrag.Game.Platform;

/// <summary>The game-services platform: connection, achievements, leaderboards and their screens.</summary>
public interface IGameServices
{
    GameServiceState State { get; }

    /// <summary>Starts connecting; does not wait.</summary>
    void Connect();

    void UnlockAchievement(string id);

    void SubmitScore(string leaderboardId, long score, long context);

    void ShowLeaderboards();

    void ShowAchievements();

    event Action? PlayerConnected;

    event Action? PlayerDisconnected;
}
