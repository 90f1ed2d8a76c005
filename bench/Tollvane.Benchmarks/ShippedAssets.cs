using Tollvane.Game.Config;

namespace Tollvane.Benchmarks;

/// <summary>The repository's shipped assets; benchmarks run from a generated project folder, so they are found by walking up.</summary>
public static class ShippedAssets
{
    private static string? s_directory;

    /// <summary>The assets folder, the one holding Config/.</summary>
    public static string Directory => s_directory ??= Find();

    /// <summary>The shipped Config folder.</summary>
    public static string ConfigDirectory => Path.Combine(Directory, ConfigTables.ConfigFolder);

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var assets = Path.Combine(folder.FullName, "assets");
            if (File.Exists(Path.Combine(assets, ConfigTables.ConfigFolder, "ItemNodeGroupData.json")))
            {
                return assets;
            }
        }

        throw new DirectoryNotFoundException($"No assets/{ConfigTables.ConfigFolder}/ItemNodeGroupData.json above {AppContext.BaseDirectory}.");
    }
}
