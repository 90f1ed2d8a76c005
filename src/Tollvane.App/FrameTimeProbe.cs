using System.Diagnostics;
using Tollvane.Engine.Backends.Raylib;
using Tollvane.Engine.Logging;

namespace Tollvane.App;

/// <summary>
/// Watches the window's frames once the game scene is up: any frame longer than <see cref="HitchMilliseconds"/> is
/// logged with where its time went (the update, drawing, first-use uploads, presenting, a garbage collection),
/// so a hitch a player would see has a cause in the log.
/// </summary>
internal sealed class FrameTimeProbe(RaylibBackend window)
{
    /// <summary>Frames longer than this are hitches: a frame and a half at 60 frames a second.</summary>
    public const double HitchMilliseconds = 25.0;

    private readonly int[] _collections = new int[3];
    private readonly int[] _watchedCollections = new int[3];
    private double _watchedPause;
    private double _longestPause;
    private long _frameStart;
    private TimeSpan _pausedBefore;

    public int FramesWatched { get; private set; }

    public int Hitches { get; private set; }

    /// <summary>Textures and glyph atlases built while the game was up: each one is a first-use cost a player may see.</summary>
    public int LateUploads { get; private set; }

    private string _firstLateUploads = string.Empty;

    private double _redrawnShares;

    public double LongestMilliseconds { get; private set; }

    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _pausedBefore = GC.GetTotalPauseDuration();
        for (var generation = 0; generation < _collections.Length; generation++)
        {
            _collections[generation] = GC.CollectionCount(generation);
        }
    }

    /// <summary>Ends the frame begun last; <paramref name="loaded"/> says whether the game scene was up and showing.</summary>
    public void EndFrame(int frame, bool loaded)
    {
        var total = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;

        // In the background the window draws at a slower pace on purpose, and minimised not at all.
        if (!loaded || !window.IsFocused)
        {
            return;
        }

        FramesWatched++;
        CountCollections();
        _redrawnShares += window.Stats.RedrawnShare;
        LongestMilliseconds = Math.Max(LongestMilliseconds, total);
        if (window.Stats.Uploads > 0)
        {
            if (LateUploads == 0)
            {
                _firstLateUploads = window.Stats.UploadNames;
            }

            LateUploads += window.Stats.Uploads;

            // Names what the warm-up behind the loading overlay missed, so it can be built there instead.
            Log.Warning($"Frame {frame} uploaded after loading: {window.Stats.UploadNames}.");
        }

        if (total <= HitchMilliseconds)
        {
            return;
        }

        Hitches++;
        var draw = window.LastDrawSeconds * 1000.0;
        var present = window.LastPresentSeconds * 1000.0;
        var update = Math.Max(0.0, total - draw - present);
        var stats = window.Stats;
        var uploads = stats.UploadSeconds * 1000.0;
        var collected = CollectedGeneration();
        var paused = (GC.GetTotalPauseDuration() - _pausedBefore).TotalMilliseconds;
        Log.Warning($"Frame {frame} took {total:0.0} ms: {Cause(total, update, draw - uploads, uploads, present, collected, paused, stats)}; "
            + $"update {update:0.0} ms, draw {draw:0.0} ms ({stats.Draws} draws in {stats.Batches} batches, {stats.Uploads} uploads in {uploads:0.0} ms), "
            + $"present {present:0.0} ms{(collected >= 0 ? ", " + Collection(collected, paused) : string.Empty)}.");
    }

    public void Report() => Log.Info(
        $"Frame times after loading: {FramesWatched} frames, {Hitches} over {HitchMilliseconds:0} ms, the longest {LongestMilliseconds:0.0} ms; "
        + $"{LateUploads} uploads after loading{(LateUploads > 0 ? $" (first: {_firstLateUploads})" : string.Empty)}; "
        + $"the last frame made {window.Stats.Draws} draws in {window.Stats.Batches} batches; "
        + $"on average a frame painted {(FramesWatched > 0 ? _redrawnShares * 100.0 / FramesWatched : 0):0} % of the view again; "
        + $"{_watchedCollections[0]} collections ({_watchedCollections[1]} reaching generation 1, {_watchedCollections[2]} generation 2), "
        + $"paused {_watchedPause:0.0} ms in all, at most {_longestPause:0.0} ms in a frame.");

    // A generation's count includes the older generations' collections.
    private void CountCollections()
    {
        for (var generation = 0; generation < _collections.Length; generation++)
        {
            _watchedCollections[generation] += GC.CollectionCount(generation) - _collections[generation];
        }

        var paused = (GC.GetTotalPauseDuration() - _pausedBefore).TotalMilliseconds;
        _watchedPause += paused;
        _longestPause = Math.Max(_longestPause, paused);
    }

    private int CollectedGeneration()
    {
        for (var generation = _collections.Length - 1; generation >= 0; generation--)
        {
            if (GC.CollectionCount(generation) != _collections[generation])
            {
                return generation;
            }
        }

        return -1;
    }

    // What the runtime says of the frame's collections: its own pause, apart from the rest of the frame's work, and
    // what the last one kept (a large survivor set, pinned buffers or finalisers make a pause long for its size).
    private string Collection(int generation, double paused)
    {
        var collections = 0;
        for (var g = 0; g < _collections.Length; g++)
        {
            collections = Math.Max(collections, GC.CollectionCount(g) - _collections[g]);
        }

        var last = GC.GetGCMemoryInfo(GCKind.Any);
        var into = Math.Min(generation + 1, GC.MaxGeneration);
        return $"a generation {generation} collection ({collections} in the frame, {(last.Concurrent ? "background" : "blocking")}) "
            + $"paused the game {paused:0.0} ms: promoted {last.PromotedBytes / 1024.0:0} KB, generation {into} "
            + $"{last.GenerationInfo[into].SizeAfterBytes / 1024.0:0} KB after, heap {last.HeapSizeBytes / 1048576.0:0.0} MB, {last.PinnedObjectsCount} pinned, "
            + $"{last.FinalizationPendingCount} awaiting finalisers{(last.Compacted ? ", compacted" : string.Empty)}";
    }

    // A collection is the cause only when the runtime's own pause is most of the frame; otherwise the step that
    // took longest is, and the collection is named beside it.
    private static string Cause(
        double total, double update, double drawing, double uploads, double present, int collected, double paused, FrameStats stats)
    {
        var largest = Math.Max(Math.Max(update, drawing), Math.Max(uploads, present));
        if (largest == uploads && stats.Uploads > 0)
        {
            return $"first-use uploads ({stats.UploadNames})";
        }

        if (collected >= 0 && paused * 2 >= total)
        {
            return $"a generation {collected} garbage collection";
        }

        return largest == update ? "the update" : largest == drawing ? "drawing" : "presenting (the window system or the GPU)";
    }
}
