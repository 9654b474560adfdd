/*
 * Measures the managed bytes that a frame of the firing range scene allocates. Run checks the
 * arguments, loads the scene into an engine and hands Feed to a host, which drives the frames.
 * Feed writes the input, takes the baseline once the warm-up has passed and ends the run by
 * returning false; Run then subtracts that baseline from the closing totals. With --types, an
 * AllocationTypes listener gathers the runtime's samples alongside and prints them last.
 */
using System.Diagnostics.Tracing;
using Squadfire.Engine;
using Squadfire.Engine.Raylib;
using Squadfire.Game;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Bench.Allocation;

/// <summary>
/// Bytes allocated per frame while the firing range is played: the player walks a circle, turns and holds fire (the
/// clip is topped up so the gun never runs dry). Headless by default; <c>--window</c> draws every frame in the window
/// host (run it under Xvfb). <c>dotnet Squadfire.Bench.dll alloc [--window] [--seconds 60]</c>.
/// </summary>
public static class RangeAllocation
{
    private const float WarmupSeconds = 5f;

    /// <summary>
    /// Returns 0 after a run, 2 for a bad --seconds value and 4 when --window finds no display;
    /// other arguments are ignored.
    /// </summary>
    public static int Run(string[] args)
    {
        bool window = args.Contains("--window");
        float seconds = 60f;
        int at = Array.IndexOf(args, "--seconds");
        // Without the flag the index is -1 and the default of 60 stays. A missing value, "x" or
        // "0" ends with code 2.
        if (at >= 0 && (at + 1 >= args.Length || !float.TryParse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture, out seconds) || seconds <= 0))
        {
            Console.Error.WriteLine("alloc: --seconds needs a positive number");
            return 2;
        }
        if (window && !WindowHost.IsDisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"alloc --window: {reason}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 4;
        }

        var log = new Logger { Echo = false };
        var engine = new GameEngine(new EngineOptions { Seed = 1, Log = log });
        engine.Catalogue.Register(FiringRangeScene.Name, FiringRangeScene.Build);
        engine.Scenes.LoadSceneNow(FiringRangeScene.Name);
        var weapons = engine.FindObjectOfType<PlayerWeapons>()!;

        int frame = 0;
        // Zero also means that the baseline has not been taken yet, which is how Feed tells
        // warm-up from measuring.
        long startBytes = 0;
        int startGen0 = 0, measured = 0;
        double measuredSeconds = 0;
        bool Feed()
        {
            frame++;
            // At 0.01 radians a call, a full circle takes about 628 calls, with the stick held at
            // a constant length of 0.5.
            float a = frame * 0.01f;
            var input = engine.Input;
            input.SetAxis(InputNames.MoveX, MathF.Sin(a) * 0.5f, "bench");
            input.SetAxis(InputNames.MoveY, MathF.Cos(a) * 0.5f, "bench");
            input.SetAxis(InputNames.LookX, 0.3f, "bench");
            input.SetButton(InputNames.Test, true, "bench");
            input.SetButton(InputNames.Fire, true, "bench");
            if (weapons.CurrentWeaponComponent is { } gun && gun.bulletsLeft < 3) gun.bulletsLeft = gun.bulletsPerClip;

            float t = engine.Time.UnscaledTime;
            if (startBytes == 0 && t >= WarmupSeconds)
            {
                // Collect before reading the gen-0 count, or this forced collection would show up
                // in the result. The call that takes the baseline is not itself counted in
                // measured.
                GC.Collect();
                startBytes = GC.GetTotalAllocatedBytes(precise: true);
                startGen0 = GC.CollectionCount(0);
                // Holds the start time until the run ends, when it is turned into the elapsed
                // time.
                measuredSeconds = t;
            }
            else if (startBytes != 0) measured++;
            return t < WarmupSeconds + seconds;
        }

        // Listens from before the host starts, so the table by type includes the warm-up, unlike
        // the bytes per frame.
        using var types = args.Contains("--types") ? new AllocationTypes() : null;
        IGameHost host = window ? new WindowHost(engine, new WindowOptions(1280, 720, VSync: false), log) : new HeadlessHost(engine);
        try
        {
            host.Run(new HostRunLimits(), Feed);
        }
        finally
        {
            (host as IDisposable)?.Dispose();
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - startBytes;
        int gen0 = GC.CollectionCount(0) - startGen0;
        measuredSeconds = engine.Time.UnscaledTime - measuredSeconds;
        // Whole-number division: 36,000 bytes over 3,600 frames print as 10. Max avoids dividing
        // by zero when no frame was measured.
        Console.WriteLine($"firing range, firing, {(window ? "window" : "headless")}: {bytes / Math.Max(1, measured):0} bytes per frame over {measured} frames " +
            $"({measuredSeconds:0} s of play after {WarmupSeconds:0} s warm-up), {gen0} gen-0 collections");
        types?.Print();
        return 0;
    }
}

/// <summary>The runtime's allocation samples (one about every 100 KB) by type, for finding what a frame allocates.</summary>
internal sealed class AllocationTypes : EventListener
{
    /// <summary>
    /// Guarded by locking itself, since events can arrive on several threads.
    /// </summary>
    private readonly Dictionary<string, long> _bytes = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" || e.Payload == null) return;
        int name = e.PayloadNames!.IndexOf("TypeName");
        int amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (name < 0 || amount < 0) return;
        string type = e.Payload[name] as string ?? "?";
        long bytes = Convert.ToInt64(e.Payload[amount]);
        // A sample's whole amount goes to the one type it names, so the sums are estimates: two
        // samples of 100,000 bytes naming String add 200,000 to it.
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + bytes;
    }

    public void Print()
    {
        lock (_bytes)
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine($"  {bytes / 1024,8} KB  {type}");
    }
}
