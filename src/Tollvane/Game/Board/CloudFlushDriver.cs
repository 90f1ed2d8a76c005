using System.Collections;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Online.Core;

namespace Tollvane.Game.Board;

/// <summary>
/// Hands the cloud gateway its flush once a frame, after every update, so finished business reaches the board record
/// and the disk. It opens the write gate itself when the game runs without the online bootstrap.
/// </summary>
public sealed class CloudFlushDriver : Behaviour
{
    /// <summary>Open the write gate at start: the game was started without the online bootstrap that would.</summary>
    public bool openWriteGate = true;

    protected override void Start()
    {
        if (openWriteGate && !TollvaneCloudGateway.IsCloudWriteGateOpen)
        {
            TollvaneCloudGateway.NotifyBootstrapReady();
        }

        StartRoutine(FlushEveryFrame());
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            TollvaneCloudGateway.SaveNow("application_pause");
            TollvaneCloudGateway.FlushPending();
        }
    }

    protected override void OnApplicationQuit()
    {
        TollvaneCloudGateway.SaveNow("application_quit");
        TollvaneCloudGateway.FlushPending();
    }

    private static IEnumerator FlushEveryFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            TollvaneCloudGateway.FlushPending();
        }
    }
}
