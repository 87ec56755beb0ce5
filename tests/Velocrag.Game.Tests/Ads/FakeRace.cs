/*
 * Records reward calls in order in one list, while the coin text keeps only its latest value.
 */
using Velocrag.Game.Ads;

namespace Velocrag.Game.Tests.Ads;

/// <summary>A race that records what the rewarded videos pay into it.</summary>
public sealed class FakeRace : IRaceRewards
{
    public int TotalCoin { get; set; }

    public int levelCoin { get; set; }

    public List<string> Calls { get; } = new();

    public string CoinText { get; private set; } = "";

    public void SaveCoin(int coins) => Calls.Add("SaveCoin " + coins);

    public void SetCoinText(string text) => CoinText = text;

    /// <summary>
    /// The entry includes levelCoin as it stands at the call, so setting it later shows.
    /// </summary>
    public void HighScores() => Calls.Add("HighScores " + levelCoin);

    public void SpawnRewardedHP() => Calls.Add("SpawnRewardedHP");
}
