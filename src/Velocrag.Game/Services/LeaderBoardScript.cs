using Velocrag.Engine.Core;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Services;

/// <summary>The menu's three leaderboard buttons: each reads its score from the saved state and submits it.</summary>
public sealed class LeaderBoardScript : Behaviour
{
    /// <summary>Richest players: the highest wallet seen; opens the leaderboards screen too.</summary>
    public void SendScoreForRich() => Send(MyGameService.TheRich, PrefKeys.HighestTotalCoin);

    /// <summary>Sum of the best awards of levels 11 to 20.</summary>
    public void EasyHighScore() => Send(MyGameService.EasyHighScoreBoard, PrefKeys.EasyHighScore);

    /// <summary>Sum of the best awards of levels 1 to 10.</summary>
    public void NormalHighScore() => Send(MyGameService.NormalHighScoreBoard, PrefKeys.NormalHighScore);

    private void Send(string board, string key) =>
        MyGameService.ReportScoreToLeaderboard(board, Engine.RequireService<PrefsStore>().ReadInt(key));
}
