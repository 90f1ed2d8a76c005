using System.Diagnostics;

namespace Tollvane.Tests.App;

/// <summary>Runs the built app as a child process, as a player's shell would, and collects what it printed.</summary>
public static class AppRunner
{
    /// <summary>The app built next to the tests.</summary>
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Tollvane.App.dll");

    public static (int Exit, string Output, string Errors) Run(params string[] args) => Run(AppDll, _ => { }, args);

    public static (int Exit, string Output, string Errors) Run(string app, Action<IDictionary<string, string?>> environment, params string[] args)
    {
        var start = StartInfo(app, args);
        environment(start.Environment);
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

    /// <summary>How to start <paramref name="app"/> with <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(string app, params string[] args)
    {
        Assert.True(File.Exists(app), $"the app was not built next to the tests: {app}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(app);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }
}
