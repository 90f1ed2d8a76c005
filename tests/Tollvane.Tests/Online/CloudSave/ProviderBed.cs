using System.Text.Json.Nodes;
using Tollvane.Engine.Storage;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Online.Core;
using Tollvane.Tests.Online.Core;

namespace Tollvane.Tests.Online.CloudSave;

/// <summary>
/// A snapshot provider over a fresh memory store and data folder, signed in as <see cref="SnapshotSamples.Owner"/>,
/// with the cloud gate open; everything is put back on dispose.
/// </summary>
internal sealed class ProviderBed : IDisposable
{
    private readonly CloudTestState _state = new();
    private readonly TempDataFolder _folder = new("tollvane-provider-");

    public ProviderBed()
    {
        _state.Sdk.UserId = SnapshotSamples.Owner;
        _state.Sdk.SignedIn = true;
        PlayerData.Load();
    }

    public TollvaneCloudSnapshotProvider Provider { get; } = new();

    public CloudTestState State => _state;

    public MemoryPreferenceStore Store => _state.Store;

    public string UserId
    {
        get => _state.Sdk.UserId;
        set => _state.Sdk.UserId = value;
    }

    public string RecoveryPath => Path.Combine(_folder.Path, TollvaneBoardStore.RecoveryFolderName);

    /// <summary>Writes a snapshot into the local store, as the SDK would after choosing it.</summary>
    public void Seed(JsonObject snapshot) => Provider.ApplySnapshot(snapshot.ToJsonString());

    public string Build() => Provider.BuildSnapshot()!;

    /// <summary>Every key with its kind and value, so a test can show that an operation changed nothing.</summary>
    public SortedDictionary<string, string> Values()
    {
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in Store.Keys)
        {
            values[key] = Store.GetInt(key, 0) == Store.GetInt(key, 1)
                ? "int " + Store.GetInt(key, 0)
                : "text " + Store.GetString(key, "<float>");
        }

        return values;
    }

    /// <summary>Every file under the recovery folder with its length, relative to the folder.</summary>
    public string[] RecoveryFiles() =>
        Directory.Exists(RecoveryPath)
            ? Directory.GetFiles(RecoveryPath, "*", SearchOption.AllDirectories)
                .Select(file => Path.GetRelativePath(RecoveryPath, file) + " " + new FileInfo(file).Length)
                .Order(StringComparer.Ordinal)
                .ToArray()
            : [];

    /// <summary>The recovery folder of one owner.</summary>
    public string OwnerFolder(string owner) =>
        Path.Combine(RecoveryPath, TollvaneBoardStore.Hash(TollvaneAppIdentity.PackageIdentifier + ":" + owner));

    public void Dispose()
    {
        Preferences.Store = _state.Store;
        _state.Dispose();
        _folder.Dispose();
    }
}
