/*
 * Covers what GameActionManager puts on screen: the bullets it fires and the damage numbers it
 * shows. Each test builds a CombatHost without starting the waves, makes its objects through the
 * manager, and finds them in the bullet list or by a scene search. Time is then run on to see them
 * go back to their pools or fade.
 */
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
        // Fired by hand on a board without cars, so this is the one bullet in the list and Single
        // can pick it out.
        GameActionManager.Instance!.InstanceBullets(3, 0, new Vector3(0f, 2f, 0f), "Enemy", new Vector3(0f, 0f, angle));
        var bullet = BulletsManager.Instance!.iBullets.Cast<BulletsBehaviour>().Single();

        combat.RunUntil(() => !bullet.gameObject.activeSelf, 3, "the bullet flies out of view");
        combat.Host.StepFrame();

        Assert.DoesNotContain(bullet, BulletsManager.Instance.iBullets);
        Assert.False(bullet.IsRegister);
        // A bullet that was still ticked would go on moving while parked, so an unchanged position
        // shows it has really left.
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
            // The index in the text lets the oldest number, n0, be found again below.
            shown.InstanceFxTextDamage(new Vector3(0f, i * 0.1f, 0f), "n" + i);
        }

        var numbers = new List<FxTextDamage>();
        Engine.Scenes.Object.FindObjectsOfType(numbers);
        // Without includeInactive the search leaves out parked numbers. The pool id is needed as
        // well, because critical hits show the same class from another pool.
        var live = numbers.Where(n => n.PoolId == PoolEnums.PoolId.FxTextDamage).ToList();
        Assert.Equal(GameActionManager.MaxDamageNumbers, live.Count);
        var oldest = live.Single(n => n.text_damage!.text == "n0");

        shown.InstanceFxTextDamage(new Vector3(1f, 1f, 0f), "newest");

        // This reference was taken before the new hit, so finding the new text in it proves the
        // object was taken over, not joined by a 49th.
        Assert.Equal("newest", oldest.text_damage!.text);
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 0f), oldest.transform.position) < 1f, $"the newest number at {oldest.transform.position}");
        combat.Host.RunFor(0.6);
        Engine.Scenes.Object.FindObjectsOfType(numbers);
        Assert.DoesNotContain(numbers, n => n.PoolId == PoolEnums.PoolId.FxTextDamage);
    }

    [Fact]
    public void Hits_landing_together_at_the_kerb_show_numbers_side_by_side_between_the_kerbs_that_fade_as_they_rise()
    {
        using var combat = new CombatHost();
        var shown = GameActionManager.Instance!;
        var road = combat.Game.XPosition_Range_Road;
        Assert.True(road.Y < combat.Game.XPosition_Range_Camera.Y, $"the road ends at {road.Y}, the view at {combat.Game.XPosition_Range_Camera.Y}");
        // Numbers have to stay under the lower of these two lines. The hit is put just inside both
        // the right kerb and this ceiling, where there is least room to spread six numbers.
        var ceiling = MathF.Min(combat.Game.YPosition_Range_Camera.Y, combat.Game.YPosition_Hit_Ceiling);
        var hit = new Vector3(road.Y - 0.1f, ceiling - 0.2f, 0f);
        for (var i = 0; i < 6; i++)
        {
            shown.InstanceFxCritTextDamage(hit, "4.73K");
        }

        var numbers = new List<FxTextDamage>();
        Engine.Scenes.Object.FindObjectsOfType(numbers);
        var live = numbers.Where(n => n.PoolId == PoolEnums.PoolId.FxTextCritDamage).ToList();
        Assert.Equal(6, live.Count);
        Assert.Equal(6, live.Select(n => n.transform.position).Distinct().Count());
        foreach (var number in live)
        {
            // A character is taken as 0.6 of characterSize wide, so half the text is 0.3 per
            // character: 1.5 times characterSize for the five characters of 4.73K.
            var halfWidth = number.text_damage!.text.Length * number.text_damage.characterSize * 0.3f;
            Assert.True(number.transform.position.X + halfWidth <= road.Y, $"a number at {number.transform.position} runs past the right kerb");
            // Rise is added because the number climbs that far after it is placed, and its end
            // point has to fit too.
            Assert.True(number.transform.position.Y + FxTextDamage.Rise <= ceiling, $"a number at {number.transform.position} rises under the strip");
        }

        combat.Host.RunFor(0.2);
        // Fully opaque at 0.2 s and partly faded at 0.4 s, so the fade has to begin between the
        // two checks or just at the first.
        Assert.All(live, n => Assert.Equal(1f, n.text_damage!.alpha));
        combat.Host.RunFor(0.2);
        Assert.All(live, n => Assert.InRange(n.text_damage!.alpha, 0.05f, 0.8f));
    }
}
