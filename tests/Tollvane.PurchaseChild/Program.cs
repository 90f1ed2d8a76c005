using System.Diagnostics;
using System.Globalization;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Native;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Commerce;
using Tollvane.Online.Core;
using Tollvane.Sdk;

namespace Tollvane.PurchaseChild;

/// <summary>
/// The game side: opens the preference store of a data folder, then reads one verified-purchase payload a line from
/// stdin and hands it to the purchase processor, reporting every finish on stdout ("finish KEY True"). With a kill
/// point K it sends itself SIGKILL at the K-th step of the purchase path it reaches.
/// </summary>
public static class Program
{
    public const string StoreFile = "prefs.db";

    /// <summary>The steps of the purchase path a kill can land on, in the order they run.</summary>
    public static readonly string[] Points = ["received", "touched", "diamonds_saved", "ledger_written", "flushed", "finished"];

    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Tollvane.PurchaseChild DATA_FOLDER ASSETS_FOLDER KILL_POINT (0: none)");
            return 2;
        }

        var killAt = int.Parse(args[2], CultureInfo.InvariantCulture);
        using var host = new HeadlessHost();
        AppPaths.Configure(args[0], args[1]);
        using var store = new SqlitePreferenceStore(Path.Combine(args[0], StoreFile));
        Preferences.Store = store;
        PlayerData.Load();
        NativeRegistry.RegisterClass(NimbraSdkKiln.BridgeClass, _ => new ChildBridge());
        if (!NimbraSdkKiln.Initialize("{}"))
        {
            return 3;
        }

        TollvaneCloudGateway.NotifyBootstrapReady();
        var reached = 0;
        TollvanePurchaseProcessor.CommitHook = _ => Step(ref reached, killAt);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (Console.In.ReadLine() is { } line)
        {
            if (line == "quit")
            {
                break;
            }

            Step(ref reached, killAt);
            TollvanePurchaseProcessor.HandleSdkEvent("PurchaseVerified", line);
            Console.Out.WriteLine("handled");
            Console.Out.Flush();
        }

        return 0;
    }

    private static void Step(ref int reached, int killAt)
    {
        if (++reached == killAt)
        {
            // SIGKILL on Unix: no finaliser, no flush, as a crash or a task killer leaves it.
            Process.GetCurrentProcess().Kill();
            Thread.Sleep(Timeout.Infinite);
        }
    }

    /// <summary>The SDK as the game sees it here: signed in, payments and checkpoints work, finishes are reported.</summary>
    private sealed class ChildBridge : INativeInstance
    {
        public object? Invoke(string method, ReadOnlySpan<object?> args)
        {
            switch (method)
            {
                case "isSignedIn":
                case "canUsePayments":
                case "checkpointCloudLocal":
                    return true;
                case "getUserId":
                    return "crash-user";
                case "finishPurchase":
                    Console.Out.WriteLine("finish " + args[0] + " " + args[1]);
                    Console.Out.Flush();
                    return null;
                default:
                    return null;
            }
        }
    }
}
