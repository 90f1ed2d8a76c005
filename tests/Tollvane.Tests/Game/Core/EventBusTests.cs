/*
 * Tests the dispatchers that pass game actions and mission events to subscribers, first on a
 * dispatcher directly and then through the extension methods that look one up in the scene.
 * Subscribers made by Recorder append name:parameter to one shared list, so each check covers who
 * was called, with what and in which order. Registering and removing return the dispatcher, which
 * lets calls be chained. A null result from an extension method means that nothing was delivered
 * or registered.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;

namespace Tollvane.Tests.Game.Core;

[Collection(StaticStateCollection.Name)]
public sealed class EventBusTests : IDisposable
{
    private const ActionEnums.ActionID Coins = ActionEnums.ActionID.RefreshUICoins;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = [];
    private readonly ActionEventDispatcher _bus;

    public EventBusTests() => _bus = new GameObject("Buses").AddComponent<ActionEventDispatcher>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each call makes a new delegate that is not equal to an earlier one with the same name. A
    /// test that removes a subscriber must therefore keep the delegate it registered.
    /// </summary>
    private Action<object?> Recorder(string name) => parameter => _calls.Add($"{name}:{parameter}");

    [Fact]
    public void A_post_without_subscribers_does_nothing_and_an_emptied_key_goes_on_the_next_post()
    {
        _bus.PostEvent(Coins, null);
        Assert.False(_bus.HasKey(Coins));

        var hud = Recorder("hud");
        // Removing the last subscriber leaves the key behind with an empty list.
        _bus.RegisterEvent(Coins, hud).RemoveEvent(Coins, hud);
        Assert.True(_bus.HasKey(Coins)); // an empty entry stays until a post finds it

        _bus.PostEvent(Coins, null);
        Assert.False(_bus.HasKey(Coins));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Registering_twice_runs_twice_and_removing_once_leaves_one()
    {
        var hud = Recorder("hud");
        _bus.RegisterEvent(Coins, hud).RegisterEvent(Coins, Recorder("shop")).RegisterEvent(Coins, hud);

        _bus.PostEvent(Coins, 7);
        Assert.Equal(["hud:7", "shop:7", "hud:7"], _calls);

        _calls.Clear();
        // The later of the two registrations goes: hud, shop, hud becomes hud, shop. Dropping the
        // first would leave shop ahead of hud.
        _bus.RemoveEvent(Coins, hud).PostEvent(Coins, 8);
        Assert.Equal(["hud:8", "shop:8"], _calls);
    }

    [Fact]
    public void Changes_made_inside_a_callback_take_effect_from_the_next_post()
    {
        var late = Recorder("late");
        Action<object?> second = Recorder("second");
        // A post works on the subscribers as they were when it began. During the first post, late
        // is added but not called, and second is removed but still runs. In the second post, first
        // adds late once more, yet late runs only once, for the earlier registration.
        _bus.RegisterEvent(Coins, _ =>
        {
            _calls.Add("first");
            _bus.RegisterEvent(Coins, late).RemoveEvent(Coins, second);
        });
        _bus.RegisterEvent(Coins, second);

        _bus.PostEvent(Coins, 1);
        Assert.Equal(["first", "second:1"], _calls);

        _calls.Clear();
        _bus.PostEvent(Coins, 2);
        Assert.Equal(["first", "late:2"], _calls);
    }

    [Fact]
    public void A_callback_may_post_another_action()
    {
        _bus.RegisterEvent(ActionEnums.ActionID.RefreshUIDiamonds, Recorder("diamonds"));
        // The inner post runs while the outer one is still going, so posting must not depend on
        // state that a nested call would overwrite.
        _bus.RegisterEvent(Coins, p => _bus.PostEvent(ActionEnums.ActionID.RefreshUIDiamonds, p));

        _bus.PostEvent(Coins, true);

        Assert.Equal(["diamonds:True"], _calls);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_with_its_key_and_stops_neither_the_others_nor_the_poster()
    {
        _bus.RegisterEvent(Coins, Recorder("before"));
        // The throwing subscriber stands between two recorders, to show that those before and
        // after it both run and that PostEvent returns normally.
        _bus.RegisterEvent(Coins, _ => throw new InvalidOperationException("broken view"));
        _bus.RegisterEvent(Coins, Recorder("after"));

        _bus.PostEvent(Coins, 3);

        Assert.Equal(["before:3", "after:3"], _calls);
        var line = Assert.Single(_host.LogSink.Messages(LogLevel.Error));
        // The log names the key by its text form, refresh_ui_coins, and not by the enum member.
        Assert.Contains("'refresh_ui_coins'", line);
        Assert.Contains("broken view", line);
    }

    [Fact]
    public void Entry_points_go_through_the_scene_dispatcher_and_do_nothing_without_one()
    {
        Assert.Same(_bus, this.RegisterActionEvent(Coins, Recorder("hud")));
        this.PostActionEvent(Coins, 5);
        Assert.Equal(["hud:5"], _calls);

        // DestroyImmediate takes effect at once, so the lookup on the next line already finds no
        // dispatcher. The name is qualified because Object alone would also match System.Object.
        Engine.Scenes.Object.DestroyImmediate(_bus.gameObject);
        Assert.Null(ActionEventDispatcher.Instance);
        // Without a dispatcher the calls return null and do not throw, so code that posts while a
        // scene is being torn down needs no check of its own.
        Assert.Null(this.PostActionEvent(Coins, 6));
        Assert.Null(this.RegisterActionEvent(Coins, Recorder("late")));
        Assert.Null(this.RemoveActionEvent(Coins, Recorder("late")));
        Assert.Equal(["hud:5"], _calls);
    }

    /// <summary>
    /// Level 3 is the first at which mission events pass. At 2 the post returns null and the
    /// subscriber is not called.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    public void Mission_events_are_dropped_below_the_mission_level(int level, bool delivered)
    {
        var missions = new GameObject("Missions").AddComponent<MissionEventDispatcher>();
        // The subscriber is registered on the dispatcher itself, so the level can only affect the
        // post.
        missions.RegisterEvent(MissionEnums.MissionId.Merge, Recorder("merge"));
        PlayerData.Level = level;

        var result = this.PostMissionEvent(MissionEnums.MissionId.Merge, 1);

        Assert.Equal(delivered, result is not null);
        Assert.Equal(delivered ? ["merge:1"] : [], _calls);
    }
}
