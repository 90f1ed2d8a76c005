using System.Numerics;
using Tollvane.Game.Combat;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Tests.Game.Combat;

/// <summary>Bullets leaving the view, and damage numbers when hits come faster than numbers fade.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FlightAndNumbersTests
{
    [Theory]
    [InlineData(80f)]
    [InlineData(-80f)]
    [InlineData(0f)]
    public void A_bullet_that_leaves_the_view_leaves_the_tick_list_as_it_goes_back_to_its_pool(float angle)
    {
        using var combat = new CombatHost();
        GameActionManager.Instance!.InstanceBullets(3, 0, new Vector3(0f, 2f, 0f), "Enemy", new Vector3(0f, 0f, angle));
        var bullet = BulletsManager.Instance!.iBullets.Cast<BulletsBehaviour>().Single();

        combat.RunUntil(() => !bullet.gameObject.activeSelf, 3, "the bullet flies out of view");
        combat.Host.StepFrame();

        Assert.DoesNotContain(bullet, BulletsManager.Instance.iBullets);
        Assert.False(bullet.IsRegister);
        var at = bullet.position;
        combat.Host.RunFor(0.2);
        Assert.Equal(at, bullet.position);
    }

    [Fact]
    public void Past_48_numbers_on_screen_a_new_hit_takes_over_the_oldest_number()
    {
        using var combat = new CombatHost();
        var shown = GameActionManager.Instance!;
        for (var i = 0; i < GameActionManager.MaxDamageNumbers; i++)
        {
            shown.InstanceFxTextDamage(new Vector3(0f, i * 0.1f, 0f), "n" + i);
        }

        var numbers = new List<FxTextDamage>();
        Engine.Scenes.Object.FindObjectsOfType(numbers);
        var live = numbers.Where(n => n.PoolId == PoolEnums.PoolId.FxTextDamage).ToList();
        Assert.Equal(GameActionManager.MaxDamageNumbers, live.Count);
        var oldest = live.Single(n => n.text_damage!.text == "n0");

        shown.InstanceFxTextDamage(new Vector3(1f, 1f, 0f), "newest");

        Assert.Equal("newest", oldest.text_damage!.text);
        Assert.Equal(1f, oldest.transform.position.X);
        combat.Host.RunFor(0.6);
        Engine.Scenes.Object.FindObjectsOfType(numbers);
        Assert.DoesNotContain(numbers, n => n.PoolId == PoolEnums.PoolId.FxTextDamage);
    }
}
