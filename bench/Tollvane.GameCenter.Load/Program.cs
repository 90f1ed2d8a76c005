namespace Tollvane.GameCenter.Load;

/// <summary>
/// Load and fault runs against real service processes on a throwaway PostgreSQL, on loopback only, each bounded in
/// count and time: `races`, `mixed`, `throughput` or `all` (the default).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var what = args.Length > 0 ? args[0] : "all";

        // Every simulated device is a thread that waits on the network; the pool would start them a few at a time.
        ThreadPool.SetMinThreads(256, 256);
        Console.WriteLine($"game center load on {Environment.ProcessorCount} cores; loopback only, so no network round trip is in any figure");
        var failures = 0;
        if (what is "races" or "all")
        {
            failures += Races.Run();
        }

        if (what is "throughput" or "all")
        {
            failures += Throughput.Run();
        }

        if (what is "mixed" or "all")
        {
            failures += MixedLoad.Run();
        }

        Console.WriteLine(failures == 0 ? "all checks held" : $"{failures} checks failed");
        return failures == 0 ? 0 : 1;
    }
}
