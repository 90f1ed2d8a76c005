namespace Tollvane.Engine.Storage;

/// <summary>
/// The folders the game reads and writes: the persistent data folder (saves, logs, archives), the packaged
/// asset folder next to the executable, and the resource folder inside it.
/// </summary>
public static class AppPaths
{
    /// <summary>The folder name under the per-user data location.</summary>
    public const string ProductFolder = "Tollvane";

    private static string? s_persistentDataPath;
    private static string? s_assetsPath;

    /// <summary>Saves, logs and the SDK stand-in's data. Created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var path = s_persistentDataPath ??= DefaultDataPath();
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The packaged asset folder, "assets" next to the executable.</summary>
    public static string AssetsPath => s_assetsPath ??= Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Files shipped for the SDK to read as they are ("config/…").</summary>
    public static string StreamingAssetsPath => Path.Combine(AssetsPath, "StreamingAssets");

    /// <summary>The resource folder: resource "Config/X" is the file "Config/X.json" (or other extension) in it.</summary>
    public static string ResourcesPath => AssetsPath;

    /// <summary>
    /// Points the folders somewhere else: the app's --data-dir, or a test's temporary folder. Null leaves a
    /// folder at its default.
    /// </summary>
    public static void Configure(string? dataDirectory = null, string? assetsDirectory = null)
    {
        s_persistentDataPath = string.IsNullOrEmpty(dataDirectory) ? null : Path.GetFullPath(dataDirectory);
        s_assetsPath = string.IsNullOrEmpty(assetsDirectory) ? null : Path.GetFullPath(assetsDirectory);
    }

    /// <summary>
    /// The per-OS data folder: the XDG data home on Linux, application data on Windows, Application Support
    /// on macOS.
    /// </summary>
    public static string DefaultDataPath()
    {
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Personal), "Library", "Application Support");
        }
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(root, ProductFolder);
    }
}
