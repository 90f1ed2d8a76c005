/*
 * Runs the real app headless in its own process and checks its exit code and error text when the
 * data folder cannot be used. One test points it at kernel folders under /proc; the other makes a
 * writable folder with a read-only log and starts the app through setpriv as an unprivileged user.
 * Where the platform, user or tool does not fit, a test returns early and counts as passed.
 */
using System.Diagnostics;

namespace Tollvane.Tests.App;

/// <summary>A data folder the game cannot write to ends the start with one sentence, not a crash.</summary>
public sealed class AppDataFolderTests
{
    // Root writes through permissions, so the fixtures are folders no process may write: the kernel's own.
    [Theory]
    [InlineData("/proc/self")]
    [InlineData("/proc/self/tollvane")]
    public void An_unwritable_data_folder_exits_with_one_naming_the_folder_and_the_reason(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (exit, output, errors) = AppRunner.Run("--headless", "--frames", "5", "--data-dir", folder);

        Assert.True(exit == 1, $"exit {exit}\n{output}\n{errors}");
        Assert.Contains(
            $"Tollvane cannot start because its data folder '{folder}' cannot be written: the system does not let files be created there; " +
            "pass another folder with --data-dir or make this one writable.",
            errors, StringComparison.Ordinal);
        // .NET stack trace lines begin with this text, so finding it would mean an exception trace
        // reached the player.
        Assert.DoesNotContain("   at ", output + errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_read_only_log_file_exits_with_one_saying_permission_is_denied()
    {
        // Root writes through permissions, so the player runs as an unprivileged user.
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv"))
        {
            return;
        }

        var folder = Directory.CreateTempSubdirectory("tollvane-read-only-log-").FullName;
        try
        {
            var log = Path.Combine(folder, "tollvane.log");
            File.WriteAllText(log, "the last run's lines\n");
            // 0x1FF is octal 777, which opens the folder to the unprivileged user, so the log file
            // is the only thing denying a write.
            File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
            File.SetUnixFileMode(log, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            var app = AppRunner.StartInfo(AppRunner.AppDll, "--headless", "--frames", "5", "--data-dir", folder);
            var start = new ProcessStartInfo("/usr/bin/setpriv")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // setpriv applies its own options, then runs what follows: the app's executable and
            // arguments. Clearing the groups drops those inherited from root, which could
            // otherwise still grant access.
            foreach (var arg in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", app.FileName }.Concat(app.ArgumentList))
            {
                start.ArgumentList.Add(arg);
            }

            // The inherited HOME belongs to root, so it is moved to a folder the new user can
            // write.
            start.Environment["HOME"] = folder;
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd();
            var errors = process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the app did not exit");

            Assert.True(process.ExitCode == 1, $"exit {process.ExitCode}\n{output}\n{errors}");
            Assert.Contains($"its data folder '{folder}' cannot be written: permission is denied;", errors, StringComparison.Ordinal);
            // The refused start must leave the earlier log text as it was and create no preference
            // store beside it.
            Assert.Equal("the last run's lines\n", File.ReadAllText(log));
            Assert.False(File.Exists(Path.Combine(folder, "preferences.db")), "a store was made in a folder the game reported unwritable");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
