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
        Assert.DoesNotContain("   at ", output + errors, StringComparison.Ordinal);
    }
}
