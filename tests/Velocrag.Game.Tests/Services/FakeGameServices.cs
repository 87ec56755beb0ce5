/*
 * Turns the calls of the platform interface into plain text lines in one list, so a test can
 * compare both the calls and their order with an expected list.
 */
using Velocrag.Game.Platform;

namespace Velocrag.Game.Tests.Services;

/// <summary>A game-services platform that records what the game asks of it.</summary>
public sealed class FakeGameServices : IGameServices
{
    public GameServiceState State { get; set; } = GameServiceState.Connected;

    public List<string> Calls { get; } = new();

    /// <summary>
    /// Leaves State as the test set it, so a fake that starts Disconnected stays so after this
    /// call.
    /// </summary>
    public void Connect() => Calls.Add("Connect");

    public void UnlockAchievement(string id) => Calls.Add("Unlock " + id);

    public void SubmitScore(string leaderboardId, long score, long context) => Calls.Add("Submit " + leaderboardId + " " + score + " " + context);

    public void ShowLeaderboards() => Calls.Add("ShowLeaderboards");

    public void ShowAchievements() => Calls.Add("ShowAchievements");

#pragma warning disable CS0067 // the game subscribes; the fake never raises them
    public event Action? PlayerConnected;

    public event Action? PlayerDisconnected;
#pragma warning restore CS0067
}
