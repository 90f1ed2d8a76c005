using Tollvane.Content.Board;
using Tollvane.Content.Combat;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Storage;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Benchmarks;

/// <summary>
/// The game as the scene-frame benchmarks and probes run it, headless: the shipped tables, a scenario's save, the
/// player loaded from it, the board scene (and the battlefield) built, then warmed up. Lines go to a log file as
/// in the game, not to the host's capture, which keeps every line for tests and would grow through a long run.
/// </summary>
public sealed class SceneBench : IDisposable
{
    private readonly string _logFolder;
    private readonly FileLogSink _log;

    private SceneBench(HeadlessHost host, ConfigTables tables, GameManager board, EnemyManager? spawner, string logFolder, FileLogSink log)
    {
        _logFolder = logFolder;
        _log = log;
        Host = host;
        Tables = tables;
        Board = board;
        Spawner = spawner;
    }

    /// <summary>Build the scenes with the cloud flush the window game runs at the end of each frame (off by default).</summary>
    public static bool DriveCloudFlush { get; set; }

    public HeadlessHost Host { get; }

    public ConfigTables Tables { get; }

    public GameManager Board { get; }

    /// <summary>The battlefield's spawner; null for a board alone.</summary>
    public EnemyManager? Spawner { get; }

    /// <param name="scenario">A board or combat scenario to write as the save; null starts from a fresh one.</param>
    /// <param name="withCombat">Build the battlefield under the board.</param>
    /// <param name="warmSeconds">Game time to run before the caller measures.</param>
    /// <param name="randomSeed">The seed of the random source.</param>
    /// <param name="beforeScenes">Runs once the player is loaded, before the scenes are built.</param>
    public static SceneBench Start(string? scenario, bool withCombat, double warmSeconds, int randomSeed = 1, Action? beforeScenes = null)
    {
        var host = new HeadlessHost(randomSeed: randomSeed);
        var logFolder = Directory.CreateTempSubdirectory("tollvane-bench-log-").FullName;
        var log = new FileLogSink(Path.Combine(logFolder, "game.log"));
        Log.RemoveSink(host.LogSink);
        Log.AddSink(log);
        AppPaths.Configure(assetsDirectory: ShippedAssets.Directory);
        var tables = ConfigTables.Load(ShippedAssets.ConfigDirectory);
        ConfigTables.Current = tables;
        if (scenario is not null)
        {
            if (CombatScenario.IsKnown(scenario))
            {
                CombatScenario.Write(scenario, tables.LevelData);
            }
            else
            {
                BoardScenario.Write(scenario, tables.LevelData);
            }
        }

        PlayerData.Load();
        beforeScenes?.Invoke();
        var board = BoardScene.Build(tables, driveCloudFlush: DriveCloudFlush);
        var spawner = withCombat ? CombatScene.Build(tables) : null;
        if (warmSeconds > 0)
        {
            host.RunFor(warmSeconds);
        }

        return new SceneBench(host, tables, board, spawner, logFolder, log);
    }

    public void StepFrame() => Host.StepFrame();

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _log.Dispose();
        Host.Dispose();
        Directory.Delete(_logFolder, recursive: true);
    }
}
