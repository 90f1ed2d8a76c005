using Tollvane.Engine.Native;

namespace Tollvane.Tests.Sdk;

/// <summary>
/// A stand-in for the SDK bridge: records every call, answers from a script, keeps the callback objects it is handed
/// and calls them back from threads of its own, the way the real SDK does.
/// </summary>
internal sealed class ScriptedKilnBridge : INativeInstance
{
    private readonly Lock _lock = new();
    private readonly List<BridgeCall> _calls = [];
    private readonly Dictionary<string, Func<object?[], object?>> _answers = new(StringComparer.Ordinal);

    public NativeProxy? Listener { get; private set; }

    public NativeProxy? SnapshotProvider { get; private set; }

    public List<(string RequestId, NativeProxy Callback)> CatalogRequests { get; } = [];

    public IReadOnlyList<BridgeCall> Calls
    {
        get
        {
            lock (_lock)
            {
                return _calls.ToArray();
            }
        }
    }

    /// <summary>Scripts the answer (or the exception) of one method.</summary>
    public ScriptedKilnBridge Answer(string method, Func<object?[], object?> answer)
    {
        lock (_lock)
        {
            _answers[method] = answer;
        }

        return this;
    }

    public ScriptedKilnBridge Answer(string method, object? value) => Answer(method, _ => value);

    public ScriptedKilnBridge Fail(string method, string message) =>
        Answer(method, _ => throw new InvalidOperationException(message));

    public object? Invoke(string method, ReadOnlySpan<object?> args)
    {
        var copy = args.ToArray();
        Func<object?[], object?>? answer;
        lock (_lock)
        {
            _calls.Add(new BridgeCall(method, copy));
            _answers.TryGetValue(method, out answer);
        }

        switch (method)
        {
            case "attachKiln":
                Listener = (NativeProxy)copy[0]!;
                break;
            case "setSnapshotProvider":
                SnapshotProvider = (NativeProxy)copy[0]!;
                break;
            case "requestStoreCatalog":
                CatalogRequests.Add(((string)copy[0]!, (NativeProxy)copy[1]!));
                break;
        }

        return answer?.Invoke(copy);
    }

    /// <summary>Sends events one after another from a thread of the bridge's own and waits until all are handed over.</summary>
    public void EmitBurst(params (string Name, string? Payload)[] events)
    {
        var listener = Listener ?? throw new InvalidOperationException("No listener was attached.");
        BridgeThread.Run(() =>
        {
            foreach (var (name, payload) in events)
            {
                listener.Call("onKilnEvent", name, payload);
            }

            return 0;
        }).Join();
    }

    public BridgeCall[] CallsTo(string method) => Calls.Where(c => c.Method == method).ToArray();
}
