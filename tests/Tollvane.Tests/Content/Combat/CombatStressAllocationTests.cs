/*
 * Builds the board and the combat scene from the shipped tables and the stress scenario, warms
 * them up, then measures each frame's allocations separately. The order matters: the scenario is
 * written before PlayerData loads it, and both scenes are built after that. Frames that allocate
 * are collected instead of failing at once, so the message can list them all.
 */
using Tollvane.Content.Board;
using Tollvane.Content.Combat;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Storage;
using Tollvane.Game.Combat;
using Tollvane.Game.Config;
using Tollvane.Game.State;
using Tollvane.Online.Core;

namespace Tollvane.Tests.Content.Combat;

/// <summary>The heaviest fight keeps its promise on every run, not only in benchmark summaries: a steady frame allocates nothing.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CombatStressAllocationTests
{
    private const int MeasuredFrames = 900;

    private const double WarmUpSeconds = 13.0;

    [Fact]
    public void A_stress_frame_after_warm_up_allocates_nothing()
    {
        using var host = new HeadlessHost(randomSeed: 1);
        TollvaneCloudGateway.ResetForColdStart();
        AppPaths.Configure(assetsDirectory: ShippedAssets.Directory);
        var tables = ConfigTables.Load(Path.Combine(ShippedAssets.Directory, ConfigTables.ConfigFolder));
        ConfigTables.Current = tables;
        CombatScenario.Write(CombatScenario.CombatStressName, tables.LevelData);
        PlayerData.Load();
        BoardScene.Build(tables, driveCloudFlush: false);
        CombatScene.Build(tables);
        // Past the first free-box countdown, whose "FULL" is the longest text its label shows and grows its buffer once.
        host.RunFor(WarmUpSeconds);
        // Guards the measurement: with few bullets in flight, zero allocations would prove little.
        Assert.True(BulletsManager.Instance!.size_bullets > 100, $"{BulletsManager.Instance.size_bullets} bullets in flight");

        var logged = host.LogSink.Entries.Count;
        // The full capacity is reserved up front, so recording a frame never grows the list.
        var allocating = new List<(int Frame, long Bytes)>(MeasuredFrames);
        for (var frame = 0; frame < MeasuredFrames; frame++)
        {
            // The counter covers the current thread only, so work on other threads does not
            // disturb the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0)
            {
                allocating.Add((frame, bytes));
            }
        }

        // Only log entries written during the measured frames are printed, since they may show
        // what allocated.
        Assert.True(allocating.Count == 0, string.Join("\n", host.LogSink.Entries.Skip(logged).Select(e => e.Message)) + "\nframes that allocated: " + string.Join(", ", allocating.Select(a => $"{a.Frame}: {a.Bytes} B")));
    }
}
