/*
 * Counts BulletsManager ticks against the headless host's clock. Two tests drive a bare manager
 * with frames of a chosen length; the last lets cars fire in a full combat scene, then runs the
 * sign-out resets and checks that the count stands still.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Combat;

namespace Tollvane.Tests.Game.Combat;

/// <summary>Bullets tick every 0.0167 s of game time whatever the frame rate, and never more than four times a frame.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BulletTickTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(144)]
    [InlineData(45)]
    public void Bullets_tick_about_60_times_a_second_at_any_frame_rate(int fps)
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Bullets").AddComponent<BulletsManager>();
        host.FrameSeconds = 1.0 / fps;

        host.RunFor(10);

        // 10 s / 0.0167 s = 598.8 ticks.
        Assert.InRange(manager.TickCount, 597, 599);
    }

    [Fact]
    public void A_long_frame_runs_at_most_four_ticks_and_drops_the_backlog()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Bullets").AddComponent<BulletsManager>();
        host.StepFrame();
        var before = manager.TickCount;

        host.Step(0.5);
        // 0.5 s is due 0.5 / 0.0167, about 29 ticks, and the cap lets 4 of them run.
        Assert.Equal(4, manager.TickCount - before);

        host.Step(1.0 / 60);
        // A kept backlog of some 25 ticks would fill the cap again and give 8; once dropped, this
        // short frame adds two at most.
        Assert.InRange(manager.TickCount - before, 4, 6);
    }

    [Fact]
    public void After_the_sign_out_reset_nothing_ticks_and_the_list_is_empty()
    {
        using var combat = new CombatHost(cars: [(0, 0, 10), (1, 0, 10)]);
        combat.Host.RunFor(2);
        var manager = BulletsManager.Instance!;
        Assert.True(manager.size_bullets > 0);
        // Copied before the resets, because the manager's own list is empty afterwards and these
        // bullets still have to be reset and checked.
        var bullets = manager.iBullets.Cast<BulletsBehaviour>().ToList();

        combat.Game.ShutdownCombatRuntimeForLogout();
        manager.ResetRuntimeStateForLogout();
        foreach (var bullet in bullets)
        {
            bullet.ResetRuntimeStateForLogout();
        }

        var ticks = manager.TickCount;
        combat.Host.RunFor(0.5);
        Assert.Equal(ticks, manager.TickCount);
        Assert.Equal(0, manager.size_bullets);
        Assert.All(bullets, b => Assert.False(b.gameObject.activeSelf));
    }
}
