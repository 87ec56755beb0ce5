/*
 * Guards the names and behaviour of the saved prefs, because a changed key would lose a player's
 * progress. One group of tests compares built keys with their literal saved names, another checks
 * reads of missing, mistyped and overwritten values in memory, and one goes through a real file.
 * AllKeys lists the known keys for the empty-store check. The culture helpers run code under
 * Turkish settings, where the decimal sign is a comma and the casing of i differs.
 */
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;
using Velocrag.Game.SavedState;

namespace Velocrag.Game.Tests.SavedState;

public sealed class PrefsStoreTests
{
    /// <summary>
    /// Some keys are bare numbers: level 1 is saved as "1" and a 2000 price step as "2000". They
    /// share one namespace and stay apart because levels end at 51 and prices begin at 1000.
    /// </summary>
    public static TheoryData<string, string> BuiltKeys => new()
    {
        { PrefKeys.LevelUnlocked(1), "1" },
        { PrefKeys.LevelUnlocked(41), "41" },
        { PrefKeys.LevelStar(7), "Level_7_Star" },
        { PrefKeys.LevelStar(51), "Level_51_Star" },
        { PrefKeys.NormalScore(10), "NormalScore10" },
        { PrefKeys.EasyScore(1), "EasyScore1" },
        { PrefKeys.NewNormalScore(20), "NewNormalScore20" },
        { PrefKeys.CarId(3), "Car_3" },
        { PrefKeys.CarOwned("Car_7"), "Car_7" },
        { PrefKeys.CustomizationValue("Car_3"), "Car_3_CustomizationValue" },
        { PrefKeys.ColorOwned("DarkPurple"), "DarkPurpleColor" },
        { PrefKeys.StickerOwned(10), "Sticker10Color" },
        { PrefKeys.WheelHeightLevel(2000), "2000" },
        { PrefKeys.TireScaleLevel(13000), "13000" },
        { PrefKeys.FinishOwnedKeys[0], "YellowColor" },
        { PrefKeys.FinishOwnedKeys[19], "LightRedColor" },
        { PrefKeys.FinishOwnedKeys[20], "Sticker1Color" },
        { PrefKeys.FinishOwnedKeys[9], "BlueColor" },
    };

    [Theory]
    [MemberData(nameof(BuiltKeys))]
    public void Built_keys_are_the_saved_names(string built, string expected)
    {
        WithTurkishCulture(() => Assert.Equal(expected, built));
    }

    [Fact]
    public void There_are_thirty_distinct_finish_keys()
    {
        // Indices 0 to 19 are colours and the stickers start at 20, so 20 colours and 10 stickers
        // make 30. A duplicate would let one purchase unlock two finishes.
        Assert.Equal(30, PrefKeys.FinishOwnedKeys.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void AnEmptyStoreReadsZeroThroughEveryKey_AndSavedFileCountReadsFive()
    {
        var prefs = new PrefsStore(KeyValueStore.InMemory(new DebugLog()));
        foreach (var key in AllKeys())
        {
            Assert.False(prefs.Contains(key), key);
            Assert.Equal(0, prefs.ReadInt(key));
            Assert.Equal(0f, prefs.ReadFloat(key));
            Assert.Equal(string.Empty, prefs.ReadString(key));
        }

        // The fallback of 5 applies while the key is absent; once 0 has been stored, that 0 is
        // returned and not the default.
        Assert.Equal(5, prefs.ReadInt(PrefKeys.SavedFileCount, PrefKeys.SavedFileCountDefault));
        prefs.WriteInt(PrefKeys.SavedFileCount, 0);
        Assert.Equal(0, prefs.ReadInt(PrefKeys.SavedFileCount, PrefKeys.SavedFileCountDefault));
    }

    [Fact]
    public void LevelKeyAndPriceKeyAreIndependent_AndFloatWorkingValuesReadAsEmptyText()
    {
        var prefs = new PrefsStore(KeyValueStore.InMemory(new DebugLog()));
        prefs.WriteInt(PrefKeys.LevelUnlocked(2), 1);
        // Writing level 2 must not leak into the price key 2000, and removing it further down must
        // leave that key alone.
        Assert.Equal(0, prefs.ReadInt(PrefKeys.WheelHeightLevel(2000)));
        prefs.WriteInt(PrefKeys.WheelHeightLevel(2000), 1);
        prefs.Remove(PrefKeys.LevelUnlocked(2));
        Assert.Equal(1, prefs.ReadInt(PrefKeys.WheelHeightLevel(2000)));
        Assert.False(prefs.Contains(PrefKeys.LevelUnlocked(2)));

        // The default customization record reads the float working values with the string getter.
        prefs.WriteFloat(PrefKeys.WheelHeight, 0.4f);
        prefs.WriteFloat(PrefKeys.TireScale, 1f);
        // A value stored as a float is not converted to text by the string getter; it reads as
        // empty, and the float itself stays readable.
        Assert.Equal(string.Empty, prefs.ReadString(PrefKeys.WheelHeight));
        Assert.Equal(string.Empty, prefs.ReadString(PrefKeys.TireScale));
        Assert.Equal(0.4f, prefs.ReadFloat(PrefKeys.WheelHeight));
    }

    [Fact]
    public void Writes_reach_the_file_when_the_host_flushes()
    {
        // The random folder name keeps parallel or repeated runs from sharing a file.
        var folder = Path.Combine(Path.GetTempPath(), "velocrag-prefs-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "prefs.db");
        try
        {
            WithTurkishCulture(() =>
            {
                var prefs = new PrefsStore(new KeyValueStore(path, new DebugLog()));
                prefs.WriteInt(PrefKeys.TotalCoin, 40000);
                prefs.WriteFloat(PrefKeys.WheelsHeight, 0.4175f);
                prefs.WriteString(PrefKeys.SelectedCar, "Car_2");
                prefs.Backing.Flush();
                // This write comes after the flush, so finding 35000 on reopening shows that
                // Dispose commits pending changes too.
                prefs.WriteInt(PrefKeys.TotalCoin, 35000);
                prefs.Backing.Dispose();

                // A second store on the same path has to read from disk, so the values cannot come
                // from the first one's memory.
                var again = new PrefsStore(new KeyValueStore(path, new DebugLog()));
                Assert.Equal(35000, again.ReadInt(PrefKeys.TotalCoin));
                // A fraction is the telling case under Turkish culture: text written as 0,4175 and
                // parsed by other rules would not come back as the same number.
                Assert.Equal(0.4175f, again.ReadFloat(PrefKeys.WheelsHeight));
                Assert.Equal("Car_2", again.ReadString(PrefKeys.SelectedCar));
                again.Backing.Dispose();
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static IEnumerable<string> AllKeys()
    {
        foreach (var field in typeof(PrefKeys).GetFields())
        {
            // Reflection picks up public string constants, so a newly added constant key is
            // covered without editing this list. Keys built by methods have to be listed by hand
            // below.
            if (field.IsLiteral && field.FieldType == typeof(string))
            {
                yield return (string)field.GetRawConstantValue()!;
            }
        }

        for (var n = 1; n <= 51; n++)
        {
            yield return PrefKeys.LevelUnlocked(n);
            yield return PrefKeys.LevelStar(n);
        }

        // The newer normal levels have 20 score keys, the other two groups 10 each, hence the
        // inner limit.
        for (var k = 1; k <= 20; k++)
        {
            yield return PrefKeys.NewNormalScore(k);
            if (k <= 10)
            {
                yield return PrefKeys.NormalScore(k);
                yield return PrefKeys.EasyScore(k);
            }
        }

        for (var car = 1; car <= 7; car++)
        {
            yield return PrefKeys.CarOwned(PrefKeys.CarId(car));
            yield return PrefKeys.CustomizationValue(PrefKeys.CarId(car));
        }

        foreach (var key in PrefKeys.FinishOwnedKeys)
        {
            yield return key;
        }

        // Prices run from 1000 to 30000 in steps of 1000, which makes 30 keys.
        for (var price = 1000; price <= 30000; price += 1000)
        {
            yield return PrefKeys.WheelHeightLevel(price);
        }
    }

    /// <summary>
    /// Wraps the action in a function with a dummy result so that the culture switch lives in one
    /// place.
    /// </summary>
    internal static void WithTurkishCulture(Action action) => WithTurkishCultureResult(() =>
    {
        action();
        return 0;
    });

    /// <summary>
    /// The culture is restored in a finally block, so a failed assertion does not leave Turkish
    /// settings behind for later code. The function must finish its work before returning, because
    /// a lazy sequence would be evaluated after the restore.
    /// </summary>
    internal static T WithTurkishCultureResult<T>(Func<T> action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
        try
        {
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
