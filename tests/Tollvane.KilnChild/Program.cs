/*
 * Sets up a bridge over the given folder and game center file, then loops without end, so only a
 * kill stops it once the arguments are accepted. The listener, initialization, snapshot provider
 * and bootstrap come first, and the bridge is given time to go idle before the first round.
 */
using System.Globalization;
using Tollvane.Engine.Native;
using Tollvane.Kiln;

namespace Tollvane.KilnChild;

/// <summary>Runs "uploader DATA_DIR GAME_CENTER": checkpoints and uploads A and B in turn, printing each finished round, until killed.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != "uploader")
        {
            Console.Error.WriteLine("usage: Tollvane.KilnChild uploader DATA_DIR GAME_CENTER_FILE");
            return 2;
        }

        var bridge = new NimbraSdkKilnBridge(new KilnOptions { DataFolder = args[1], GameCenterFile = args[2], LatencyOverrideMs = 0 });
        var save = new AlternatingSave(() => bridge.Account?.UserId ?? string.Empty);
        bridge.Invoke("attachKiln", [new Quiet()]);
        bridge.Invoke("initialize", [null, """{"appId":"kill-run"}"""]);
        bridge.Invoke("setSnapshotProvider", [save]);
        bridge.Invoke("bootstrap", []);
        bridge.WaitIdle(30000);
        for (var round = 1; ; round++)
        {
            // Flipped before the checkpoint, so round 1 saves B, round 2 A, and so on.
            save.ShowsB = !save.ShowsB;
            bridge.Invoke("checkpointCloudLocal", []);
            bridge.Invoke("saveCloudNow", ["kill_run"]);
            bridge.WaitIdle(30000);
            // Printed after the wait and flushed at once, because KillRun blocks on the first line
            // and counts the others.
            Console.Out.WriteLine(round.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    private sealed class Quiet() : NativeProxy("com.nimbra.sdk.kiln.KilnEventListener")
    {
        protected override object? Invoke(string method, ReadOnlySpan<object?> args) => null;
    }
}
