namespace Tollvane.Tests;

/// <summary>The assets built next to the tests, and copies of them a test may break.</summary>
public static class ShippedAssets
{
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Copies every shipped asset into <paramref name="target"/>, keeping the folder layout.</summary>
    public static void CopyTo(string target)
    {
        foreach (var file in System.IO.Directory.GetFiles(Directory, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(Directory, file));
            System.IO.Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }
}
