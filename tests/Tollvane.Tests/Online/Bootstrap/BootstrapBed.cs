using Tollvane.Engine.Logging;
using Tollvane.Online.Bootstrap;
using Tollvane.Online.Core;
using Tollvane.Tests.Sdk;

namespace Tollvane.Tests.Online.Bootstrap;

/// <summary>
/// The bootstrap host over a scripted SDK bridge: "initialize" answers "OnInitResult" ok, "installBuiltinUi" true,
/// and the test sends the bootstrap's settling events itself. The configuration read is scripted too, and the
/// hand-over to the game is recorded instead of loading the game scene.
/// </summary>
internal sealed class BootstrapBed : IDisposable
{
    public const string Config = "{\"appId\":\"tollvane-test\"}";

    private readonly SdkTestBed _sdk;

    public BootstrapBed(bool registerBridge = true, bool recordAdapter = true)
    {
        _sdk = new SdkTestBed(registerBridge) { Script = Scripted };
        TollvaneCloudGateway.ResetForColdStart();
        TollvaneNimbraSdkBootstrap.OpenConfigRead = path => ConfigRead?.Invoke(path) ?? new ScriptedConfigRead(path, Config);
        Host = TollvaneNimbraSdkBootstrap.EnsureInstance();
        if (recordAdapter)
        {
            Host.ProjectStartupAdapter = Adapter;
        }
    }

    public TollvaneNimbraSdkBootstrap Host { get; }

    public RecordingStartupAdapter Adapter { get; } = new();

    /// <summary>The bridge's answer to "initialize": the OnInitResult payload it sends, or null for none.</summary>
    public string? InitResult { get; set; } = "{\"ok\":true}";

    public bool InstallBuiltinUi { get; set; } = true;

    /// <summary>"initialize" throws, as a bridge that cannot read its configuration does.</summary>
    public bool InitializeThrows { get; set; }

    public Func<string, SdkConfigRead>? ConfigRead { get; set; }

    public ScriptedKilnBridge Bridge => _sdk.Bridge;

    /// <summary>The calls of one method over every bridge instance made so far (none before the first).</summary>
    public BridgeCall[] CallsTo(string method) => _sdk.Bridges.SelectMany(bridge => bridge.CallsTo(method)).ToArray();

    public CapturingLogSink Logs => _sdk.Logs;

    public Engine.Backends.Headless.HeadlessHost Engine => _sdk.Host;

    public void Frame(double seconds = 1.0 / 60) => _sdk.Host.Step(seconds);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Sends events from the bridge's own thread; they arrive with the next frame's drain.</summary>
    public void Emit(string name, string payload = "{}") => Bridge.EmitBurst((name, payload));

    /// <summary>Begins the bootstrap and steps until it waits for the SDK's sign-in.</summary>
    public void BeginAndWaitForSignIn(Action? onCompleted = null)
    {
        Host.BeginBootstrap(onCompleted);
        Frames(4);
        Assert.NotEmpty(Bridge.CallsTo("bootstrap"));
    }

    public bool Logged(string text) => Logs.Entries.Any(entry => entry.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        TollvaneNimbraSdkBootstrap.OpenConfigRead = static path => new SdkConfigRead(path);
        TollvaneCloudGateway.ResetForColdStart();
        _sdk.Dispose();
    }

    private void Scripted(ScriptedKilnBridge bridge)
    {
        bridge.Answer("initialize", _ =>
        {
            if (InitializeThrows)
            {
                throw new InvalidOperationException("bad config");
            }

            if (InitResult is { } payload)
            {
                bridge.Listener!.Call("onKilnEvent", "OnInitResult", payload);
            }

            return null;
        });
        bridge.Answer("installBuiltinUi", _ => InstallBuiltinUi);
    }
}

/// <summary>Counts the host's hand-over calls.</summary>
internal sealed class RecordingStartupAdapter : IProjectStartupAdapter
{
    public int Initialized { get; private set; }

    public int Entered { get; private set; }

    public void InitializeProjectRuntime() => Initialized++;

    public void OnOnlineBootstrapCompleted()
    {
    }

    public void EnterProject() => Entered++;
}

/// <summary>A configuration read with a scripted outcome: text, an error, or never done.</summary>
internal sealed class ScriptedConfigRead(string path, string? text, string? error = null, bool never = false) : SdkConfigRead(path)
{
    public bool Aborted { get; private set; }

    public bool Released { get; private set; }

    public override bool Advance()
    {
        if (never)
        {
            return false;
        }

        Text = text;
        Error = error;
        return true;
    }

    public override void Abort() => Aborted = true;

    public override void Release() => Released = true;
}
