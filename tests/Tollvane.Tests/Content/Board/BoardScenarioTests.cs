/*
 * Checks the board-full scenario in two ways. The first test writes it as the seed of a BoardHost
 * and inspects the board that loads from it. The second runs the whole app headless against a
 * temporary data folder and judges it by exit code, error text and the bytes of the save.
 */
using Tollvane.Content.Board;
using Tollvane.Game.Board;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;
using Tollvane.Online.CloudSave;
using Tollvane.Tests.App;
using Tollvane.Tests.Game.Board;

namespace Tollvane.Tests.Content.Board;

/// <summary>The board-full developer save: what it writes, and that it never lands on an existing save.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BoardScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives every test its own folder.
    /// Only a run that uses the path creates it, hence the existence check in Dispose.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tollvane-scenario-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void Board_full_opens_every_cell_with_twenty_cars_pairs_to_merge_and_a_box_of_each_kind_waiting()
    {
        using var board = new BoardHost(tutorialDone: false, seed: () => BoardScenario.Write(BoardScenario.BoardFull, BoardHost.Tables.LevelData));

        Assert.Equal(20, board.Board._MaxNodeActive);
        var cars = BoardBoxTests.AllItems(board.Board).ToList();
        Assert.Equal(20, cars.Count);
        // IsType demands the exact type, so a box left among the twenty items would fail here.
        Assert.All(cars, c => Assert.IsType<BasePlaneComponent>(c));
        Assert.NotEmpty(board.Board.GetRandomFreeToUseItemNode());
        Assert.Equal(6, cars.Select(c => CarArt.Tier(c.GetLevel())).Distinct().Count());
        Assert.True(Tollvane.Game.State.PlayerData.IsTutorialCompleted((int)Tollvane.Game.Config.Enums.TutorialEnums.TutorialId.HowToPlayGame));
        // The three boxes wait in the stored pending list, in this order, because the full board
        // has no free cell for them.
        Assert.Equal([0, 1, 2], TollvaneBoardStore.Read()["pending"]!.AsArray().Select(p => (int)p!["box"]!));
    }

    [Fact]
    public void The_scenario_runs_into_an_empty_folder_and_refuses_one_that_holds_a_save()
    {
        var first = AppRunner.Run("--headless", "--frames", "30", "--data-dir", _dataDir, "--scenario", "board-full");
        Assert.True(first.Exit == 0, $"exit {first.Exit}\n{first.Errors}");
        // The bytes are read between the two runs, so the comparison below proves that the refused
        // run did not rewrite the save.
        var saved = File.ReadAllBytes(Path.Combine(_dataDir, "preferences.db"));

        var second = AppRunner.Run("--headless", "--frames", "30", "--data-dir", _dataDir, "--scenario", "board-full");

        Assert.Equal(2, second.Exit);
        Assert.Contains("holds one; nothing was changed", second.Errors, StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(_dataDir, "preferences.db")));

        // An unknown name must end with the same exit code 2 and list the names that are accepted.
        var unknown = AppRunner.Run("--headless", "--frames", "1", "--scenario", "board-empty");
        Assert.Equal(2, unknown.Exit);
        Assert.Contains("'board-empty' is not a scenario; expected one of: board-full", unknown.Errors, StringComparison.Ordinal);
    }
}
