using System.Globalization;
using System.Numerics;
using Tollvane.Content;
using Tollvane.Content.Combat;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Core;
using Tollvane.Game.UI;

namespace Tollvane.Benchmarks.Combat;

/// <summary>
/// A scripted player for the combat balance ("dotnet run -c Release -- balance [seed]"). From a fresh save it plays
/// the real game headless with the real pointer: it opens every box, merges the lowest pair, and keeps its best cars
/// on the base row, one move every 0.6 s of game time. It logs each round cleared and each game over, and checks the
/// goals: round 1 cleared within 2 minutes, no game over before round 3, a first game over by round 7.
/// </summary>
public static class BalancePlayer
{
    private const double MoveSeconds = 0.6;

    private const double MaxMinutes = 30;

    public static int Run(int seed)
    {
        using var host = new HeadlessHost(randomSeed: seed);
        AppPaths.Configure(assetsDirectory: FindShippedAssets());
        var tables = ConfigTables.Load(Path.Combine(AppPaths.ResourcesPath, ConfigTables.ConfigFolder));
        ConfigTables.Current = tables;
        ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
        PlayerData.Load();
        PlayerData.SaveTutorial((int)TutorialEnums.TutorialId.HowToPlayGame, true);
        var board = BoardScene.Build(tables, driveCloudFlush: false);
        CombatScene.Build(tables);
        host.StepFrame();

        var log = new List<string>();
        double? roundOneAt = null;
        int? firstGameOverRound = null;
        var gameOverBefore3 = false;
        var round = PlayerData.LevelRound;
        var bannerUp = false;
        var nextMove = 0.0;
        while (Time.time < MaxMinutes * 60 && PlayerData.HighLevelRound < 9)
        {
            host.StepFrame();
            var banner = UIGameManager.Instance?.transform_game_over?.gameObject.activeSelf == true;
            if (banner && !bannerUp)
            {
                var at = round;
                firstGameOverRound ??= at;
                gameOverBefore3 |= at < 3;
                var (lost, unit) = board.LastGameOverLost;
                log.Add($"{Clock()} game over in round {at} (lost {lost * Math.Pow(1000, unit):F0} coins); base row {BaseRow(board)}");
            }

            bannerUp = banner;
            if (PlayerData.LevelRound != round)
            {
                if (PlayerData.LevelRound > round)
                {
                    roundOneAt ??= Time.time;
                    log.Add($"{Clock()} round {round} cleared; base row {BaseRow(board)}; coins {PlayerData.Coins * Math.Pow(1000, PlayerData.CoinUnit):F0}");
                }
                else
                {
                    log.Add($"{Clock()} back to round {PlayerData.LevelRound}");
                }

                round = PlayerData.LevelRound;
            }

            if (Time.time >= nextMove && !board.Is_game_over_loading)
            {
                nextMove = Time.time + MoveSeconds;
                Move(host, board);
            }
        }

        Console.WriteLine($"Balance run, seed {seed}:");
        foreach (var line in log)
        {
            Console.WriteLine("  " + line);
        }

        var goals = new (string Goal, bool Met)[]
        {
            ("round 1 cleared within 2:00", roundOneAt is <= 120),
            ("no game over before round 3", !gameOverBefore3),
            ("a first game over by round 7", firstGameOverRound is <= 7),
        };
        foreach (var (goal, met) in goals)
        {
            Console.WriteLine($"  {(met ? "met" : "MISSED")}: {goal}");
        }

        return goals.All(g => g.Met) ? 0 : 1;
    }

    // One move of the player: open a box, else merge the lowest pair, else put a better car on the base row.
    private static void Move(HeadlessHost host, GameManager board)
    {
        var cells = new List<(int X, int Y, NodeComponent Node)>();
        for (var x = 0; x < board._Column; x++)
        {
            for (var y = 0; y < board._Row; y++)
            {
                var node = board.GetNodeInGrid(x, y);
                if (node is not null)
                {
                    cells.Add((x, y, node));
                }
            }
        }

        var box = cells.FirstOrDefault(c => c.Node is BoxBehaviour);
        if (box.Node is not null)
        {
            host.Tap(board.GetPositionWithIndex(box.X, box.Y));
            return;
        }

        var cars = cells.Where(c => c.Node is BasePlaneComponent).ToList();
        var pair = cars.GroupBy(c => c.Node.GetLevel()).Where(g => g.Count() >= 2 && g.Key < GameConfig.TotalItem).OrderBy(g => g.Key).FirstOrDefault();
        if (pair is not null)
        {
            // Merge into a base-row car when one of the pair stands there, so the row keeps firing.
            var ordered = pair.OrderBy(c => c.Y).ToList();
            Drag(host, board, ordered[1], ordered[0]);
            return;
        }

        var baseRow = Enumerable.Range(0, board._Column).Select(x => (X: x, Node: board.GetNodeInGrid(x, 0))).ToList();
        var best = cars.Where(c => c.Y != 0).OrderByDescending(c => c.Node.GetLevel()).FirstOrDefault();
        if (best.Node is null)
        {
            return;
        }

        var weakest = baseRow.OrderBy(c => c.Node?.GetLevel() ?? 0).First();
        if ((weakest.Node?.GetLevel() ?? 0) < best.Node.GetLevel())
        {
            Drag(host, board, best, (weakest.X, 0, weakest.Node!));
        }
    }

    private static void Drag(HeadlessHost host, GameManager board, (int X, int Y, NodeComponent Node) from, (int X, int Y, NodeComponent Node) to)
    {
        host.Drag(board.GetPositionWithIndex(from.X, from.Y), board.GetPositionWithIndex(to.X, to.Y), 6);
        host.Release();
        host.StepFrame();
    }

    private static string BaseRow(GameManager board) =>
        string.Join(" ", Enumerable.Range(0, board._Column).Select(x => board.GetNodeInGrid(x, 0)?.GetLevel().ToString(CultureInfo.InvariantCulture) ?? "-"));

    private static string Clock()
    {
        var t = TimeSpan.FromSeconds(Time.time);
        return $"{(int)t.TotalMinutes:D2}:{t.Seconds:D2}";
    }

    /// <summary>The repository's assets folder, found by walking up from the generated project folder.</summary>
    public static string FindShippedAssets()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var assets = Path.Combine(folder.FullName, "assets");
            if (Directory.Exists(Path.Combine(assets, ConfigTables.ConfigFolder)))
            {
                return assets;
            }
        }

        throw new DirectoryNotFoundException($"No assets/{ConfigTables.ConfigFolder} above {AppContext.BaseDirectory}.");
    }
}
