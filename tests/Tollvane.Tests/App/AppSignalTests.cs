using System.Diagnostics;
using Tollvane.Engine.Storage;
using Tollvane.Online.CloudSave;

namespace Tollvane.Tests.App;

/// <summary>A desktop session ending, a terminal closing, Ctrl+C: each closes the game as its window's close button does.</summary>
public sealed class AppSignalTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "tollvane-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    // SIGHUP is signal 1: the lowest bit of the ignored-signals mask the kernel reports.
    private static bool HangUpsIgnored()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & 1UL) != 0;
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_signal_saves_closes_the_store_cleanly_and_exits_with_zero(string signal)
    {
        // Under nohup the suite, and so the game it starts, ignores hang-ups, as a game started that way should.
        if (!OperatingSystem.IsLinux() || (signal == "HUP" && HangUpsIgnored()))
        {
            return;
        }

        using var app = new Process { StartInfo = AppRunner.StartInfo(AppRunner.AppDll, "--headless", "--data-dir", _dataDir) };
        var output = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var started = new ManualResetEventSlim();
        app.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            output.Enqueue(e.Data);
            // The board has started and written its record: the game is in its loop.
            if (e.Data.Contains("projection_exit | board_start", StringComparison.Ordinal))
            {
                started.Set();
            }
        };
        app.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
        app.Start();
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        try
        {
            Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the board did not start:\n" + string.Join('\n', output));
            using (var kill = Process.Start("kill", ["-s", signal, app.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }

            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                await app.WaitForExitAsync(deadline.Token);
            }
            catch (OperationCanceledException)
            {
                // What the game last said is the one clue to where a quit hangs.
                Assert.Fail($"the game did not exit within 30 s of SIG{signal}:\n" + string.Join('\n', output.TakeLast(60)));
            }
        }
        finally
        {
            if (!app.HasExited)
            {
                app.Kill(entireProcessTree: true);
            }
        }

        var text = string.Join('\n', output);
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode}\n{text}");
        Assert.Contains("SIG" + signal + " received: saving and closing.", text, StringComparison.Ordinal);
        Assert.Contains("Tollvane closed.", text, StringComparison.Ordinal);

        // A store closed by the process merges and removes its write-ahead log; a killed one leaves it.
        var store = Path.Combine(_dataDir, "preferences.db");
        Assert.False(File.Exists(store + "-wal"), "the write-ahead log was left behind: the store was not closed");
        using var saved = new SqlitePreferenceStore(store);
        Assert.True(saved.HasKey(TollvaneBoardStore.PrefKey));
    }
}
