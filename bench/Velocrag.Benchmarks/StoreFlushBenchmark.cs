/*
 * Times KeyValueStore writes followed by Flush against a real file in a fresh temporary folder.
 * Setup fills and flushes the store once, so each measured call updates a store that already holds
 * rows. The frame counter carries over between calls and makes the written values differ from
 * those of the call before.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Velocrag.Engine.Core;
using Velocrag.Engine.Storage;

namespace Velocrag.Benchmarks;

/// <summary>
/// The end-of-frame flush of the saved state: ten keys changed (four ints, three floats, three strings),
/// committed in one transaction to a store file in WAL mode. Goal: median under 0.2 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class StoreFlushBenchmark
{
    private readonly string[] _keys = Enumerable.Range(0, 10).Select(i => "Key" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// Built ahead so that formatting strings adds neither time nor allocations to the measured
    /// call.
    /// </summary>
    private readonly string[] _texts = Enumerable.Range(0, 64).Select(i => "Car_" + (i % 7 + 1).ToString(CultureInfo.InvariantCulture) + "_bodycolor_" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private string _folder = null!;
    private KeyValueStore _store = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "velocrag-bench-" + Guid.NewGuid().ToString("N"));
        _store = new KeyValueStore(Path.Combine(_folder, "prefs.db"), new DebugLog());
        for (var i = 0; i < 200; i++)
        {
            _store.WriteInt("Filler" + i.ToString(CultureInfo.InvariantCulture), i);
        }

        _store.Flush();
    }

    [Benchmark]
    public void FlushTenChangedKeys()
    {
        var frame = ++_frame;
        for (var k = 0; k < 4; k++)
        {
            _store.WriteInt(_keys[k], frame + k);
        }

        for (var k = 4; k < 7; k++)
        {
            _store.WriteFloat(_keys[k], frame * 0.25f + k);
        }

        for (var k = 7; k < 10; k++)
        {
            // The mask wraps the index over the 64 texts: frame 60 with k 7 gives 67 & 63 = 3.
            _store.WriteString(_keys[k], _texts[(frame + k) & 63]);
        }

        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store goes first, since an open database file can block deleting its folder.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
