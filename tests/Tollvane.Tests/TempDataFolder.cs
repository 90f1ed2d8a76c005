using Tollvane.Engine.Storage;

namespace Tollvane.Tests;

/// <summary>A data folder of the test's own, set as the app's persistent data path until disposed.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder(string prefix)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        AppPaths.Configure(dataDirectory: Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        AppPaths.Configure();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A store may still hold a file for a moment; the OS cleans temp folders.
        }
    }
}
