/*
 * Checks what happens to BulletsManager's list when one bullet's tick removes a bullet from that
 * same list. Eight fakes register with a manager, one gets a callback that unregisters a bullet by
 * index, and a single pass is run by hand. The tick counters then show whether the removal made
 * another bullet miss or repeat its turn.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Combat;

namespace Tollvane.Tests.Game.Combat;

/// <summary>Bullets leave the list by a swap with the last one; every bullet still in the list gets one tick per pass.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BulletListTests
{
    private sealed class FakeBullet(string name, BulletsManager manager) : IBullets
    {
        public int Ticks { get; private set; }

        public Action? OnTick { get; set; }

        public void Register() => manager.Register(this);

        public void UnRegister() => manager.UnRegister(this);

        public void IUpdate()
        {
            Ticks++;
            OnTick?.Invoke();
        }

        public void IRenderer()
        {
        }

        public override string ToString() => name;
    }

    [Theory]
    [InlineData(3, 3, "itself")]
    [InlineData(3, 1, "an earlier one")]
    [InlineData(3, 0, "the first one")]
    [InlineData(3, 6, "a later one")]
    [InlineData(7, 7, "the last one, itself")]
    [InlineData(7, 2, "an earlier one, from the last slot")]
    public void A_bullet_leaving_during_a_pass_costs_no_other_bullet_its_tick(int leaver, int leaving, string _)
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Bullets").AddComponent<BulletsManager>();
        var bullets = Enumerable.Range(0, 8).Select(i => new FakeBullet($"b{i}", manager)).ToList();
        bullets.ForEach(b => b.Register());
        // Runs inside the manager's pass, after the leaver has counted its own tick, so the list
        // changes while it is being walked.
        bullets[leaver].OnTick = () => bullets[leaving].UnRegister();

        manager.Tick();

        foreach (var bullet in bullets.Where(b => b != bullets[leaving]))
        {
            Assert.Equal(1, bullet.Ticks);
        }

        // The pass may or may not have reached this bullet before it left, so 0 and 1 both count
        // as right.
        Assert.InRange(bullets[leaving].Ticks, 0, 1);
        Assert.Equal(7, manager.size_bullets);
        Assert.Equal(bullets.Where(b => b != bullets[leaving]).OrderBy(b => b.ToString()), manager.iBullets.Cast<FakeBullet>().OrderBy(b => b.ToString()));

        // The slots stay right: everything else can still leave, and a second register is ignored.
        bullets[leaver].OnTick = null;
        // With leaving 0 this puts bullet 0 back; in the other cases it is still listed, and a
        // duplicate entry would survive the loop below.
        bullets[0].Register();
        foreach (var bullet in bullets)
        {
            bullet.UnRegister();
        }

        Assert.Empty(manager.iBullets);
        Assert.Equal(0, manager.size_bullets);
    }
}
