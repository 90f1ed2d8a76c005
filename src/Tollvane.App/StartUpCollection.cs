using System.Diagnostics;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Core;
using Tollvane.Scenes;

namespace Tollvane.App;

/// <summary>
/// Collects the whole heap as the loading overlay begins to uncover a freshly built game scene. Everything the
/// start-up built and keeps (tables, the scene, its pools: about ten megabytes) otherwise waits in the young
/// generations until the first ephemeral collection in play, which then copies all of it at once: a pause of 20 to
/// 30 ms a minute or two into the game. Collected here, it is in the oldest generation before the player sees a
/// frame, and collections in play find only the frames' few short-lived objects.
/// </summary>
internal sealed class StartUpCollection
{
    private bool _covered;

    /// <summary>
    /// Called after each frame: collects on the first frame of the overlay's fade from fully covering to showing the
    /// game scene, once for each load of it (a sign-out or a restart builds the scene again). A load the overlay
    /// never covered collects nothing: the player would see the pause.
    /// </summary>
    public void AfterFrame()
    {
        if (LoadingManager.Instance is not { IsLoading: true } loading)
        {
            _covered = false;
            return;
        }

        if (loading.Alpha >= 1f)
        {
            _covered = true;
            return;
        }

        if (!_covered || SceneManager.GetActiveScene().buildIndex != GameScenes.SceneDevIndex)
        {
            return;
        }

        _covered = false;
        var before = GC.GetTotalPauseDuration();
        var started = Stopwatch.GetTimestamp();
        // One collection moves each survivor up a single generation: the second takes what the first moved out of
        // the youngest one on to the oldest.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var took = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var last = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        var young = last.GenerationInfo[0].SizeAfterBytes + last.GenerationInfo[1].SizeAfterBytes;
        Log.Info($"Start-up collection behind the loading overlay: {took:0.0} ms ({(GC.GetTotalPauseDuration() - before).TotalMilliseconds:0.0} ms paused), "
            + $"heap {last.HeapSizeBytes / 1048576.0:0.0} MB, {young / 1024.0:0} KB left in the young generations.");
    }
}
