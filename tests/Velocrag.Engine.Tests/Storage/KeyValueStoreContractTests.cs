/*
 * Fixes what callers may rely on when they read, write, remove and flush values in KeyValueStore.
 * Most tests hand two callbacks to Check, one that fills a store and one that asserts on it; Check
 * decides whether both see the same live instance or whether the file is closed and reopened in
 * between. Cases that could depend on the machine's language run inside WithCulture with Turkish
 * settings. The last two tests need the live object's own state, pending changes and disposal, and
 * so use an in-memory store directly.
 */
using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;

namespace Velocrag.Engine.Tests.Storage;

/// <summary>
/// The store's read/write contract. Every case runs twice: on a live in-memory store, and on a file store
/// that was written, closed and opened again, so the file keeps exactly the same semantics.
/// </summary>
public sealed class KeyValueStoreContractTests
{
    /// <summary>
    /// False selects the live in-memory store, true the file that is closed and reopened; Check
    /// does the branching.
    /// </summary>
    public static TheoryData<bool> Backings => new() { false, true };

    [Theory]
    [MemberData(nameof(Backings))]
    public void AbsentKeysReadAsZero_AndOnlyReadIntHonoursItsFallback(bool reopened)
    {
        Check(reopened, store => store.WriteInt("Other", 3), store =>
        {
            Assert.Equal(0, store.ReadInt("Missing"));
            // The fallback is returned because the key is absent; "Other" below holds 3 and
            // ignores its fallback of 5.
            Assert.Equal(5, store.ReadInt("Missing", 5));
            Assert.Equal(0f, store.ReadFloat("Missing"));
            Assert.Equal(string.Empty, store.ReadString("Missing"));
            Assert.False(store.Contains("Missing"));
            Assert.Equal(3, store.ReadInt("Other", 5));
        });
    }

    [Theory]
    [MemberData(nameof(Backings))]
    public void Writing_replaces_value_and_type(bool reopened)
    {
        Check(reopened, store =>
        {
            store.WriteInt("A", 7);
            store.WriteString("A", "seven");
            store.WriteString("B", "x");
            store.WriteFloat("B", 2.5f);
            store.WriteFloat("C", 1.5f);
            store.WriteInt("C", 9);
        }, store =>
        {
            Assert.Equal("seven", store.ReadString("A"));
            // The key exists, now as a string, so the result is 0 and not the fallback 42. The old
            // int must not linger under the new kind.
            Assert.Equal(0, store.ReadInt("A", 42));
            Assert.True(store.TryGetKind("A", out var kind) && kind == StoredValueKind.String);
            Assert.Equal(2.5f, store.ReadFloat("B"));
            Assert.Equal(string.Empty, store.ReadString("B"));
            Assert.Equal(9, store.ReadInt("C"));
            Assert.Equal(0f, store.ReadFloat("C"));
            // Six writes to three keys leave three entries, since a change of kind replaces the
            // entry instead of adding one.
            Assert.Equal(3, store.Count);
        });
    }

    [Theory]
    [MemberData(nameof(Backings))]
    public void KeysAreOrdinal_CaseAndLeadingDigitsMatter(bool reopened)
    {
        // Turkish casing pairs i with İ and ı with I, so a culture-aware or case-insensitive
        // comparison would merge some of these keys. Check runs wholly inside the culture, which
        // covers the reopening too.
        WithCulture("tr-TR", () => Check(reopened, store =>
        {
            store.WriteInt("2", 1);
            store.WriteInt("2000", 5);
            store.WriteInt("Key", 1);
            store.WriteInt("key", 2);
            store.WriteInt("KEY", 3);
            store.WriteString("title", "i");
            store.WriteString("TITLE", "I");
            store.WriteString("TİTLE", "İ");
            store.WriteString("tıtle", "ı");
        }, store =>
        {
            Assert.Equal(1, store.ReadInt("2"));
            Assert.Equal(5, store.ReadInt("2000"));
            // "20" is a prefix of "2000" and begins with "2", yet it must match neither.
            Assert.False(store.Contains("20"));
            Assert.Equal(new[] { 1, 2, 3 }, new[] { store.ReadInt("Key"), store.ReadInt("key"), store.ReadInt("KEY") });
            Assert.Equal("i", store.ReadString("title"));
            Assert.Equal("I", store.ReadString("TITLE"));
            Assert.Equal("İ", store.ReadString("TİTLE"));
            Assert.Equal("ı", store.ReadString("tıtle"));
            Assert.False(store.Contains("Title"));
        }));
    }

    [Theory]
    [MemberData(nameof(Backings))]
    public void Reading_with_another_type_gives_that_types_zero(bool reopened)
    {
        Check(reopened, store =>
        {
            store.WriteInt("Int", 12);
            store.WriteFloat("Float", 0.4f);
            store.WriteString("Text", "3");
        }, store =>
        {
            Assert.Equal(string.Empty, store.ReadString("Int"));
            Assert.Equal(0f, store.ReadFloat("Int"));
            Assert.Equal(string.Empty, store.ReadString("Float"));
            Assert.Equal(0, store.ReadInt("Float"));
            Assert.Equal(0, store.ReadInt("Float", 5));
            // The text "3" is not parsed as a number, and the fallback 5 is not used either,
            // because the key is present under another kind.
            Assert.Equal(0, store.ReadInt("Text", 5));
            Assert.Equal(0f, store.ReadFloat("Text"));
            Assert.True(store.Contains("Int") && store.Contains("Float") && store.Contains("Text"));
        });
    }

    [Theory]
    [MemberData(nameof(Backings))]
    public void Remove_deletes_the_key(bool reopened)
    {
        Check(reopened, store =>
        {
            store.WriteString("Gone", "x");
            store.WriteInt("Kept", 1);
            // Flushing first commits "Gone", so in the file run the removal has to delete a saved
            // row. Without it, write and removal could cancel out in memory before anything was
            // stored.
            store.Flush();
            store.Remove("Gone");
            store.Remove("NeverThere");
        }, store =>
        {
            Assert.False(store.Contains("Gone"));
            Assert.Equal(string.Empty, store.ReadString("Gone"));
            Assert.True(store.Contains("Kept"));
            Assert.Equal(1, store.Count);
        });
    }

    [Theory]
    [MemberData(nameof(Backings))]
    public void Floats_and_strings_round_trip_exactly(bool reopened)
    {
        // 1.07 and 1.0699999 are neighbouring floats, so any rounding on the way through the store
        // would merge them. The last value is a NaN with its own payload bits.
        float[] floats =
        [
            0f, -0f, 1.07f, 1.0699999f, 0.1f, 0.4175f, float.Epsilon, float.MaxValue, float.MinValue,
            float.PositiveInfinity, float.NegativeInfinity, float.NaN, BitConverter.Int32BitsToSingle(0x7FC0_1234),
        ];
        string[] texts =
        [
            string.Empty, " ", "Car_3_3-bodycolor_0.4__1", "Türkçe ğüşiİıöç ĞÜŞÖÇ", "emoji \U0001F697", "tab\tnew\nline",
            "nul\0inside", new string('x', 100_000),
        ];
        WithCulture("tr-TR", () => Check(reopened, store =>
        {
            for (var i = 0; i < floats.Length; i++)
            {
                store.WriteFloat("F" + i.ToString(CultureInfo.InvariantCulture), floats[i]);
            }

            for (var i = 0; i < texts.Length; i++)
            {
                store.WriteString("S" + i.ToString(CultureInfo.InvariantCulture), texts[i]);
            }
        }, store =>
        {
            for (var i = 0; i < floats.Length; i++)
            {
                var read = store.ReadFloat("F" + i.ToString(CultureInfo.InvariantCulture));
                // Bits are compared because == calls 0 and -0 equal, and because a NaN's payload
                // would otherwise go unchecked.
                Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(read));
            }

            for (var i = 0; i < texts.Length; i++)
            {
                Assert.Equal(texts[i], store.ReadString("S" + i.ToString(CultureInfo.InvariantCulture)));
            }
        }));
    }

    [Fact]
    public void Writing_the_same_value_again_changes_nothing()
    {
        using var store = KeyValueStore.InMemory(new DebugLog());
        store.WriteInt("I", 4);
        store.WriteFloat("F", 0.4f);
        store.WriteString("S", "a");
        store.WriteFloat("Z", 0f);
        store.Flush();
        Assert.False(store.HasPendingChanges);

        store.WriteInt("I", 4);
        store.WriteFloat("F", 0.4f);
        // Building the string at run time gives a separate instance, so the store has to compare
        // contents, not references, to see that nothing changed.
        store.WriteString("S", new string('a', 1));
        Assert.False(store.HasPendingChanges);

        // Same number under another type, and -0 against 0, are changes.
        store.WriteFloat("I", 4f);
        Assert.True(store.HasPendingChanges);
        store.Flush();
        store.WriteFloat("Z", -0f);
        Assert.True(store.HasPendingChanges);
    }

    [Fact]
    public void WritesAfterDisposeThrow_ReadsStillWork()
    {
        var store = KeyValueStore.InMemory(new DebugLog());
        store.WriteInt("A", 1);
        store.Dispose();
        // Disposal ends writing only: the value stays readable, while WriteInt and Remove both
        // throw.
        Assert.Equal(1, store.ReadInt("A"));
        Assert.Throws<ObjectDisposedException>(() => store.WriteInt("A", 2));
        Assert.Throws<ObjectDisposedException>(() => store.Remove("A"));
    }

    /// <summary>
    /// Runs arrange and then assert against one of the two backings, and finally requires that the
    /// store logged no warning or error. The assert callback may run twice, so it must not change
    /// the store.
    /// </summary>
    private static void Check(bool reopened, Action<KeyValueStore> arrange, Action<KeyValueStore> assert)
    {
        var log = new DebugLog();
        if (!reopened)
        {
            using var store = KeyValueStore.InMemory(log);
            arrange(store);
            // Asserting before and after the flush shows that saving does not alter what reads
            // return.
            assert(store);
            store.Flush();
            Assert.False(store.HasPendingChanges);
            assert(store);
        }
        else
        {
            using var folder = new TempFolder();
            var path = folder.File("prefs.db");
            // Nothing here calls Flush, so closing this store has to save its pending changes
            // before the second one opens the same path.
            using (var store = new KeyValueStore(path, log))
            {
                arrange(store);
            }

            using (var store = new KeyValueStore(path, log))
            {
                assert(store);
            }
        }

        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Switches the current culture for the length of the action and restores it in a finally
    /// block, so a failing assertion cannot leave Turkish rules behind for later tests on the same
    /// thread.
    /// </summary>
    internal static void WithCulture(string name, Action action)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
