/*
 * Runs the gateway inside a headless frame loop to check when requests reach the SDK. GameScript
 * issues requests from Update through a delegate the test can swap, and FlushingHost flushes in
 * LateUpdate, after that frame's updates. A request is therefore sent in the frame that made it,
 * if the gate is open and no projection scope is active. RecordingCloudSdk shows the calls that
 * got through.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Online.Core;

/// <summary>The gateway in the real frame loop: game updates request, the host's late update flushes.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TollvaneCloudGatewayFrameTests : IDisposable
{
    private readonly ITollvaneCloudSdk? _previousSdk = TollvaneCloudGateway.Sdk;
    private readonly HeadlessHost _host = new();
    private readonly RecordingCloudSdk _sdk = new();
    private readonly GameScript _game;

    /// <summary>
    /// The gate is left closed after the reset, so each test decides when to open it.
    /// </summary>
    public TollvaneCloudGatewayFrameTests()
    {
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _sdk;
        _game = new GameObject("Game").AddComponent<GameScript>();
        new GameObject("BootstrapHost").AddComponent<FlushingHost>();
    }

    public void Dispose()
    {
        // The gateway is reset and its earlier SDK restored before the host goes, so no request
        // from this test stays pending.
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneCloudGateway.Sdk = _previousSdk;
        _host.Dispose();
    }

    [Fact]
    public void Many_requests_in_a_frame_become_one_sdk_call_carrying_the_latest_reason()
    {
        TollvaneCloudGateway.NotifyBootstrapReady();
        var callsPerFrame = new List<int>();

        // Three requests, two of them touches, merge into one call per frame, named after the last
        // one made.
        _game.OnUpdate = () =>
        {
            TollvaneCloudGateway.Touch(TollvaneCloudBucket.Wallet, "save_coins");
            TollvaneCloudSync.MarkDirty("mission_reward");
            TollvaneCloudGateway.Touch(TollvaneCloudBucket.Missions, "save_mission_value");
        };
        for (var frame = 0; frame < 3; frame++)
        {
            var before = _sdk.Calls.Count;
            _host.StepFrame();
            callsPerFrame.Add(_sdk.Calls.Count - before);
        }

        // An immediate save outranks a dirty mark even when the mark comes later, but the later
        // mark still supplies the reason: saveCloudNow(save_level).
        _game.OnUpdate = () =>
        {
            TollvaneCloudSync.MarkDirty("level_completed");
            TollvaneCloudSync.SaveNow("level_completed");
            TollvaneCloudGateway.MarkDirty("save_level");
        };
        _host.StepFrame();
        _game.OnUpdate = null;
        // Five idle frames must add no call, which shows the flush cleared the request.
        _host.RunFrames(5);

        Assert.Equal([1, 1, 1], callsPerFrame);
        Assert.Equal(
            [
                "markCloudDirty(save_mission_value)", "markCloudDirty(save_mission_value)", "markCloudDirty(save_mission_value)",
                "saveCloudNow(save_level)",
            ],
            _sdk.Calls);
    }

    [Fact]
    public void Nothing_reaches_the_sdk_while_the_gate_is_closed_or_a_scope_is_open()
    {
        _game.OnUpdate = () => TollvaneCloudGateway.SaveNow("application_pause");
        _host.RunFrames(10);
        Assert.Empty(_sdk.Calls);

        // The save requested earlier is still pending here. The gate now opens, but the scope
        // entered just before holds it back for ten more frames.
        _game.OnUpdate = null;
        TollvaneCloudGateway.EnterProjection("apply_snapshot");
        TollvaneCloudGateway.NotifyBootstrapReady();
        _host.RunFrames(10);
        Assert.Empty(_sdk.Calls);

        // Leaving the scope releases the old request, which is sent once over three frames. The
        // enter record names bootstrap because the gate was still closed at that point.
        TollvaneCloudGateway.ExitProjection("apply_snapshot");
        _host.RunFrames(3);
        Assert.Equal(["saveCloudNow(application_pause)"], _sdk.Calls);
        Assert.Contains("[TLV][Cloud] projection_enter | apply_snapshot gate=bootstrap", _host.LogSink.Messages(LogLevel.Info));
    }

    private sealed class GameScript : Behaviour
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }

    private sealed class FlushingHost : Behaviour
    {
        protected override void LateUpdate() => TollvaneCloudGateway.FlushPending();
    }
}
