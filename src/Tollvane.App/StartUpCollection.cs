using System.Diagnostics;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Core;
using Tollvane.Scenes;

namespace Tollvane.App;

/// <summary>
/// Collects the whole heap once, while the loading overlay still covers the freshly built game scene. Everything the
/// start-up built and keeps (tables, the scene, its pools: about ten megabytes) otherwise waits in the young
/// generations until the first ephemeral collection in play, which then copies all of it at once: a pause of 20 to
/// 30 ms a minute or two into the game. Collected here, it is in the oldest generation before the player sees a
/// frame, and collections in play find only the frames' few short-lived objects.
/// </summary>
internal sealed class StartUpCollection
{
    public bool Done { get; private set; }

    /// <summary>Called after each frame: collects on the first frame of the overlay's fade, and only then.</summary>
    public void AfterFrame()
    {
        if (Done || SceneManager.GetActiveScene().buildIndex != GameScenes.SceneDevIndex
            || LoadingManager.Instance is not { IsLoading: true, Alpha: < 1f })
        {
            return;
        }

        Done = true;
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
