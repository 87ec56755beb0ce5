using System.Globalization;
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;

namespace Velocrag.Tools;

/// <summary>
/// store-stress &lt;file&gt; [flushes]: writes a counter and a few companion keys, flushes, and prints the
/// counter once the flush has committed, over and over (until killed, or for the given number of flushes).
/// A test kills it at a random moment and checks that the file opens cleanly with a counter at least the
/// last one printed and companions that match it (each flush is one transaction).
/// </summary>
public static class StoreStressCommand
{
    public const string CounterKey = "StressCounter";
    public const string MirrorKey = "StressMirror";
    public const string TextKey = "StressText";
    public const string HalfKey = "StressHalf";

    /// <summary>The text stored with a counter value.</summary>
    public static string Text(int counter) => "committed " + counter.ToString(CultureInfo.InvariantCulture);

    public static int Run(string[] args)
    {
        long flushes = long.MaxValue;
        if (args.Length is < 1 or > 2
            || (args.Length == 2 && !long.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out flushes)))
        {
            Console.Error.WriteLine("usage: store-stress <file> [flushes]");
            return 2;
        }

        using var log = new DebugLog(writeToConsole: true);
        using var store = new KeyValueStore(args[0], log);
        if (!store.IsPersistent)
        {
            return 1;
        }

        var counter = store.ReadInt(CounterKey);
        var padding = new string('p', 3000);
        for (long i = 0; i < flushes; i++)
        {
            counter++;
            store.WriteInt(CounterKey, counter);
            store.WriteInt(MirrorKey, counter);
            store.WriteString(TextKey, Text(counter));
            store.WriteFloat(HalfKey, counter * 0.5f);

            // Rows of changing sizes, so commits split and merge pages and checkpoints have work to do.
            store.WriteString("StressPad" + (counter % 16).ToString(CultureInfo.InvariantCulture), padding[..(int)((long)counter * 7919 % padding.Length)]);
            store.Flush();
            if (store.LastFlushFailed)
            {
                return 1;
            }

            Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
        }

        return 0;
    }
}
