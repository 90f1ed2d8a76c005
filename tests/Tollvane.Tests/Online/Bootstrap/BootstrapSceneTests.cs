/*
 * Runs the bootstrap with registered scenes in a headless engine and checks what a player would
 * see: the offline start, the stopped notice with its retry button, the loading bar, and the
 * arrival in "Scene-Dev". Each test makes its BootstrapBed before it registers or loads a scene,
 * since the bed resets the gateway and creates the host. Time moves only when a test steps frames,
 * so RunUntil steps them until a condition holds.
 */
using Tollvane.Engine.Scenes;
using Tollvane.Game.Core;
using Tollvane.Online.Bootstrap;
using Tollvane.Online.Core;
using Tollvane.Scenes;

namespace Tollvane.Tests.Online.Bootstrap;

/// <summary>The entry scene under the bootstrap: offline without an SDK, the loading bar, the notice and "Retry".</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BootstrapSceneTests
{
    [Fact]
    public void Without_an_SDK_on_the_platform_the_game_starts_offline_on_local_data()
    {
        // With recordAdapter false the host keeps its own adapter, so completion really loads
        // "Scene-Dev"; the recording adapter would only count the call.
        using var bed = new BootstrapBed(registerBridge: false, recordAdapter: false);
        GameScenes.Register();

        SceneManager.LoadScene(0);
        RunUntil(bed, () => SceneManager.GetActiveScene().name == "Scene-Dev" && LoadingManager.Instance is { IsLoading: false });

        Assert.True(bed.Host.IsBootstrapCompleted);
        Assert.True(TollvaneCloudGateway.IsCloudWriteGateOpen);
        Assert.True(bed.Logged("bootstrap_offline | no SDK bridge on this platform; starting offline"));
        // The open write gate alone must not bring a CloudFlushDriver into an offline game.
        Assert.Equal(0, Engine.Scenes.Object.FindObjectsOfType(new List<Tollvane.Game.Board.CloudFlushDriver>()));
    }

    [Fact]
    public void After_a_stop_the_overlay_says_so_and_Retry_starts_the_bootstrap_again()
    {
        using var bed = new BootstrapBed(recordAdapter: false) { InitializeThrows = true };
        GameScenes.Register();
        SceneManager.LoadScene(0);
        bed.Frames(6);

        var view = Engine.Scenes.Object.FindObjectOfType<TollvaneBootstrapLoadingView>()!;
        Assert.Equal("INIT_FAILED", bed.Host.StopReason);
        Assert.Equal("Scene-Init", SceneManager.GetActiveScene().name);
        Assert.True(view._StoppedRoot!.activeSelf);
        Assert.False(view._ProgressRoot!.activeSelf);
        Assert.Equal(1f, LoadingManager.Instance!.Alpha);

        // The scripted bridge reads this flag on each "initialize", so clearing it is enough for
        // the next attempt to succeed.
        bed.InitializeThrows = false;
        view._RetryButton!.onClick.Invoke();
        bed.Frames(4);
        Assert.False(view._StoppedRoot.activeSelf);
        Assert.True(view._ProgressRoot.activeSelf);

        bed.Emit("BootstrapProgress", "{\"stage\":\"sync\",\"progress\":0.7,\"statusKey\":\"kiln_syncing\"}");
        bed.Frames(30);
        Assert.Equal("Syncing your save…", view._StatusText!.text);
        // Thirty frames are half a second; the shown bar may still be short of the reported 0.7
        // but must not pass it.
        Assert.InRange(view.ShownProgress, 0.6f, 0.7f);

        bed.Emit("BootstrapReady", "{\"userId\":\"u\"}");
        RunUntil(bed, () => SceneManager.GetActiveScene().name == "Scene-Dev" && LoadingManager.Instance is { IsLoading: false });
        Assert.False(LoadingManager.Instance!._Overlay!.activeSelf);
    }

    [Fact]
    public void Entering_the_game_when_it_is_already_the_active_scene_loads_nothing()
    {
        using var bed = new BootstrapBed(registerBridge: false);
        // The marker object makes a reload visible: loading the scene again would destroy this
        // instance.
        SceneManager.RegisterScene("Scene-Dev", 1, static _ => new GameObject("marker").SetActive(true));
        SceneManager.LoadScene("Scene-Dev");
        bed.Frame();
        var marker = GameObject.Find("marker");

        new TollvaneProjectStartupAdapter().EnterProject();
        bed.Frames(2);

        Assert.NotNull(marker);
        Assert.False(marker!.IsDestroyed);
    }

    private static void RunUntil(BootstrapBed bed, Func<bool> done)
    {
        // At 1/60 s a frame, 600 frames give up after ten seconds of engine time, and the
        // condition is first checked after one frame.
        for (int frame = 0; frame < 600; frame++)
        {
            bed.Frame();
            if (done())
            {
                return;
            }
        }

        Assert.Fail("Still in '" + SceneManager.GetActiveScene().name + "' after 600 frames.");
    }
}
