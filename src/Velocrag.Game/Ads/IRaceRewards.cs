namespace Velocrag.Game.Ads;

/// <summary>
/// What a rewarded video can pay inside a race. The race controller implements it and registers itself in
/// <see cref="AdManager.raceRewards"/> while it lives (and clears it when it goes); without one, race rewards pay nothing.
/// </summary>
public interface IRaceRewards
{
    /// <summary>The race's last coin award (the coin control's pending total).</summary>
    int TotalCoin { get; }

    /// <summary>Credits <paramref name="coins"/> to the wallet the way the race's own award does.</summary>
    void SaveCoin(int coins);

    /// <summary>The coin award of this race's finish.</summary>
    int levelCoin { get; set; }

    /// <summary>Sets the result panel's coin text.</summary>
    void SetCoinText(string text);

    /// <summary>Stores the level's best award again (after the award changed).</summary>
    void HighScores();

    /// <summary>Gives the car an extra heart and puts it back on the track.</summary>
    void SpawnRewardedHP();
}
