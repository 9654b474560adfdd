using BenchmarkDotNet.Running;
using Squadfire.Bench;
using Squadfire.Bench.Allocation;
using Squadfire.Bench.Render;
using Squadfire.Bench.Startup;

// "--quick NAME|all" times whole frames in this process and prints median and p95 (seconds, not minutes);
// "render ..." draws in a window (under Xvfb); "render-map MAP ..." draws a map's heaviest level there against the bare program; "alloc [--window]" prints bytes per frame in the firing range; "startup ..." times the
// app's start to its first frame against a bare window, whole processes (under Xvfb); anything else goes to BenchmarkDotNet, e.g. "--filter *EngineFrame*".
if (args.Length > 0 && args[0] == "render") return RenderBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "render-map") return Squadfire.Bench.Maps.MapRenderBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "alloc") return RangeAllocation.Run(args[1..]);
if (args.Length > 0 && args[0] == "startup") return StartupBenchmark.Run(args[1..]);
if (QuickRunner.TryRun(args, out int status)) return status;
BenchmarkSwitcher.FromAssembly(typeof(QuickRunner).Assembly).Run(args);
return 0;
