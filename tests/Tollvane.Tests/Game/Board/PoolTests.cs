/*
 * Exercises the object pools on a headless host, and checks that the car pictures differ. Register
 * declares pools on a PoolRegister, and one stepped frame then fills them under the static
 * PoolManager. From there PoolExtension.GetPool takes an object and SetPool parks it again, while
 * poolSaver exposes the waiting objects in order. Timed returns advance with the host's frames, so
 * a test moves them on with RunFor. The manager is static, which is why the class shares a
 * collection with other static-state tests.
 */
using Tollvane.Content.Board;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Tests.Game.Board;

/// <summary>Pools: what a take hands out, what a park keeps, when a pool grows and when objects park themselves.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Creates the manager if none exists, then a register with one template per entry. The pools
    /// are not ready on return: callers step a frame before they take anything.
    /// </summary>
    private static PoolRegister Register(params (PoolEnums.PoolId pool, int quantity, bool expand, float duration)[] entries)
    {
        if (PoolManager.Instance is null)
        {
            new GameObject("PoolManager").AddComponent<PoolManager>();
        }

        var register = new GameObject("Register").AddComponent<PoolRegister>();
        register.poolData = entries.Select(e =>
        {
            var template = GameObject.CreateTemplate("Pooled-" + e.pool);
            // The pool id and duration are set on the template, so the copies made from it carry
            // both.
            var back = template.AddComponent<PoolComponent>();
            back.poolID = e.pool;
            back.duration = e.duration;
            return new PoolRegister.PoolData { poolID = e.pool, template = template.transform, quantity = e.quantity, IsExpand = e.expand };
        }).ToArray();
        return register;
    }

    [Fact]
    public void A_take_hands_out_the_object_parked_longest_ago_and_a_double_park_keeps_one_entry()
    {
        var register = Register((PoolEnums.PoolId.FxSunshine, 3, false, 0f));
        _host.StepFrame();
        var manager = PoolManager.Instance!;
        var key = PoolEnums.GetPoolKey(PoolEnums.PoolId.FxSunshine);
        // Copied to an array because later takes and parks change the live list, while the checks
        // need the starting order.
        var parked = manager.poolSaver[key].ToArray();
        Assert.All(parked, p => Assert.False(p.gameObject.activeSelf));
        Assert.All(parked, p => Assert.Same(register.transform, p.parent));

        var first = PoolExtension.GetPool(PoolEnums.PoolId.FxSunshine, true)!;
        Assert.Same(parked[0], first);
        Assert.True(first.gameObject.activeSelf);

        PoolExtension.SetPool(PoolEnums.PoolId.FxSunshine, first);
        PoolExtension.SetPool(PoolEnums.PoolId.FxSunshine, first);
        // With objects 0, 1 and 2 parked, taking 0 leaves 1 and 2. Parking 0 twice adds it once at
        // the end, so it cannot be handed to two users.
        Assert.Equal([parked[1], parked[2], first], manager.poolSaver[key]);
        Assert.Same(parked[1], PoolExtension.GetPool(PoolEnums.PoolId.FxSunshine, false));
    }

    [Fact]
    public void An_empty_pool_grows_only_when_its_entry_may_expand()
    {
        // Both pools start with a single object, so the second take from each finds it empty and
        // the expand flag decides between a new object and null.
        Register((PoolEnums.PoolId.FxTapBox, 1, true, 0f), (PoolEnums.PoolId.BaseItemBox, 1, false, 0f));
        _host.StepFrame();

        Assert.NotNull(PoolExtension.GetPool(PoolEnums.PoolId.FxTapBox, true));
        var grown = PoolExtension.GetPool(PoolEnums.PoolId.FxTapBox, true);
        Assert.NotNull(grown);
        Assert.True(grown!.gameObject.activeSelf);

        Assert.NotNull(PoolExtension.GetPool(PoolEnums.PoolId.BaseItemBox, true));
        Assert.Null(PoolExtension.GetPool(PoolEnums.PoolId.BaseItemBox, true));
        // This pool was not registered at all; asking for it gives null and does not throw.
        Assert.Null(PoolExtension.GetPool(PoolEnums.PoolId.FxSunshine, true));
    }

    [Fact]
    public void An_effect_parks_itself_after_its_duration_and_a_park_cancels_the_pending_return()
    {
        Register((PoolEnums.PoolId.FxTapFlower, 2, false, 0.6f));
        _host.StepFrame();
        var key = PoolEnums.GetPoolKey(PoolEnums.PoolId.FxTapFlower);

        var effect = PoolExtension.GetPool(PoolEnums.PoolId.FxTapFlower, true)!;
        // The duration is 0.6 seconds: at 0.5 the effect is still out, and at 0.7 it has parked
        // itself at the end of the queue.
        _host.RunFor(0.5);
        Assert.True(effect.gameObject.activeSelf);
        _host.RunFor(0.2);
        Assert.False(effect.gameObject.activeSelf);
        Assert.Equal(effect, PoolManager.Instance!.poolSaver[key][^1]);

        // Takes the second object, since the first has just gone to the back. Parked by hand after
        // 0.3 seconds, it queues behind the first, which is therefore the next one taken.
        var again = PoolExtension.GetPool(PoolEnums.PoolId.FxTapFlower, true)!;
        _host.RunFor(0.3);
        PoolExtension.SetPool(PoolEnums.PoolId.FxTapFlower, again);
        var taken = PoolExtension.GetPool(PoolEnums.PoolId.FxTapFlower, true)!;
        Assert.NotSame(again, taken);
        // The second object's first timer would have run out by now, at 0.7 seconds, while the
        // object taken last is 0.4 seconds into its own 0.6 and must still be active.
        _host.RunFor(0.4);
        Assert.True(taken.gameObject.activeSelf);
    }

    [Fact]
    public void A_register_that_goes_drops_its_keys_and_stops_giving()
    {
        var register = Register((PoolEnums.PoolId.FxSunshine, 2, true, 0f));
        _host.StepFrame();
        var manager = PoolManager.Instance!;
        Assert.Equal(1, manager.m_Length);

        Tollvane.Engine.Scenes.Object.Destroy(register.gameObject);
        // Runs a frame so that the destruction takes effect and the manager can let go of the
        // register's keys.
        _host.StepFrame();

        Assert.False(manager.poolSaver.ContainsKey(PoolEnums.GetPoolKey(PoolEnums.PoolId.FxSunshine)));
        Assert.Empty(manager.poolRegister);
        Assert.Equal(0, manager.m_Length);
    }

    [Fact]
    public void The_thirty_cars_have_thirty_different_pictures()
    {
        // Hashes each picture's pixels into a set, where equal pictures collapse into one entry.
        // The count matches LevelCount only when no two are alike.
        var hashes = Enumerable.Range(1, CarArt.LevelCount)
            .Select(level => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(CarArt.Body(level).texture.Pixels)))
            .ToHashSet();
        Assert.Equal(CarArt.LevelCount, hashes.Count);
        Assert.Equal(CarArt.LevelCount, Enumerable.Range(1, CarArt.LevelCount).Select(CarArt.Paint).Distinct().Count());
        // Pins the steps in the barrel count: level 9 has one, level 10 two and level 20 three.
        Assert.Equal([1, 2, 3], new[] { 9, 10, 20 }.Select(CarArt.Barrels));
    }
}
