/*
 * Checks a restart in two ways: end to end, by signing out of the built app and following its
 * successor, and directly, through the start information AppRestartBridge builds. In the
 * end-to-end test the log file in the data folder is the only link between the processes: the old
 * one writes its successor's id there, and the test uses that id to wait for it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tollvane.App;

namespace Tollvane.Tests.App;

/// <summary>The app's restart bridge, through the built app: a sign-out starts a new process and the old one ends.</summary>
public sealed partial class AppRestartTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tollvane-restart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void A_sign_out_starts_the_app_again_with_the_same_arguments_and_the_old_process_exits_cleanly()
    {
        string[] args = ["--headless", "--frames", "420", "--sign-out", "--data-dir", _dataDir];
        var start = AppRunner.StartInfo(AppRunner.AppDll, args);
        // The test reads neither stream, and a redirected pipe that nobody empties would block the
        // app once it is full.
        start.RedirectStandardOutput = false;
        start.RedirectStandardError = false;
        using var old = Process.Start(start)!;
        Assert.True(old.WaitForExit(TimeSpan.FromSeconds(60)), "the signed-out app did not exit");
        Assert.Equal(0, old.ExitCode);

        var log = Path.Combine(_dataDir, "tollvane.log");
        var restarting = TakesOver().Match(File.ReadAllText(log));
        Assert.True(restarting.Success, "no restart in the log");
        // TryGet gives null when the successor has already ended, which is as good as having
        // waited for it.
        using (var successor = TryGet(int.Parse(restarting.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)))
        {
            if (successor is not null && !successor.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                successor.Kill(entireProcessTree: true);
                Assert.Fail("the restarted app did not end after its frames");
            }
        }

        // The log is read a second time because the successor adds its own lines after the first
        // read.
        var text = File.ReadAllText(log);
        Assert.Contains($"Started as the restart of process {old.Id} with: {string.Join(' ', args)} --restart-of {old.Id}", text, StringComparison.Ordinal);
        Assert.Contains("logout_restart | AppRestartBridge.restartApp=True", text, StringComparison.Ordinal);
        Assert.DoesNotContain("logout_restart_fallback", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Run through dotnet, the first element is the app's dll and stays an argument; run as its own
    /// executable, it repeats the process path and is dropped. An earlier --restart-of goes in both
    /// spellings, with its value, so 3 and 4 give way to a single 7.
    /// </summary>
    [Theory]
    [InlineData(new[] { "app.dll", "--frames", "5" }, "/usr/bin/dotnet", "app.dll --frames 5 --restart-of 7")]
    [InlineData(new[] { "app.dll", "--restart-of", "3", "--headless", "--restart-of=4" }, "/usr/bin/dotnet", "app.dll --headless --restart-of 7")]
    [InlineData(new[] { "/opt/tollvane/Tollvane.App", "--headless" }, "/opt/tollvane/Tollvane.App", "--headless --restart-of 7")]
    public void The_new_process_runs_the_same_executable_with_the_arguments_and_this_process_id(string[] commandLine, string processPath, string expected)
    {
        var start = AppRestartBridge.StartInfo(processPath, commandLine, 7)!;
        Assert.Equal(processPath, start.FileName);
        Assert.Equal(expected, string.Join(' ', start.ArgumentList));
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no running process has the id.
    /// </summary>
    private static Process? TryGet(int id)
    {
        try
        {
            return Process.GetProcessById(id);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    [GeneratedRegex(@"Restarting: process (\d+) takes over\.")]
    private static partial Regex TakesOver();
}
