using System.Diagnostics;

namespace Tollvane.Tests.App;

/// <summary>Runs the built app as a child process, as a player's shell would.</summary>
public sealed class AppProcessTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tollvane-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    [Fact]
    public void HeadlessRunOfSixtyFramesExitsCleanlyAndLeavesALog()
    {
        var (exit, output, errors) = RunApp("--headless", "--frames", "60", "--data-dir", _dataDir);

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
        var (exit, _, errors) = RunApp("--frames", "many", "--data-dir", _dataDir);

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

        var (exit, output, errors) = RunApp(environment => environment.Remove("DISPLAY"), "--frames", "5", "--data-dir", _dataDir);

        Assert.True(exit == 1, $"exit {exit}\n{output}\n{errors}");
        Assert.Contains("The window cannot be opened: no X display is set", output + errors, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpPrintsTheUsageAndExitsCleanly()
    {
        var (exit, output, _) = RunApp("--help");

        Assert.Equal(0, exit);
        Assert.Contains("--screenshot FILE", output, StringComparison.Ordinal);
    }

    private static (int Exit, string Output, string Errors) RunApp(params string[] args) => RunApp(_ => { }, args);

    private static (int Exit, string Output, string Errors) RunApp(Action<IDictionary<string, string?>> environment, params string[] args)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Tollvane.App.dll");
        Assert.True(File.Exists(app), $"the app was not built next to the tests: {app}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        environment(start.Environment);
        start.ArgumentList.Add(app);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the app did not exit within 60 seconds");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}
