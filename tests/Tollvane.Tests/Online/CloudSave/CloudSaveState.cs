using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;

namespace Tollvane.Tests.Online.CloudSave;

/// <summary>
/// A fresh memory preference store, a temporary data folder and a log capture for one test; everything is put
/// back on dispose.
/// </summary>
public sealed class CloudSaveState : IDisposable
{
    public CloudSaveState()
    {
        Store = new MemoryPreferenceStore();
        Preferences.Store = Store;
        DataPath = Path.Combine(Path.GetTempPath(), "tollvane-cloudsave-" + Guid.NewGuid().ToString("N"));
        AppPaths.Configure(DataPath);
        Log.AddSink(Logged);
    }

    public MemoryPreferenceStore Store { get; }

    public string DataPath { get; }

    public CapturingLogSink Logged { get; } = new();

    public string RecoveryPath => Path.Combine(DataPath, "tlv-save-recovery");

    /// <summary>Every value in the store, so a test can show that an operation changed nothing.</summary>
    public Dictionary<string, string> Values() =>
        Store.Keys.ToDictionary(key => key, key => Store.GetString(key, "<int " + Store.GetInt(key, 0) + ">"));

    /// <summary>The files under the recovery folder, as paths relative to it.</summary>
    public string[] RecoveryFiles() =>
        Directory.Exists(RecoveryPath)
            ? Directory.GetFiles(RecoveryPath, "*", SearchOption.AllDirectories)
                .Select(file => Path.GetRelativePath(RecoveryPath, file))
                .Order(StringComparer.Ordinal)
                .ToArray()
            : [];

    public void Dispose()
    {
        Log.RemoveSink(Logged);
        Preferences.Store = new MemoryPreferenceStore();
        AppPaths.Configure();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
        catch (IOException)
        {
            // A killed child may hold a file for a moment; the OS cleans temp folders.
        }
    }
}
