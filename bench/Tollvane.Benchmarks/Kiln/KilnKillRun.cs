/*
 * Runs the kill test in a throwaway temp folder, prints its figures on one culture-invariant line
 * and turns them into the exit code that Program returns.
 */
using System.Globalization;
using Tollvane.KilnChild;

namespace Tollvane.Benchmarks.Kiln;

/// <summary>The long kill run: an uploading SDK killed at many random points, every survivor checked.</summary>
public static class KilnKillRun
{
    public static int Run(int kills)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tollvane-kiln-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var figures = new KillRun(folder, seed: 1606).Run(kills, maxDelayMs: 250);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"kills {figures.Kills}, upload rounds finished {figures.RoundsCompleted}, partial snapshots {figures.Partial}, unopenable stores {figures.Unopenable}, unreadable device files {figures.UnreadableDeviceFiles}, {figures.Elapsed.TotalSeconds:0.0} s on {Environment.ProcessorCount} cores"));
            // Finished rounds do not count here; a single partial snapshot, unopenable store or
            // unreadable device file gives 1.
            return figures.Partial + figures.Unopenable + figures.UnreadableDeviceFiles == 0 ? 0 : 1;
        }
        finally
        {
            // Pooled SQLite connections can hold database files open, which would block the delete
            // on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
