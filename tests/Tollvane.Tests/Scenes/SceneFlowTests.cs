/*
 * Runs the start-up and scene changes on a headless host, one frame at a time. The constructor
 * registers the scenes without a native SDK; most tests then load scene 0 and call
 * RunUntilGameScene before they look at managers, overlay, pause or frame rate. Managers are
 * reached through static instances, so the gateway is reset before and after each test and the
 * class shares the static-state collection.
 */
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Core;
using Tollvane.Engine.Native;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;
using Tollvane.Game.State;
using Tollvane.Online.Core;
using Tollvane.Scenes;

namespace Tollvane.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class SceneFlowTests : IDisposable
{
    /// <summary>
    /// A fixed UTC start makes the stored time in the pause test predictable.
    /// </summary>
    private static readonly DateTime s_start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly HeadlessHost _host = new(utcStart: s_start);

    public SceneFlowTests()
    {
        // These start without an SDK on the platform, as the offline game does.
        NativeRegistry.Clear();
        // Clears gateway state that an earlier test in the same process may have left behind,
        // before any scene can use it.
        TollvaneCloudGateway.ResetForColdStart();
        GameScenes.Register();
    }

    public void Dispose()
    {
        TollvaneCloudGateway.ResetForColdStart();
        _host.Dispose();
    }

    [Fact]
    public void The_entry_scene_reaches_the_game_scene_with_each_manager_once()
    {
        SceneManager.LoadScene(0);
        RunUntilGameScene();

        Assert.Null(GameScenes.StartupError);
        // Counting live objects reveals a duplicate that reading the static Instance would hide.
        Assert.Equal(1, Count<ApplicationManager>());
        Assert.Equal(1, Count<GameData>());
        Assert.Equal(1, Count<ActionEventDispatcher>());
        Assert.Equal(1, Count<MissionEventDispatcher>());
        Assert.Equal(1, Count<TimeManager>());
        Assert.Equal(1, Count<LoadingManager>());
        Assert.Equal(0, Count<GameInstance>());
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
        Assert.Equal(50, GameConfig._MaxLevel);
        Assert.Equal(10, Contains.ExpNeedReach); // level 1 of a fresh player
        Assert.True(ApplicationManager.IsGameReady); // the board has finished its start-up
        Assert.NotNull(GameData.Instance!.WaveEnemyDataGroup);
    }

    /// <summary>
    /// Only the first row, with both flags on, gives an opaque overlay (alpha 1) at the begin
    /// callback and a load of at least one second. Turning either flag off gives alpha 0 and no
    /// least time. The end callback sees alpha 0 in all three rows.
    /// </summary>
    [Theory]
    [InlineData(true, true, "begin 1 Scene-Dev", "end 0 Scene-Empty", 1.0)]
    [InlineData(false, true, "begin 0 Scene-Dev", "end 0 Scene-Empty", 0.0)]
    [InlineData(true, false, "begin 0 Scene-Dev", "end 0 Scene-Empty", 0.0)]
    public void The_overlay_covers_the_load_and_the_callbacks_run_in_order(bool isFade, bool isUseSplashScreen, string begin, string end, double leastSeconds)
    {
        SceneManager.LoadScene(0);
        RunUntilGameScene();
        var loading = LoadingManager.Instance!;
        var events = new List<string>();
        // Time is taken from the host's clock, which is also what the final check reads, so the
        // speed of the test machine does not matter.
        var started = _host.Clock.Seconds;

        // Each callback notes the alpha and active scene at the moment it runs; begin must still
        // see Scene-Dev, which places it before the switch.
        loading.RegisterEvent(() => events.Add($"begin {loading.Alpha} {SceneManager.GetActiveScene().name}"),
            () => events.Add($"end {loading.Alpha} {SceneManager.GetActiveScene().name}"));
        loading.Execute("Scene-Empty", isFade, isUseSplashScreen, "Loading");
        Assert.True(loading._Overlay!.activeSelf);
        Assert.Equal("Loading", loading.UILoadingInformation!.text);
        // The bound of 600 frames turns a load that never ends into a failed assertion instead of
        // a hang.
        for (var frame = 0; frame < 600 && loading.IsLoading; frame++)
        {
            _host.StepFrame();
        }

        Assert.Equal([begin, end], events);
        Assert.False(loading._Overlay.activeSelf);
        Assert.True(_host.Clock.Seconds - started >= leastSeconds);
    }

    [Fact]
    public void Without_a_loading_manager_the_scene_loads_at_once_between_the_callbacks()
    {
        var events = new List<string>();

        // Scene 0 was never loaded here, so no loading manager exists. No frame is stepped either,
        // so both callbacks and the load must happen inside this call.
        var manager = LoadingManagerExtension.ExecuteLoading(SceneEnums.SceneID.SceneEmpty, () => events.Add("start"), () => events.Add("end " + SceneManager.GetActiveScene().name));

        Assert.Null(manager);
        Assert.Equal(["start", "end Scene-Empty"], events);
    }

    [Fact]
    public void A_reloaded_game_scene_brings_new_managers()
    {
        SceneManager.LoadScene(0);
        RunUntilGameScene();
        var first = ApplicationManager.Instance;

        // Loads directly by name, past the loading manager, and gives the engine one frame to
        // exchange the objects.
        SceneManager.LoadScene("Scene-Dev");
        _host.StepFrame();

        Assert.NotNull(ApplicationManager.InstanceAwake());
        Assert.NotSame(first, ApplicationManager.Instance);
        // The old reference is still a valid managed object, so its destroyed state can be read
        // after the scene is gone.
        Assert.True(first!.IsDestroyed);
        Assert.Equal(1, Count<ApplicationManager>());
    }

    [Fact]
    public void Pausing_saves_the_last_online_time_and_freezes_game_time()
    {
        SceneManager.LoadScene(0);
        RunUntilGameScene();
        // Sets an absolute time, overriding what the start-up frames added: 12:00 plus three
        // minutes gives the 12:03:00 expected below.
        _host.Clock.UtcNow = s_start.AddMinutes(3);

        // No frame follows, so saving, freezing and scheduling must all happen within the pause
        // call.
        _host.SetPaused(true);

        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("05/01/2026 12:03:00", Preferences.GetString(PlayerData.KeyTimeOnline));
        Assert.True(RetentionNotification.IsScheduled);

        _host.SetPaused(false);

        Assert.Equal(1f, Time.timeScale);
        Assert.False(RetentionNotification.IsScheduled);
    }

    [Fact]
    public void The_battery_saver_halves_the_frame_rate()
    {
        // Has to be set before the load, because the frame rate is chosen during start-up: 30 here
        // against 60 in the first test.
        Contains.IsBatteryOn = true;
        SceneManager.LoadScene(0);
        RunUntilGameScene();

        Assert.Equal(30, Application.targetFrameRate);
    }

    /// <summary>
    /// Steps frames until the game scene is usable, and fails with the name of the scene it is
    /// stuck in after 600 frames.
    /// </summary>
    private void RunUntilGameScene()
    {
        for (var frame = 0; frame < 600; frame++)
        {
            _host.StepFrame();
            // The active scene alone is not enough, since the loading manager may still be busy;
            // the pattern also fails while Instance is null.
            if (SceneManager.GetActiveScene().name == "Scene-Dev" && LoadingManager.Instance is { IsLoading: false })
            {
                return;
            }
        }

        Assert.Fail($"Still in '{SceneManager.GetActiveScene().name}' after 600 frames.");
    }

    /// <summary>
    /// The search fills the list and returns the number found; the list itself is thrown away.
    /// </summary>
    private static int Count<T>() where T : class => Engine.Scenes.Object.FindObjectsOfType(new List<T>());
}
