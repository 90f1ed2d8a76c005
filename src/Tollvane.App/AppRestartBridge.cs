using System.Diagnostics;
using System.Globalization;
using Tollvane.Engine.Core;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Native;

namespace Tollvane.App;

/// <summary>
/// The app's restart bridge: "restartApp" starts the app's executable again with the same arguments and a hidden
/// "--restart-of PID", then has the engine quit at the end of the frame. The new process waits for this one to exit
/// before it opens the save.
/// </summary>
public static class AppRestartBridge
{
    public const string ClassName = "com.tollvane.restart.AppRestartBridge";
    public const string RestartOfFlag = "--restart-of";

    /// <summary>How long a restarted process waits for the one it replaces.</summary>
    public static readonly TimeSpan WaitForPrevious = TimeSpan.FromSeconds(10);

    public static void Register() => NativeRegistry.RegisterStaticMethod(ClassName, "restartApp", static args =>
    {
        NativeArguments.ExpectCount(args, 1, "restartApp");
        return NativeArguments.Box(RestartApp());
    });

    /// <summary>Starts the new process; true when it started, and then this one quits at the frame's end.</summary>
    public static bool RestartApp()
    {
        try
        {
            var start = StartInfo(Environment.ProcessPath, Environment.GetCommandLineArgs(), Environment.ProcessId);
            if (start is null)
            {
                Log.Error("The app cannot restart: the path of its executable is unknown.");
                return false;
            }

            using var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            Log.Info($"Restarting: process {process.Id.ToString(CultureInfo.InvariantCulture)} takes over.");
            Application.Quit();
            return true;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error("The app cannot restart: " + exception.Message);
            return false;
        }
    }

    /// <summary>
    /// The new process: the same executable (the host and the app's file when run through the dotnet host) and the
    /// same arguments, with an earlier "--restart-of" replaced by this process's id.
    /// </summary>
    public static ProcessStartInfo? StartInfo(string? processPath, IReadOnlyList<string> commandLine, int processId)
    {
        if (string.IsNullOrEmpty(processPath) || commandLine.Count == 0)
        {
            return null;
        }

        var start = new ProcessStartInfo(processPath) { UseShellExecute = false };
        var name = Path.GetFileNameWithoutExtension(processPath);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(commandLine[0]);
        }

        foreach (var argument in WithoutRestartOf(commandLine.Skip(1)))
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add(RestartOfFlag);
        start.ArgumentList.Add(processId.ToString(CultureInfo.InvariantCulture));
        return start;
    }

    /// <summary>The arguments without "--restart-of PID" (or "--restart-of=PID").</summary>
    public static IEnumerable<string> WithoutRestartOf(IEnumerable<string> arguments)
    {
        var skipNext = false;
        foreach (var argument in arguments)
        {
            if (skipNext)
            {
                skipNext = false;
                continue;
            }

            if (argument == RestartOfFlag)
            {
                skipNext = true;
                continue;
            }

            if (argument.StartsWith(RestartOfFlag + "=", StringComparison.Ordinal))
            {
                continue;
            }

            yield return argument;
        }
    }

    /// <summary>A restarted process waits up to 10 s for the one it replaces to exit.</summary>
    public static void WaitForPreviousProcess(int processId)
    {
        try
        {
            using var previous = Process.GetProcessById(processId);
            if (!previous.WaitForExit(WaitForPrevious))
            {
                Log.Warning($"Process {processId.ToString(CultureInfo.InvariantCulture)} is still running after {WaitForPrevious.TotalSeconds:0} s; starting anyway.");
            }
        }
        catch (ArgumentException)
        {
            // It has gone already.
        }
    }
}
