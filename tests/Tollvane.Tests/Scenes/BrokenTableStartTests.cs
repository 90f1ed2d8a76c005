/*
 * Starts the game on a private copy of the shipped assets in which one file is damaged, and checks
 * that start-up ends with an exact message. The constructor makes the copy and points AppPaths at
 * it; each test must damage its file before GameScenes.Register runs. Paths, tables and language
 * are static, so Dispose puts them back for the tests that follow.
 */
using System.Text.Json.Nodes;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Game.Config;
using Tollvane.Game.Core;
using Tollvane.Scenes;

namespace Tollvane.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class BrokenTableStartTests : IDisposable
{
    private readonly string _assets = Path.Combine(Path.GetTempPath(), "tollvane-assets-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public BrokenTableStartTests()
    {
        ShippedAssets.CopyTo(_assets);
        AppPaths.Configure(assetsDirectory: _assets);
    }

    public void Dispose()
    {
        // The default paths return before the tables are reloaded and before the copy is deleted,
        // so nothing static keeps pointing at the temporary folder.
        AppPaths.Configure();
        ConfigTables.Current = ConfigTables.Load(ConfigTables.DefaultDirectory);
        ApplicationLanguage.Reset();
        _host.Dispose();
        Directory.Delete(_assets, recursive: true);
    }

    [Fact]
    public void A_broken_table_shows_its_error_instead_of_the_game_and_leaves_player_data_alone()
    {
        var path = Path.Combine(_assets, "Config", "LevelData.json");
        var table = JsonNode.Parse(File.ReadAllText(path))!;
        // Index 3 is the fourth record, and 0 lies just under the lowest allowed value of 1; the
        // expected message repeats both.
        table["_LevelProperties"]![3]!["MaxItem"] = 0;
        File.WriteAllText(path, table.ToJsonString());

        GameScenes.Register();
        SceneManager.LoadScene(0);
        _host.RunFrames(3);

        const string expected = "LevelData.json: _LevelProperties[3].MaxItem: must be between 1 and 20 (found 0)";
        Assert.Equal(expected, GameScenes.StartupError);
        Assert.Equal(GameScenes.SceneErrorName, SceneManager.GetActiveScene().name);
        Assert.Equal(1, _host.LogSink.Count(expected));
        Assert.Single(_host.LogSink.Messages(LogLevel.Error));
        // No key at all was written, which shows that the failed start did not create or change
        // player data.
        Assert.Empty(_host.Preferences.Keys);
        Assert.Equal(string.Empty, SceneManager.GetSceneNameByBuildIndex(GameScenes.SceneDevIndex));
    }

    [Fact]
    public void A_broken_language_file_stops_the_start_as_well()
    {
        // This is well-formed JSON with an empty ItemNames list, so the content check has to
        // refuse it, not the parser.
        File.WriteAllText(Path.Combine(_assets, "Texts", "en.json"), """{ "Texts": {}, "ItemNames": [], "Tips": ["x"] }""");

        GameScenes.Register();

        // No scene was loaded and no frame run: the error is already known when Register returns.
        Assert.Equal("en.json: ItemNames: must hold at least one record", GameScenes.StartupError);
    }
}
