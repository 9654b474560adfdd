/*
 * Times the store's flush through quick cases that QuickRunner finds by reflection. Each case
 * seeds its own FileStore while being prepared, outside the timed loop, and returns only the
 * per-iteration work.
 */
using Squadfire.Engine;

namespace Squadfire.Bench;

/// <summary>The end-of-frame store flush: one changed value written atomically to prefs.json with its backup.</summary>
public sealed class StoreBenchmarks : IQuickBenchmark
{
    public IEnumerable<QuickCase> Cases()
    {
        yield return new QuickCase("store-flush-small", "flush after one change, 50 keys (a fresh save)", () => Flush(50));
        yield return new QuickCase("store-flush-500", "flush after one change, 500 keys (a long-played save)", () => Flush(500));
        yield return new QuickCase("store-unchanged", "end-of-frame check with nothing changed, 500 keys", () =>
        {
            var store = MakeStore(500);
            return () => store.FlushIfDirty();
        });
    }

    private static Action Flush(int keys)
    {
        var store = MakeStore(keys);
        int n = 0;
        return () =>
        {
            // The counter gives a new value on every call (1, 2, 3...), so no iteration sets what
            // is already stored. The seeded keys don't include this one, so the first call adds
            // it.
            store.SetInt("Coins", ++n);
            store.FlushIfDirty();
        };
    }

    private static FileStore MakeStore(int keys)
    {
        var folder = Path.Combine(Path.GetTempPath(), "squadfire-bench-store-" + Guid.NewGuid().ToString("N"));
        var store = new FileStore(folder, new Logger { Echo = false });
        for (int i = 0; i < keys; i++)
        {
            // Cycles through three value types: 50 keys give 17 ints, 17 floats and 16 strings.
            switch (i % 3)
            {
                case 0: store.SetInt("GunBought" + i, 1); break;
                case 1: store.SetFloat("Sensitivity" + i, i * 0.25f); break;
                default: store.SetString("Time" + i, (638_000_000_000_000_000L + i).ToString()); break;
            }
        }
        store.Save();
        return store;
    }
}
