/*
 * Starts the built app as a child process through AppRunner and judges it from outside, by exit
 * code, printed text and the files left in its data folder. The expected codes are 0 for a
 * finished run or the help, 1 for a start that fails and 2 for a refused command line. xUnit
 * builds a new instance for each test, so each works under its own random folder, which Dispose
 * removes. The broken-table test runs a private copy of the app, so that damaging an asset does
 * not touch the files the other tests run on.
 */
using Tollvane.Game.Config;
using Tollvane.Game.State;

namespace Tollvane.Tests.App;

/// <summary>Runs the built app as a child process, as a player's shell would.</summary>
public sealed class AppProcessTests : IDisposable
{
    /// <summary>
    /// Only a path is made here. The folder must not be created in advance, because the bad-flag
    /// test proves that a refused run leaves none.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tollvane-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A refused run or a help run leaves no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRunOfSixtyFramesExitsCleanlyAndLeavesALog()
    {
        var (exit, output, errors) = AppRunner.Run("--headless", "--frames", "60", "--data-dir", _dataDir);

        Assert.True(exit == 0, $"exit {exit}\n{output}\n{errors}");
        var log = Path.Combine(_dataDir, "tollvane.log");
        Assert.True(File.Exists(log), $"no log file in {_dataDir}");
        var text = File.ReadAllText(log);
        Assert.Contains("Ran 60 frames headless", text, StringComparison.Ordinal);
        Assert.Contains("Tollvane closed.", text, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", text, StringComparison.Ordinal);
    }

    [Fact]
    public void BadFlagExitsWithTwoAndPrintsTheProblemAndTheUsage()
    {
        // The data folder argument is valid, so its absence afterwards shows that the bad frame
        // count stopped the run before anything was written.
        var (exit, _, errors) = AppRunner.Run("--frames", "many", "--data-dir", _dataDir);

        Assert.Equal(2, exit);
        Assert.Contains("--frames: 'many' is not a frame count", errors, StringComparison.Ordinal);
        Assert.Contains("Usage: Tollvane.App", errors, StringComparison.Ordinal);
        Assert.False(Directory.Exists(_dataDir), "a refused command line must not create the data folder");
    }

    [Fact]
    public void WindowWithoutADisplayFailsWithAPlainReasonInsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // DISPLAY is removed from the child's environment only. Without --headless the app has to
        // try for a window.
        var (exit, output, errors) = AppRunner.Run(AppRunner.AppDll, environment => environment.Remove("DISPLAY"), "--frames", "5", "--data-dir", _dataDir);

        Assert.True(exit == 1, $"exit {exit}\n{output}\n{errors}");
        Assert.Contains("The window cannot be opened: no X display is set", output + errors, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpPrintsTheUsageAndExitsCleanly()
    {
        var (exit, output, _) = AppRunner.Run("--help");

        Assert.Equal(0, exit);
        Assert.Contains("--screenshot FILE", output, StringComparison.Ordinal);
        foreach (var scenario in Tollvane.Content.Board.BoardScenario.Names.Concat(Tollvane.Content.Combat.CombatScenario.Names))
        {
            // The two spaces end the name as it stands in the usage, so a scenario whose name
            // merely begins a longer one is not taken as listed.
            Assert.Contains(scenario + "  ", output, StringComparison.Ordinal);
        }

        Assert.Contains("F3 shows or hides the frame rate", output, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadlessRunWithABrokenTableExitsWithOneNamingTheFileAndLeavesTheSaveWhereItIs()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var appDir = Path.Combine(_dataDir, "app");
        CopyAppWithOwnAssets(appDir);
        // A lone brace is JSON that never closes, so the table exists but cannot be parsed.
        File.WriteAllText(Path.Combine(appDir, "assets", "Config", "LevelData.json"), "{");
        var data = Path.Combine(_dataDir, "data");
        // Even a save the store could not read stays in place: the tables are checked before it is opened.
        Directory.CreateDirectory(data);
        var save = Path.Combine(data, "preferences.db");
        File.WriteAllText(save, "not a database");

        var (exit, output, errors) = AppRunner.Run(Path.Combine(appDir, "Tollvane.App.dll"), _ => { }, "--headless", "--frames", "30", "--data-dir", data);

        Assert.True(exit == 1, $"exit {exit}\n{output}\n{errors}");
        Assert.Contains("The game cannot start: LevelData.json", File.ReadAllText(Path.Combine(data, "tollvane.log")), StringComparison.Ordinal);
        Assert.Equal("not a database", File.ReadAllText(save));
        // The exact list also rules out a renamed or backup copy of the save. It is sorted because
        // GetFiles promises no order.
        Assert.Equal(["preferences.db", "tollvane.log"], Directory.GetFiles(data).Select(Path.GetFileName).Order());
    }

    // The app finds its assets next to its own (resolved) file: copy the app and its assets, link only the
    // native-library folders.
    private static void CopyAppWithOwnAssets(string target)
    {
        var source = AppContext.BaseDirectory;
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source))
        {
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(source))
        {
            var name = Path.GetFileName(folder);
            // A linked assets folder would send the broken table through to the shared files, so
            // assets are left out here and copied below.
            if (name != "assets")
            {
                Directory.CreateSymbolicLink(Path.Combine(target, name), folder);
            }
        }

        ShippedAssets.CopyTo(Path.Combine(target, "assets"));
    }
}
