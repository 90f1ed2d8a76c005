/*
 * Keeps two small JSON files in the data folder: the device state and a single upload waiting to
 * be sent. Read and Update both go through ReadLocked, which turns the file into a KilnDeviceState
 * or falls back to a fresh one; Update then writes the changed state through AtomicFile.
 * WritePending, ReadPending and ClearPending handle the upload, tied together by a random id.
 * Methods ending in Locked expect the caller to hold the lock, and a file that cannot be parsed is
 * renamed, not deleted.
 */
using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tollvane.Engine.Logging;

namespace Tollvane.Kiln.Device;

/// <summary>
/// The device file and the pending upload in the data folder. Every change reads, changes and writes the file under
/// one lock per folder, so two SDK instances of one process (the old one finishing while the new one starts after a
/// sign-out) never undo each other's writes. The lock is held only for file work.
/// </summary>
internal sealed class KilnDeviceFiles
{
    public const string DeviceFileName = "nimbra-kiln-device.json";
    public const string PendingFileName = "nimbra-kiln-pending.json";

    /// <summary>
    /// Static, so that separate instances on one folder find the same lock object.
    /// </summary>
    private static readonly ConcurrentDictionary<string, object> s_folderLocks = new(StringComparer.Ordinal);

    private readonly object _lock;

    public KilnDeviceFiles(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        DevicePath = Path.Combine(Path.GetFullPath(dataFolder), DeviceFileName);
        PendingPath = Path.Combine(Path.GetFullPath(dataFolder), PendingFileName);
        // The key is a full path, so a relative and an absolute spelling of one folder get the
        // same lock.
        _lock = s_folderLocks.GetOrAdd(DevicePath, _ => new object());
    }

    public string DevicePath { get; }

    public string PendingPath { get; }

    public KilnDeviceState Read()
    {
        lock (_lock)
        {
            return ReadLocked();
        }
    }

    /// <summary>Reads, changes and writes the device file as one step; returns what was written.</summary>
    public KilnDeviceState Update(Func<KilnDeviceState, KilnDeviceState> change)
    {
        lock (_lock)
        {
            // The change runs with the lock held, so it must be quick; if it throws, nothing is
            // written. A nested Update inside it would enter the same lock and then be overwritten
            // by this write.
            var next = change(ReadLocked());
            AtomicFile.WriteAllText(DevicePath, Serialize(next));
            return next;
        }
    }

    public KilnPendingUpload? ReadPending()
    {
        lock (_lock)
        {
            if (!File.Exists(PendingPath))
            {
                return null;
            }

            try
            {
                var node = JsonNode.Parse(File.ReadAllText(PendingPath))!;
                return new KilnPendingUpload(
                    (string)node["id"]!,
                    (string)node["userId"]!,
                    (long)node["baseRevision"]!,
                    (string)node["snapshot"]!);
            }
            catch (Exception exception) when (exception is JsonException or IOException or InvalidOperationException or NullReferenceException or FormatException)
            {
                Log.Error($"[NimbraSDK][Kiln] the pending upload '{PendingPath}' cannot be read and is set aside: {exception.Message}");
                // Moving the file away lets later reads return null at the first check instead of
                // failing on the same text again.
                SetAside(PendingPath);
                return null;
            }
        }
    }

    public KilnPendingUpload WritePending(string userId, long baseRevision, string snapshotJson)
    {
        // The fresh id marks this checkpoint, not its content: two writes of the same snapshot
        // still differ.
        var pending = new KilnPendingUpload(RandomNumberGenerator.GetHexString(16, lowercase: true), userId, baseRevision, snapshotJson);
        var node = new JsonObject
        {
            ["id"] = pending.Id,
            ["userId"] = pending.UserId,
            ["baseRevision"] = pending.BaseRevision,
            ["snapshot"] = pending.SnapshotJson,
        };
        lock (_lock)
        {
            // There is one slot, so a later checkpoint replaces an earlier one, sent or not.
            AtomicFile.WriteAllText(PendingPath, node.ToJsonString());
        }

        return pending;
    }

    /// <summary>Removes the pending upload if it is still <paramref name="id"/>; a newer checkpoint stays.</summary>
    public void ClearPending(string id)
    {
        lock (_lock)
        {
            var current = File.Exists(PendingPath) ? ReadPendingIdLocked() : null;
            // If checkpoint A is being sent while B is written, ClearPending for A reads B's id
            // here and leaves B in place. A missing or unreadable file gives null, which matches
            // no real id.
            if (current == id)
            {
                AtomicFile.Delete(PendingPath);
            }
        }
    }

    private string? ReadPendingIdLocked()
    {
        try
        {
            return (string?)JsonNode.Parse(File.ReadAllText(PendingPath))?["id"];
        }
        catch (Exception exception) when (exception is JsonException or IOException or InvalidOperationException)
        {
            // The file is left where it is, for ReadPending to log and set aside.
            return null;
        }
    }

    private KilnDeviceState ReadLocked()
    {
        if (!File.Exists(DevicePath))
        {
            // Nothing is written here: the generated device id lasts only once an Update stores
            // the state.
            return KilnDeviceState.New(RandomNumberGenerator.GetHexString(16, lowercase: true));
        }

        try
        {
            var node = JsonNode.Parse(File.ReadAllText(DevicePath))!.AsObject();
            var synced = ImmutableDictionary.CreateBuilder<string, KilnSyncRecord>(StringComparer.Ordinal);
            if (node["synced"] is JsonObject records)
            {
                foreach (var (userId, value) in records)
                {
                    // A non-object entry is skipped, but an object whose revision is not a number
                    // throws, and the whole file is then set aside.
                    if (value is JsonObject record)
                    {
                        synced[userId] = new KilnSyncRecord((long)record["revision"]!, (string)record["hash"]!);
                    }
                }
            }

            var codes = ImmutableDictionary.CreateBuilder<string, string>(StringComparer.Ordinal);
            if (node["codes"] is JsonObject known)
            {
                foreach (var (userId, value) in known)
                {
                    // A code that is not text is skipped without losing the rest of the file.
                    if (value is JsonValue code && code.TryGetValue<string>(out var text))
                    {
                        codes[userId] = text;
                    }
                }
            }

            return new KilnDeviceState(
                (string?)node["deviceId"] ?? RandomNumberGenerator.GetHexString(16, lowercase: true),
                (string?)node["userId"],
                (bool?)node["signedOut"] ?? false,
                synced.ToImmutable()) { Codes = codes.ToImmutable() };
        }
        catch (Exception exception) when (exception is JsonException or IOException or InvalidOperationException or NullReferenceException or FormatException or UnauthorizedAccessException)
        {
            // The account is still reachable with its code; the device starts over rather than refuse to start.
            Log.Error($"[NimbraSDK][Kiln] the device file '{DevicePath}' cannot be read and is set aside: {exception.Message}");
            SetAside(DevicePath);
            return KilnDeviceState.New(RandomNumberGenerator.GetHexString(16, lowercase: true));
        }
    }

    private static string Serialize(KilnDeviceState state)
    {
        var synced = new JsonObject();
        // An immutable dictionary promises no order; sorting makes equal states give the same
        // text.
        foreach (var (userId, record) in state.Synced.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            synced[userId] = new JsonObject { ["revision"] = record.Revision, ["hash"] = record.Hash };
        }

        var codes = new JsonObject();
        foreach (var (userId, code) in state.Codes.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            codes[userId] = code;
        }

        return new JsonObject
        {
            ["deviceId"] = state.DeviceId,
            ["userId"] = state.UserId,
            ["signedOut"] = state.SignedOut,
            ["synced"] = synced,
            ["codes"] = codes,
        }.ToJsonString();
    }

    private static void SetAside(string path)
    {
        // A rename that fails with an IOException is swallowed so that the caller still returns
        // its fallback; an earlier ".unreadable" file is replaced.
        try
        {
            File.Move(path, path + ".unreadable", overwrite: true);
        }
        catch (IOException)
        {
        }
    }
}
