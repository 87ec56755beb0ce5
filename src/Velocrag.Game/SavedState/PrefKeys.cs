using System.Globalization;

namespace Velocrag.Game.SavedState;

/// <summary>
/// Every key the game keeps in <see cref="PrefsStore"/>, with builders for the keys that carry a number or a
/// car id. The strings are the saved file's format: never change them.
/// </summary>
public static class PrefKeys
{
    // Hand-over between menu and race.

    /// <summary>string, "Car_1" to "Car_7": the car the player races with.</summary>
    public const string SelectedCar = "SelectedCar";

    /// <summary>int, 1 to 40, or 51 for the online track: the level the race scene loads.</summary>
    public const string SelectedLevel = "SelectedLevel";

    /// <summary>string, "OnlineMode1" to "OnlineMode3": the online mode of the next race.</summary>
    public const string SelectedOnlineMode = "SelectedOnlineMode";

    /// <summary>string: the made-up opponent name shown in the online race.</summary>
    public const string SelectedOpponent = "SelectedOpponent";

    /// <summary>string, "NORMAL" or "OnlineMode": the menu panel to open after a race.</summary>
    public const string ActivePanel = "ActivePanel";

    // Wallet.

    /// <summary>int: the coin wallet.</summary>
    public const string TotalCoin = "TotalCoin";

    /// <summary>int: the highest wallet ever seen.</summary>
    public const string HighestTotalCoin = "HighestTotalCoin";

    // Level progress.

    /// <summary>int: the sum of the best awards of levels 1 to 10.</summary>
    public const string NormalHighScore = "NormalHighScore";

    /// <summary>int: the sum of the best awards of levels 11 to 20.</summary>
    public const string EasyHighScore = "EasyHighScore";

    /// <summary>int: the sum of the best awards of levels 21 to 40.</summary>
    public const string NewNormalHighScore = "NewNormalHighScore";

    // Garage.

    /// <summary>string: body material name of the car being shown or customized.</summary>
    public const string SelectedColor = "SelectedColor";

    /// <summary>string, never written: the texture field of a customization record.</summary>
    public const string SelectedTexture = "SelectedTexture";

    /// <summary>float: the applied wheel height.</summary>
    public const string WheelHeight = "WheelHeight";

    /// <summary>float: the applied tyre scale.</summary>
    public const string TireScale = "TireScale";

    /// <summary>float, 0.4 to 0.75: the previewed wheel height.</summary>
    public const string WheelsHeight = "WheelsHeight";

    /// <summary>float, 1.0 to 1.8: the previewed tyre scale.</summary>
    public const string TiresScale = "TiresScale";

    // Settings.

    /// <summary>string, "Fastest" or "Beautiful": graphics quality.</summary>
    public const string GameQuality = "GameQuality";

    /// <summary>string, "2WayDPAD", "Tilt" or "SteeringWheel": the control scheme.</summary>
    public const string Controller = "Controller";

    /// <summary>int, 1 on, 0 off: game sound in races.</summary>
    public const string GameSound = "GameSound";

    /// <summary>string: the player's nickname.</summary>
    public const string NickName = "NickName";

    // Online lobby, milestone markers and sharing.

    /// <summary>string: the name typed in the lobby.</summary>
    public const string PlayerNickname = "PlayerNickname";

    /// <summary>Milestone marker (string "true"): first fuel-out respawn.</summary>
    public const string FirstCrash = "FirstCrash";

    /// <summary>Milestone marker (string "true"): a level was started from level 11's button.</summary>
    public const string FirstLevelClicked = "FirstLevelClicked";

    /// <summary>Milestone marker (string "true"): first three-star finish.</summary>
    public const string First3Stars = "First3Stars";

    /// <summary>Milestone marker (string "True"): first coins won at a finish.</summary>
    public const string FirstCoinWin = "FirstCoinWin";

    /// <summary>Milestone marker (string "true"): first online race started.</summary>
    public const string FirstOnlineGame = "FirstOnlineGame";

    /// <summary>Milestone marker (string "True"): first online race won.</summary>
    public const string FirstOnlineWin = "FirstOnlineWin";

    /// <summary>Milestone marker (string "true"): first car bought or selected.</summary>
    public const string FirstCar = "FirstCar";

    /// <summary>Milestone marker (string "true"): first finish, wheel-height or tyre purchase.</summary>
    public const string FirstCustomization = "FirstCustomization";

    /// <summary>int, 1: the first social button's reward was paid.</summary>
    public const string FaceShare = "FaceShare";

    /// <summary>int, 1: the second social button's reward was paid.</summary>
    public const string TwitterShare = "TwitterShare";

    // Developer recorder.

    /// <summary>int: number of the next recording file; read with <see cref="SavedFileCountDefault"/>.</summary>
    public const string SavedFileCount = "SavedFileCount";

    /// <summary>What "SavedFileCount" reads as when absent.</summary>
    public const int SavedFileCountDefault = 5;

    /// <summary>The twenty plain finishes, in label-slot order; each one's ownership key is its name + "Color".</summary>
    public static IReadOnlyList<string> ColorNames { get; } =
    [
        "Yellow", "Orange", "Red", "Magenta", "Pink", "Purple", "DarkPurple", "Turquoise", "DarkGreen", "Blue",
        "Green", "DarkBrown", "White", "Black", "Grey", "LightBrown", "Brown", "LightYellow", "DarkBlue", "LightRed",
    ];

    /// <summary>Number of sticker finishes ("Sticker1Color" to "Sticker10Color").</summary>
    public const int StickerCount = 10;

    /// <summary>The thirty finish ownership keys in label-slot order: the twenty colours, then the ten stickers.</summary>
    public static IReadOnlyList<string> FinishOwnedKeys { get; } =
        [.. ColorNames.Select(ColorOwned), .. Enumerable.Range(1, StickerCount).Select(StickerOwned)];

    /// <summary>int, 1: level n is open. The key is the level number itself ("1" to "41").</summary>
    public static string LevelUnlocked(int level) => level.ToString(CultureInfo.InvariantCulture);

    /// <summary>int, 1 to 3: stars of level n's last finish ("Level_7_Star").</summary>
    public static string LevelStar(int level) => "Level_" + level.ToString(CultureInfo.InvariantCulture) + "_Star";

    /// <summary>int: best award of the k-th level (1 to 10) of levels 1 to 10 ("NormalScore3").</summary>
    public static string NormalScore(int position) => "NormalScore" + position.ToString(CultureInfo.InvariantCulture);

    /// <summary>int: best award of the k-th level (1 to 10) of levels 11 to 20 ("EasyScore3").</summary>
    public static string EasyScore(int position) => "EasyScore" + position.ToString(CultureInfo.InvariantCulture);

    /// <summary>int: best award of the k-th level (1 to 20) of levels 21 to 40 ("NewNormalScore3").</summary>
    public static string NewNormalScore(int position) => "NewNormalScore" + position.ToString(CultureInfo.InvariantCulture);

    /// <summary>The car id of car n: "Car_1" to "Car_7".</summary>
    public static string CarId(int number) => "Car_" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>int, 1: the car is owned. The key is the car id itself.</summary>
    public static string CarOwned(string carId) => carId;

    /// <summary>string: the car's customization record ("Car_3_CustomizationValue").</summary>
    public static string CustomizationValue(string carId) => carId + "_CustomizationValue";

    /// <summary>int, 1: a plain finish is owned ("Red" gives "RedColor").</summary>
    public static string ColorOwned(string colorName) => colorName + "Color";

    /// <summary>int, 1: sticker n (1 to 10) is owned ("Sticker4Color").</summary>
    public static string StickerOwned(int number) => "Sticker" + number.ToString(CultureInfo.InvariantCulture) + "Color";

    /// <summary>int, 1: the wheel-height level of that price (even thousands: "2000", "4000", ...) is owned.</summary>
    public static string WheelHeightLevel(int price) => price.ToString(CultureInfo.InvariantCulture);

    /// <summary>int, 1: the tyre-size level of that price (odd thousands: "1000", "3000", ...) is owned.</summary>
    public static string TireScaleLevel(int price) => price.ToString(CultureInfo.InvariantCulture);
}
