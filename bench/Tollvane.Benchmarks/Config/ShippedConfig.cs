using Tollvane.Game.Config;


namespace Tollvane.Benchmarks.Config;

/// <summary>The repository's assets; benchmarks run from a generated project folder, so they are found by walking up.</summary>
internal static class ShippedConfig
{
    /// <summary>The shipped assets folder, the one holding Config/.</summary>
    public static string AssetsDirectory() => Path.GetDirectoryName(Directory())!;

    /// <summary>The shipped Config folder.</summary>
    public static string Directory()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var config = Path.Combine(folder.FullName, "assets", ConfigTables.ConfigFolder);
            if (File.Exists(Path.Combine(config, "ItemNodeGroupData.json")))
            {
                return config;
            }
        }

        throw new FileNotFoundException($"No assets/{ConfigTables.ConfigFolder}/ItemNodeGroupData.json above {AppContext.BaseDirectory}.");
    }
}
