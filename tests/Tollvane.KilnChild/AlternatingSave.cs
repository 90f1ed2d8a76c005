using System.Text;
using System.Text.Json.Nodes;
using Tollvane.Engine.Native;

namespace Tollvane.KilnChild;

/// <summary>
/// A game whose save flips between two full snapshots, A and B, of seven buckets each: whatever survives a kill must
/// be one of the two, bucket by bucket.
/// </summary>
public sealed class AlternatingSave : NativeProxy
{
    public static readonly string[] Buckets = ["wallet", "board", "shop", "missions", "timers", "levelState", "settings"];

    private readonly Func<string> _owner;

    public AlternatingSave(Func<string> owner)
        : base("com.nimbra.sdk.kiln.KilnSnapshotProvider")
    {
        _owner = owner;
    }

    public bool ShowsB { get; set; }

    public static string Snapshot(string owner, bool b)
    {
        var root = new JsonObject { ["schemaVersion"] = 4, ["ownerUserId"] = owner, ["savedAt"] = b ? 2000 : 1000 };
        foreach (var bucket in Buckets)
        {
            // Large enough that a write takes a while, different in every bucket between A and B.
            var filler = new StringBuilder();
            for (var i = 0; i < 400; i++)
            {
                filler.Append(b ? 'b' : 'a').Append(i % 10);
            }

            root[bucket] = new JsonObject { ["savedAt"] = b ? 2000 : 1000, ["side"] = b ? "B" : "A", ["filler"] = filler.ToString() };
        }

        root["progress"] = new JsonObject { ["level"] = b ? 9 : 5 };
        return root.ToJsonString();
    }

    protected override object? Invoke(string method, ReadOnlySpan<object?> args) => method switch
    {
        "buildSnapshot" => Snapshot(_owner(), ShowsB),
        "hasPersistableData" => NativeArguments.Box(true),
        "migrateSnapshot" => args[0],
        "tryApplySnapshot" => NativeArguments.Box(false),
        _ => throw UnknownMethod(method, args),
    };
}
