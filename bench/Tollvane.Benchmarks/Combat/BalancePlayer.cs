using System.Globalization;
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Timing;
using Tollvane.Game.Board;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.Economy.Earnings;
using Tollvane.Game.State;
using Tollvane.Game.UI.Hud;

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

    private static readonly int[] s_centreFirst = [1, 2, 0, 3];

    // Level 1 cars' worth opened from touch, reward and shop boxes, to show where the board's growth comes from.
    private static readonly double[] s_worth = new double[3];

    public static int Run(int seed)
    {
        using var scene = SceneBench.Start(scenario: null, withCombat: true, warmSeconds: 0, seed, () =>
        {
            ApplicationLanguage.Load(ApplicationLanguage.DefaultLanguage);
            Tollvane.Scenes.SceneDev.AddCoreManagers();
            Tollvane.Scenes.SceneCommon.AddManager<EarningManager>();
            Tollvane.Scenes.SceneCommon.AddManager<GameIdleAction>();
        });
        Tollvane.Content.Economy.EconomyScene.Build();
        var (host, board, spawner) = (scene.Host, scene.Board, scene.Spawner!);
        host.StepFrame();

        var log = new List<string>();
        double? roundOneAt = null;
        int? firstGameOverRound = null;
        var gameOverBefore3 = false;
        var round = PlayerData.LevelRound;
        var bannerUp = false;
        var nextMove = 0.0;
        var economy = new EconomyPlayer(log);
        while (Time.time < MaxMinutes * 60 && (PlayerData.HighLevelRound < 9 || Time.time < 24 * 60))
        {
            host.StepFrame();
            var before = economy.Car10At;
            economy.Observe();
            if (before is null && economy.Car10At is not null)
            {
                log.Add($"{Clock()} boxes opened so far, in level 1 cars' worth: touch {s_worth[0]:F0}, reward {s_worth[1]:F0}, shop {s_worth[2]:F0}");
            }

            // As the first tutorial does: the enemies come once the player has a car on the base row.
            if (!spawner.IsReady && !PlayerData.IsTutorialCompleted((int)TutorialEnums.TutorialId.HowToPlayGame)
                && Enumerable.Range(0, board._Column).Any(x => board.GetNodeInGrid(x, 0) is BasePlaneComponent))
            {
                PlayerData.SaveTutorial((int)TutorialEnums.TutorialId.HowToPlayGame, true);
                spawner.IsReady = true;
                log.Add($"{Clock()} first car on the base row: the enemies come");
            }

            var banner = UIGameManager.Instance?.transform_game_over?.gameObject.activeSelf == true;
            if (banner && !bannerUp)
            {
                var at = round;
                firstGameOverRound ??= at;
                gameOverBefore3 |= at < 3;
                var (lost, unit) = board.LastGameOverLost;
                log.Add($"{Clock()} game over in round {at}, wave level {spawner.current_wave_level} (lost {lost * Math.Pow(1000, unit):F0} coins); base row {BaseRow(board)}");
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
                if (!economy.Move(board))
                {
                    Move(host, board);
                }
            }
        }

        Console.WriteLine($"Balance run, seed {seed}:");
        foreach (var line in log)
        {
            Console.WriteLine("  " + line);
        }

        Console.WriteLine($"  boxes opened, in level 1 cars' worth: touch {s_worth[0]:F0}, reward {s_worth[1]:F0}, shop {s_worth[2]:F0}");
        Console.WriteLine($"  {economy.Summary}; longest wait with nothing affordable {economy.LongestWait:F0} s");
        var goals = new (string Goal, bool Met)[]
        {
            ("first merge within 0:30", economy.FirstMergeAt is <= 30),
            ("player level 3 by 5:00", economy.Level3At is <= 300),
            ("car level 10 near 20:00 (16:00 to 24:00)", economy.Car10At is >= 960 and <= 1440),
            ("never 40 s with nothing affordable", economy.LongestWait < 40),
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
            var kind = ((BoxBehaviour)box.Node).SavedBoxKind;
            s_worth[Math.Clamp(kind, 0, 2)] += Math.Pow(2, box.Node.GetLevel() - 1);
            host.Tap(board.GetPositionWithIndex(box.X, box.Y));
            return;
        }

        var cars = cells.Where(c => c.Node is BasePlaneComponent).ToList();

        // A merge that makes a car level never made before comes first: it opens the new car and pays its reward.
        var fresh = cars.GroupBy(c => c.Node.GetLevel()).FirstOrDefault(g => g.Count() >= 2 && g.Key >= PlayerData.LastLevelUnlocked && g.Key < GameConfig.TotalItem);
        if (fresh is not null)
        {
            var ordered = fresh.OrderBy(c => c.Y).ToList();
            DragTo(host, board, ordered[^1], ordered[0].X, ordered[0].Y);
            return;
        }

        var spare = cars.Where(c => c.Y != 0).OrderByDescending(c => c.Node.GetLevel()).ToList();

        // Cars fire straight up: the middle lanes first, where one car's fan covers the most road.
        var gap = s_centreFirst.Where(x => x < board._Column).FirstOrDefault(x => !board.IsOutOfMaxBase(x, 0) && board.GetNodeInGrid(x, 0) is null, -1);
        if (gap >= 0 && spare.Count > 0)
        {
            DragTo(host, board, spare[0], gap, 0);
            return;
        }

        // The lowest pair merges; a car off the base row is the one that moves, so the row keeps firing. Two cars of
        // the base row merge only while a spare can take the lane that empties.
        var pair = cars.GroupBy(c => c.Node.GetLevel())
            .Where(g => g.Count() >= 2 && g.Key < GameConfig.TotalItem && (g.Count(c => c.Y != 0) > 0 || spare.Count > 0))
            .OrderBy(g => g.Key).FirstOrDefault();
        if (pair is not null)
        {
            var ordered = pair.OrderBy(c => c.Y).ToList();
            DragTo(host, board, ordered[^1], ordered[0].X, ordered[0].Y);
            return;
        }

        var weakest = Enumerable.Range(0, board._Column).Select(x => (X: x, Node: board.GetNodeInGrid(x, 0))).Where(c => c.Node is not null).OrderBy(c => c.Node!.GetLevel()).FirstOrDefault();
        if (spare.Count > 0 && weakest.Node is not null && weakest.Node.GetLevel() < spare[0].Node.GetLevel())
        {
            DragTo(host, board, spare[0], weakest.X, 0);
        }
    }

    private static void DragTo(HeadlessHost host, GameManager board, (int X, int Y, NodeComponent Node) from, int x, int y)
    {
        host.Drag(board.GetPositionWithIndex(from.X, from.Y), board.GetPositionWithIndex(x, y), 6);
        host.Release();
        host.StepFrame();
    }

    private static string BaseRow(GameManager board)
    {
        var row = string.Join(" ", Enumerable.Range(0, board._Column).Select(x => board.GetNodeInGrid(x, 0)?.GetLevel().ToString(CultureInfo.InvariantCulture) ?? "-"));
        var others = new List<int>();
        for (var x = 0; x < board._Column; x++)
        {
            for (var y = 1; y < board._Row; y++)
            {
                if (board.GetNodeInGrid(x, y) is { } node)
                {
                    others.Add(node is BoxBehaviour ? 0 : node.GetLevel());
                }
            }
        }

        return $"{row} | {string.Join(",", others.Order())} (player level {PlayerData.Level}, {board._MaxNodeActive} cells, box timer {(UIGameManager.Instance!.is_max_time_touch ? "waiting for a cell" : "running")})";
    }

    private static string Clock()
    {
        var t = TimeSpan.FromSeconds(Time.time);
        return $"{(int)t.TotalMinutes:D2}:{t.Seconds:D2}";
    }
}
