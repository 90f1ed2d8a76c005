using System.Text.Json.Nodes;
using Tollvane.Engine.Native;

namespace Tollvane.Kiln.Tests.Fakes;

/// <summary>
/// The game side of the SDK for tests: a snapshot provider and an event listener answering on the caller's thread,
/// with a tiny save (level, diamonds, owner) that builds the same text until it changes.
/// </summary>
internal sealed class FakeGame
{
    private readonly Lock _lock = new();
    private readonly List<(string Name, string Payload)> _events = [];

    public FakeGame()
    {
        Provider = new ProviderProxy(this);
        Listener = new ListenerProxy(this);
    }

    public NativeProxy Provider { get; }

    public NativeProxy Listener { get; }

    /// <summary>The SDK's signed-in user, read as the game's provider reads it before every build.</summary>
    public Func<string> CurrentUser { get; set; } = () => string.Empty;

    public string Owner { get; set; } = string.Empty;

    /// <summary>Progress of earlier owners, set aside when another account signed in (the game's recovery archive).</summary>
    public List<string> Archived { get; } = [];

    public int Level { get; set; } = 1;

    public int Diamonds { get; set; }

    /// <summary>The redeem keys the save lists as granted.</summary>
    public string[] Processed { get; set; } = [];

    public long SavedAt { get; set; }

    public int Applies { get; private set; }

    /// <summary>When set, "migrateSnapshot" refuses every payload with this code, as the codec does.</summary>
    public string? RejectWith { get; set; }

    /// <summary>Runs just before a guarded apply compares, as a player's move in between would.</summary>
    public Action? BeforeGuardedApply { get; set; }

    /// <summary>While set, the board is part-way through a change: builds and guarded applies refuse, changing nothing.</summary>
    public bool Busy { get; set; }

    /// <summary>When set, an apply leaves the board busy (it rebuilds at its next idle frame) until <see cref="Busy"/> is cleared.</summary>
    public bool RebuildsAfterApply { get; set; }

    public IReadOnlyList<(string Name, string Payload)> Events
    {
        get
        {
            lock (_lock)
            {
                return _events.ToArray();
            }
        }
    }

    public string[] EventNames => Events.Select(e => e.Name).ToArray();

    public string[] SyncStates => Events.Where(e => e.Name == "CloudSyncStateChanged").Select(e => (string)JsonNode.Parse(e.Payload)!["state"]!).ToArray();

    public JsonObject? Last(string name) =>
        Events.LastOrDefault(e => e.Name == name) is { Name: not null } found ? JsonNode.Parse(found.Payload)!.AsObject() : null;

    public void ClearEvents()
    {
        lock (_lock)
        {
            _events.Clear();
        }
    }

    public void Play(int levels = 1, int diamonds = 10)
    {
        Level += levels;
        Diamonds += diamonds;
        SavedAt += 60;
    }

    public string Build()
    {
        EnsureAccountScope();
        return Text();
    }

    // As the game does before every export: a different signed-in account gets an empty save, the old one is archived.
    private void EnsureAccountScope()
    {
        var current = CurrentUser();
        if (current.Length == 0 || current == Owner)
        {
            return;
        }

        if (Owner.Length > 0)
        {
            Archived.Add(Text());
            Level = 1;
            Diamonds = 0;
            SavedAt = 0;
        }

        Owner = current;
    }

    private string Text() =>
        new JsonObject
        {
            ["schemaVersion"] = 4,
            ["ownerUserId"] = Owner,
            ["savedAt"] = SavedAt,
            ["wallet"] = new JsonObject { ["savedAt"] = SavedAt, ["diamonds"] = Diamonds },
            ["progress"] = new JsonObject { ["level"] = Level },
            ["processedRedeems"] = new JsonArray([.. Processed.Select(static key => (JsonNode?)JsonValue.Create(key))]),
        }.ToJsonString();

    private void Apply(string data)
    {
        Archived.Add(Text());
        var root = JsonNode.Parse(data)!;
        Level = (int)root["progress"]!["level"]!;
        Diamonds = (int)root["wallet"]!["diamonds"]!;
        SavedAt = (long)root["savedAt"]!;
        Applies++;
        Busy = RebuildsAfterApply;
    }

    // As the game's provider refuses through the dispatcher: its code innermost, wrapped by the build and the dispatch.
    private void ThrowIfBusy()
    {
        if (Busy)
        {
            throw new InvalidOperationException(
                "Kiln main-thread dispatch failed.",
                new InvalidOperationException("BuildSnapshot failed: BOARD_TRANSACTION_BUSY", new InvalidOperationException("BOARD_TRANSACTION_BUSY")));
        }
    }

    private static bool Persistable(string data)
    {
        var root = JsonNode.Parse(data)!;
        return (int?)root["progress"]?["level"] > 1 || (int?)root["wallet"]?["diamonds"] > 0;
    }

    private sealed class ProviderProxy(FakeGame game) : NativeProxy("com.nimbra.sdk.kiln.KilnSnapshotProvider")
    {
        protected override object? Invoke(string method, ReadOnlySpan<object?> args)
        {
            var first = args.Length > 0 ? (string?)args[0] : null;
            var second = args.Length > 1 ? (string?)args[1] : null;
            lock (game._lock)
            {
                switch (method)
                {
                    case "buildSnapshot":
                        game.ThrowIfBusy();
                        return game.Build();
                    case "migrateSnapshot":
                        return game.RejectWith is { } code
                            ? throw new InvalidOperationException("Kiln main-thread dispatch failed.", new InvalidOperationException(code))
                            : first;
                    case "tryApplySnapshot":
                        game.BeforeGuardedApply?.Invoke();
                        game.ThrowIfBusy();
                        if (game.Build() != first)
                        {
                            return false;
                        }

                        game.Apply(second!);
                        return true;
                    case "hasPersistableData":
                        return Persistable(first!);
                    default:
                        throw UnknownMethod(method, args);
                }
            }
        }
    }

    private sealed class ListenerProxy(FakeGame game) : NativeProxy("com.nimbra.sdk.kiln.KilnEventListener")
    {
        protected override object? Invoke(string method, ReadOnlySpan<object?> args)
        {
            lock (game._lock)
            {
                game._events.Add(((string)args[0]!, (string)args[1]!));
            }

            return null;
        }
    }
}
