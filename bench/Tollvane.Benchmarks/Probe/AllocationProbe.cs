using System.Globalization;

namespace Tollvane.Benchmarks.Probe;

/// <summary>
/// Runs a scene benchmark's operations (120 frames each) one by one and counts those that allocate, by size: a
/// quick way to find the source of what the benchmark reports, and to point a tracer at. PROBE_NOLOG=1 drops the host's
/// captured log; PROBE_FRAMES=1 lists the first operations that allocate; PROBE_FLUSH=1 runs the window
/// game's end-of-frame cloud flush as well; PROBE_WAIT=FILE waits for that file after
/// the setup, so that a tracer can be pointed at the measured frames only.
/// </summary>
public static class AllocationProbe
{
    public static int Run(string which, int operations)
    {
        SceneBench.DriveCloudFlush = Environment.GetEnvironmentVariable("PROBE_FLUSH") == "1";
        Action step;
        Action cleanup;
        switch (which)
        {
            case "wheel":
            {
                var bench = new Hud.HudFrameBenchmarks();
                bench.SetupTurningWheel();
                step = bench.TurningWheelFrame;
                cleanup = bench.Cleanup;
                break;
            }

            case "scaled":
            {
                var bench = new Hud.HudFrameBenchmarks();
                bench.SetupScaledScene();
                step = bench.ScaledSceneFrame;
                cleanup = bench.Cleanup;
                break;
            }

            case "stats":
            {
                var bench = new Economy.StatsPageBenchmarks();
                bench.Setup();
                step = bench.FrameWithStatsPageOpen;
                cleanup = bench.Cleanup;
                break;
            }

            default:
            {
                var bench = new Hud.HudFrameBenchmarks();
                bench.SetupWholeScene();
                step = bench.WholeSceneFrame;
                cleanup = bench.Cleanup;
                break;
            }
        }

        for (var i = 0; i < 5; i++)
        {
            step();
        }

        if (Environment.GetEnvironmentVariable("PROBE_WAIT") is { Length: > 0 } go)
        {
            Console.WriteLine("pid " + Environment.ProcessId);
            while (!File.Exists(go))
            {
                Thread.Sleep(100);
            }
        }

        if (Environment.GetEnvironmentVariable("PROBE_NOLOG") == "1")
        {
            Tollvane.Engine.Logging.Log.ClearSinks();
        }

        var sizes = new Dictionary<long, int>();
        var bytes = 0L;
        var trace = Environment.GetEnvironmentVariable("PROBE_FRAMES") == "1";
        for (var i = 0; i < operations; i++)
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - start;
            bytes += spent;
            if (spent > 0)
            {
                sizes[spent] = sizes.GetValueOrDefault(spent) + 1;
                if (trace && i < 40)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  operation {i}: {spent} B"));
                }
            }
        }

        foreach (var (size, count) in sizes.OrderByDescending(p => p.Value).Take(20))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count,6} operations of {size} B"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{which}: {operations} operations of {Hud.HudFrameBenchmarks.FramesPerOperation} frames, {bytes} B, {(double)bytes / operations:0.0} B an operation"));
        cleanup();
        return 0;
    }
}
