using BenchmarkDotNet.Running;

namespace Tollvane.Benchmarks;

public static class Program
{
    /// <summary>
    /// Pick suites with the usual BenchmarkDotNet arguments, e.g. <c>--filter *Routine*</c>; or "balance [seed]" for
    /// the scripted combat player, "combat-probe" for a quick look at the stress frame;
    /// "purchase-crash [seeds] [kills]" for the long kill -9 run of the purchase path;
    /// "redeem-crash [seeds] [kills]" for the long kill -9 run of the gift-code path;
    /// "kiln-kill [count]" kills an uploading SDK stand-in at random points and checks what survives;
    /// "apply-kill [kills] [seed]" kills a child applying two late-game snapshots and checks every bucket after each kill;
    /// "alloc-probe hud|scaled|wheel|stats [operations]" counts what a scene benchmark's operations allocate;
    /// "window-bare" for the bare window that the window cost run (bench/scripts/window-cost.sh) measures the game against.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "balance")
        {
            return Combat.BalancePlayer.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
        }

        if (args.Length > 0 && args[0] == "combat-probe")
        {
            Combat.CombatProbe.Run();
            return 0;
        }

        if (args.Length > 0 && args[0] == "purchase-crash")
        {
            var seeds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
            var kills = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200;
            return Commerce.PurchaseCrashLoop.Run(seeds, kills);
        }

        if (args.Length > 0 && args[0] == "redeem-crash")
        {
            var seeds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
            var kills = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 200;
            return GiftCode.RedeemCrashLoop.Run(seeds, kills);
        }

        if (args.Length > 0 && args[0] == "kiln-kill")
        {
            return Kiln.KilnKillRun.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200);
        }

        if (args.Length > 0 && args[0] == "apply-kill")
        {
            var kills = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 200;
            var seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1224;
            return CloudSave.ApplyKillLongRun.Run(kills, seed);
        }

        if (args.Length > 0 && args[0] == "window-bare")
        {
            return Window.BareWindow.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == "alloc-probe")
        {
            return Probe.AllocationProbe.Run(args.Length > 1 ? args[1] : "hud", args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 50);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
