/*
 * Carries a race from its finish to the next run or the menu. CoinPanel works out the award, and
 * StarActivate stores the stars and moves GameStateManager.levelCounter on to the next level.
 * GoToLevel then loads the level that counter names, while PlaySameLevel sets the counter back
 * from the active level's name; both end in Restart. Two amounts are kept apart: levelCoin is what
 * the panels show and the high score compares, CoinControl.TotalCoin is what was credited to the
 * wallet.
 */
using System.Collections;
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.UI;
using Velocrag.Game.Ads;
using Velocrag.Game.Menu;
using Velocrag.Game.SavedState;
using Velocrag.Game.Vehicle;

namespace Velocrag.Game.Race;

/// <summary>The result flow: the coin award, stars and unlocks, high scores, double coins, next level, replay, back to the menu.</summary>
public sealed partial class PanelController
{
    public const string RewardedDoubleZone = "rewardedvideo2x";
    /// <summary>
    /// DoubleCoin asks for readiness by the zone id but shows the video by this placement name, so
    /// it needs both.
    /// </summary>
    public const string RewardedDoublePlacement = "RewardedVideo2X";

    /// <summary>The coin award of a finish (the online prize in "SpecialScene").</summary>
    public void CoinPanel()
    {
        var gsm = GameState;
        if (RaceScenes.IsOnline(Engine))
        {
            var prize = RaceRules.OnlinePrize(Prefs.ReadString(PrefKeys.SelectedOnlineMode));
            // Without a prize for the stored mode, the wallet, levelCoin and the coin text stay as
            // they were.
            if (prize > 0)
            {
                levelCoin = prize;
                CoinControl.TotalCoin = prize;
                CoinControl.SaveCoin(Prefs, prize);
                SetCoinText(XLocalization.Get("TotalCoinText") + prize.ToString(CultureInfo.InvariantCulture));
            }

            if (!Prefs.Contains(PrefKeys.FirstOnlineWin))
            {
                Prefs.WriteString(PrefKeys.FirstOnlineWin, "True");
            }

            if (!Prefs.Contains(PrefKeys.FirstCoinWin))
            {
                Prefs.WriteString(PrefKeys.FirstCoinWin, "True");
            }

            RaceServices.CheckAndUnlockAchievement(Engine, "achievement_the_first_win_for_online_mode");
            RaceServices.CheckAndUnlockAchievement(Engine, "achievement_the_first_play_for_online_mode");
            // No next level online: GoToLevel returns at once outside single player.
            successNext?.SetActive(false);
        }

        if (!RaceScenes.IsSinglePlayer(Engine) || gsm == null)
        {
            return;
        }

        popUpPanel?.SetActive(true);
        if (!Prefs.Contains(PrefKeys.FirstCoinWin))
        {
            Prefs.WriteString(PrefKeys.FirstCoinWin, "True");
        }

        // Read as it stands now. StarActivate raises this counter, so the order of the two calls
        // decides which level's factors and multiplier apply.
        var k = gsm.levelCounter;
        // A heart count below zero counts as zero, so an award cannot take coins from the wallet.
        var h = Math.Max(0, gsm.maxHP);
        // Level 3 with 7 hearts left gives 21 times each factor. The shown and the credited amount
        // have separate factors and may differ. When the level has no factors, nothing is credited
        // and levelCoin keeps its earlier value.
        if (RaceRules.TryCoinFactors(k, out var shown, out var credited))
        {
            levelCoin = k * h * shown;
            CoinControl.TotalCoin = k * h * credited;
            if (doubleCoin != null)
            {
                doubleCoin.text = XLocalization.Get("NewCoinText") + (2 * levelCoin).ToString(CultureInfo.InvariantCulture);
            }

            CoinControl.SaveCoin(Prefs, CoinControl.TotalCoin);
        }

        if (RaceRules.ClosesRun(gsm.ActiveLevelName))
        {
            successNext?.SetActive(false);
        }

        SetCoinText(XLocalization.Get("TotalCoinText") + levelCoin.ToString(CultureInfo.InvariantCulture));
        HighScores();
    }

    /// <summary>Lights the result stars for the hearts left, stores them for level k and unlocks the next level.</summary>
    public void StarActivate(int k)
    {
        var gsm = GameState;
        if (gsm == null)
        {
            return;
        }

        var stars = RaceRules.Stars(gsm.maxHP);
        for (var i = 0; i < starGameObjects.Count; i++)
        {
            var img = starGameObjects[i].GetComponent<Image>();
            if (img != null)
            {
                img.color = i < stars ? StarLit : StarDim;
            }
        }

        // Stores this run's stars whatever was there before, unlike HighScores, which keeps the
        // larger value.
        Prefs.WriteInt(PrefKeys.LevelStar(k), stars);
        if (stars == 3)
        {
            if (!Prefs.Contains(PrefKeys.First3Stars))
            {
                Prefs.WriteString(PrefKeys.First3Stars, "true");
            }

            RaceServices.CheckAndUnlockAchievement(Engine, "achievement_the_first_3_stars");
        }

        // From here the counter names the next level: after level 7 it is 8, level 8 gets unlocked
        // and GoToLevel loads "8_LEVEL".
        gsm.levelCounter = k + 1;
        if (!RaceScenes.IsOnline(Engine))
        {
            var key = PrefKeys.LevelUnlocked(gsm.levelCounter);
            // Written only while the value is 0, so another value already stored is kept.
            if (Prefs.ReadInt(key) == 0)
            {
                Prefs.WriteInt(key, 1);
            }
        }
    }

    /// <summary>Keeps the larger of the stored best award and <see cref="levelCoin"/> under the level's key.</summary>
    public void HighScores()
    {
        var key = RaceRules.HighScoreKey(GameState?.ActiveLevelName, out var achievement);
        if (key == null)
        {
            return;
        }

        // Writes only a larger award, so the repeated calls from the popup's buttons leave the
        // stored score unchanged.
        if (Prefs.ReadInt(key) < levelCoin)
        {
            Prefs.WriteInt(key, levelCoin);
        }

        if (achievement != null)
        {
            RaceServices.CheckAndUnlockAchievement(Engine, achievement);
        }
    }

    /// <summary>The popup's watch-a-video button: the video when it is ready, otherwise the same as declining.</summary>
    public void DoubleCoin()
    {
        if (RaceServices.IsRewardedReady(Engine, RewardedDoubleZone))
        {
            // No coins are added here. The reward side reaches the last credited amount and the
            // wallet through the IRaceRewards members below.
            RaceServices.ShowAd(Engine, RewardedDoublePlacement);
            StartCoroutine(ShowSuccessSoon());
        }
        else
        {
            DeclineDoubleCoin();
            HighScores();
        }
    }

    private IEnumerator ShowSuccessSoon()
    {
        Debug.Log(Time.Time.ToString(CultureInfo.InvariantCulture));
        yield return new WaitForSeconds(0.2f);
        ActivePanelName = RaceScenes.SuccessPanelName;
    }

    /// <summary>The popup's decline button.</summary>
    public void DeclineDoubleCoin()
    {
        ActivePanelName = RaceScenes.SuccessPanelName;
        SetCoinText(XLocalization.Get("TotalCoinText") + levelCoin.ToString(CultureInfo.InvariantCulture));
        // These levels offer no next one, so the button is hidden here as well.
        if (GameState?.ActiveLevelName is "10_LEVEL" or "20_LEVEL")
        {
            successNext?.SetActive(false);
        }

        HighScores();
    }

    /// <summary>
    /// The amount of the last award, not the wallet's balance.
    /// </summary>
    int IRaceRewards.TotalCoin => CoinControl.TotalCoin;

    void IRaceRewards.SaveCoin(int coins) => CoinControl.SaveCoin(Prefs, coins);

    public void SetCoinText(string text)
    {
        if (coin != null)
        {
            coin.text = text;
        }
    }

    /// <summary>Next level, in the same scene: the finished level goes, the next one comes, the car stands at its spawn marker.</summary>
    public void GoToLevel()
    {
        var gsm = GameState;
        if (gsm == null || !RaceScenes.IsSinglePlayer(Engine))
        {
            return;
        }

        var next = LevelFormat.LevelName(gsm.levelCounter);
        // Checked before anything is changed, so a missing template leaves the finished level and
        // its result screen in place.
        if (!Resources.Exists<Engine.Content.Template>(LevelFormat.Folder + next))
        {
            Debug.LogError("race: level template \"" + LevelFormat.Folder + next + "\" not found; staying on " + gsm.ActiveLevelName);
            return;
        }

        RestoreHearts();
        // Looked up by the old name, so this must come before ActiveLevelName changes.
        var finished = Find(gsm.ActiveLevelName + LevelFormat.CloneSuffix);
        if (finished != null)
        {
            Destroy(finished);
        }

        gsm.ActiveLevelName = next;
        playerHit?.gameInPanel?.SetActive(true);
        gsm.activeLevel = gsm.LoadLevel(gsm.ActiveLevelName);
        // Needs the new level loaded, since the marker is part of it. Marker names carry the level
        // number, so the finished level's marker cannot be taken by mistake.
        PlaceAt(gsm.levelCounter, FindWithTag(CarSpawner.PlayerTag));
        Restart();
    }

    /// <summary>Replay: the level's pick-ups, checkpoints and finish live again, the car at the spawn marker.</summary>
    public void PlaySameLevel()
    {
        var gsm = GameState;
        if (gsm == null)
        {
            return;
        }

        RestoreHearts();
        playerHit?.gameInPanel?.SetActive(true);
        // Undoes the step StarActivate made: "7_LEVEL" sets the counter back to 7, so the car goes
        // to this level's marker.
        if (LevelFormat.TryParseLevelNumber(gsm.ActiveLevelName, out var n))
        {
            gsm.levelCounter = n;
        }

        var level = Find(gsm.ActiveLevelName + LevelFormat.CloneSuffix) ?? gsm.activeLevel;
        if (level != null)
        {
            // Reaches direct children only; an object hidden deeper in a piece stays hidden.
            foreach (var child in level.transform.Children)
            {
                child.gameObject.SetActive(true);
            }
        }

        PlaceAt(gsm.levelCounter, FindWithTag(CarSpawner.PlayerTag));
        Restart();
        // True for any time scale other than exactly 1, so a replay started while time is slowed
        // or stopped runs at normal speed.
        if (Math.Abs(Time.TimeScale - 1f) > 0f)
        {
            Time.TimeScale = 1f;
        }

        if (reSpawn != null)
        {
            reSpawn.isGamePaused = false;
        }
    }

    private void RestoreHearts()
    {
        if (GameState != null)
        {
            GameState.maxHP = RaceRules.StartHearts;
            GameState.isSlowMotionEnabled = false;
        }

        // No real heart count equals this, so the remembered value cannot match the full count
        // passed next.
        _shownHearts = int.MinValue;
        ShowHearts(RaceRules.StartHearts);
    }

    /// <summary>The car and "SpawnPoint" to the level's spawn marker; false when the level has none (an error unless told to keep quiet).</summary>
    private bool PlaceAt(int level, GameObject? car, bool logMissing = true)
    {
        var marker = Find(LevelFormat.SpawnPointName(level));
        if (marker == null)
        {
            if (logMissing)
            {
                Debug.LogError("race: the level has no spawn marker \"" + LevelFormat.SpawnPointName(level) + "\"");
            }

            return false;
        }

        var p = marker.transform.Position;
        // Checkpoints move "SpawnPoint" during a run; putting it back keeps the new run from
        // respawning at an old checkpoint.
        var spawn = Find(RaceScenes.SpawnPointName);
        if (spawn != null)
        {
            spawn.transform.Position = p;
        }

        if (car != null)
        {
            car.transform.Position = p;
        }

        return true;
    }

    /// <summary>
    /// Common end of GoToLevel and PlaySameLevel, called once the car is placed. It resets the
    /// panels, tank, finish flags, timer, vehicle and held inputs.
    /// </summary>
    private void Restart()
    {
        foreach (var s in starGameObjects)
        {
            var img = s.GetComponent<Image>();
            if (img != null)
            {
                img.color = StarDim;
            }
        }

        ActivePanelName = RaceScenes.GameInPanelName;
        popUpPanel?.SetActive(false);
        freeHearthPanel?.SetActive(false);
        playerHit?.fuel?.Refill();
        if (playerHit != null)
        {
            playerHit.gameFinished = false;
            playerHit.isGameFinished = false;
            // Hands the car back to the player after the finish, once both finish flags are
            // cleared.
            playerHit.GiveBackControls();
        }

        if (gp != null)
        {
            gp.timer = 0f;
        }

        if (VC != null)
        {
            VehicleReset.Apply(VC);
        }

        // Pedal and steering buttons still held from the last run must not drive the car in the
        // new one.
        HeldInputRelease.ResetInputsAndAxes(VC, GasButton, BrakeButton, GasButton2, BrakeButton2, LeftButton, RightButton);
        freeHearthCounter = 4f;
        _shownCountdown = int.MinValue;
    }

    /// <summary>Back to the menu, storing which menu panel to open.</summary>
    public void ReturnToMenu()
    {
        if (RaceScenes.IsOnline(Engine))
        {
            Prefs.WriteString(PrefKeys.ActivePanel, "OnlineMode");
            // Objects kept across scene loads, as LevelSound does with its own, would play on in
            // the menu unless destroyed here.
            DestroyNamed(RaceScenes.MainMusicName);
        }
        else
        {
            Prefs.WriteString(PrefKeys.ActivePanel, "NORMAL");
            DestroyNamed(RaceScenes.MainMusicName);
            DestroyNamed(RaceScenes.InternetConnectionName);
        }

        Scenes.LoadScene(RaceScenes.MenuIndex);
    }

    /// <summary>Back to the menu, storing nothing.</summary>
    public void GameOver() => Scenes.LoadScene(RaceScenes.MenuIndex);

    /// <summary>
    /// Does nothing when no object has that name.
    /// </summary>
    private void DestroyNamed(string name)
    {
        var go = Find(name);
        if (go != null)
        {
            Destroy(go);
        }
    }
}
