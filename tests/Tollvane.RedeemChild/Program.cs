using System.Diagnostics;
using System.Globalization;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Native;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.Core;
using Tollvane.Online.GiftCode;
using Tollvane.Sdk;

namespace Tollvane.RedeemChild;

/// <summary>
/// The game side: opens the preference store of a data folder, runs the receipt recovery once, then reads one
/// "RedeemResult" payload a line from stdin and redeems it as the dialog would. With a kill point K it sends itself
/// SIGKILL at the K-th step it reaches along receive → receipt → grant → ledger → commit, recovery included.
/// </summary>
public static class Program
{
    public const string StoreFile = "prefs.db";

    public const string UserId = "crash-user";

    /// <summary>The steps of one redeem a kill can land on, in the order they run.</summary>
    public static readonly string[] Points =
        ["received", "record_begin", "record_written", "recorded", "diamonds_saved", "ledger_written", "flushed", "checkpointed", "completed"];

    private static int s_reached;
    private static int s_killAt;

    public static int Main(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: Tollvane.RedeemChild DATA_FOLDER ASSETS_FOLDER KILL_POINT (0: none)");
            return 2;
        }

        s_killAt = int.Parse(args[2], CultureInfo.InvariantCulture);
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
        TollvaneRedeemJournal.StepHook = static _ => Step();
        TollvaneRedeemProcessor.GrantHook = static _ => Step();
        host.StepFrame();
        TollvaneRedeemJournal.Tick();
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (Console.In.ReadLine() is { } line && line != "quit")
        {
            Step();
            TollvaneRedeemProcessor.Redeem("CRASHCODE", static outcome => Console.Out.WriteLine("outcome " + outcome.Success + " " + outcome.ErrorCode));
            TollvaneRedeemProcessor.HandleSdkEvent("RedeemResult", line);
            Console.Out.WriteLine("handled");
            Console.Out.Flush();
        }

        return 0;
    }

    private static void Step()
    {
        if (++s_reached == s_killAt)
        {
            // SIGKILL on Unix: no finaliser, no flush, as a crash or a task killer leaves it.
            Process.GetCurrentProcess().Kill();
            Thread.Sleep(Timeout.Infinite);
        }
    }

    /// <summary>The SDK as the game sees it here: signed in, checkpoints work, redeems go nowhere (the runner answers).</summary>
    private sealed class ChildBridge : INativeInstance
    {
        public object? Invoke(string method, ReadOnlySpan<object?> args) => method switch
        {
            "isSignedIn" or "checkpointCloudLocal" => true,
            "getUserId" => UserId,
            _ => null,
        };
    }
}
