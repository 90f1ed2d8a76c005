using System.Diagnostics;
using Tollvane.Engine.Audio;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Backends.Raylib;
using Tollvane.Engine.Core;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Storage;
using Tollvane.Engine.Timing;
using Tollvane.Kiln;

using Tollvane.Scenes;
using Tollvane.Content.Board;
using Tollvane.Game.Config;

namespace Tollvane.App;

/// <summary>Wires the app together: folders, logs, the preference store, the scenes, the window, the loop.</summary>
public static class AppHost
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "tollvane.log";

    /// <summary>The preference store's file name in the data folder.</summary>
    public const string PreferencesFileName = "preferences.db";

    public static int Run(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        AppPaths.Configure(options.DataDirectory);
        string dataPath;
        try
        {
            dataPath = AppPaths.PersistentDataPath;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tollvane: the data folder '{options.DataDirectory ?? AppPaths.DefaultDataPath()}' cannot be created: {exception.Message}");
            return ExitCodes.BadArguments;
        }

        using var fileLog = new FileLogSink(Path.Combine(dataPath, LogFileName));
        var console = new ConsoleLogSink();
        Log.AddSink(fileLog);
        Log.AddSink(console);
        try
        {
            Log.Info($"Tollvane {Application.version} starting; data folder '{dataPath}', assets '{AppPaths.AssetsPath}'.");
            return RunGame(options, dataPath);
        }
        catch (Exception exception)
        {
            Log.Error($"Tollvane stopped on an error: {exception}");
            return ExitCodes.Failed;
        }
        finally
        {
            Log.Info("Tollvane closed.");
            Log.RemoveSink(console);
            Log.RemoveSink(fileLog);
        }
    }

    private static int RunGame(AppOptions options, string dataPath)
    {
        EngineState.Reset(new SystemClock());
        var preferencesPath = Path.Combine(dataPath, PreferencesFileName);
        if (options.Scenario is not null && File.Exists(preferencesPath))
        {
            Console.Error.WriteLine($"Tollvane: --scenario {options.Scenario} writes only into a data folder without a save, and '{dataPath}' holds one; nothing was changed. Pass a fresh --data-dir.");
            return ExitCodes.BadArguments;
        }

        using var preferences = new SqlitePreferenceStore(preferencesPath);
        Preferences.Store = preferences;
        NimbraSdkKilnBridge.Register(new KilnOptions { DataFolder = dataPath, GameCenterFile = options.GameCenterFile });
        GameScenes.Register();
        if (GameScenes.StartupError is not null && options.Headless)
        {
            // The window shows the error; without one the exit status has to say it.
            return ExitCodes.Failed;
        }

        if (options.Scenario is not null && GameScenes.StartupError is null)
        {
            if (Tollvane.Content.Combat.CombatScenario.IsKnown(options.Scenario))
            {
                Tollvane.Content.Combat.CombatScenario.Write(options.Scenario, Tollvane.Game.Config.ConfigTables.Current.LevelData);
            }
            else
            {
                Tollvane.Content.Board.BoardScenario.Write(options.Scenario, Tollvane.Game.Config.ConfigTables.Current.LevelData);
            }

            Log.Info($"Scenario '{options.Scenario}' written into '{dataPath}'.");
        }

        var frames = options.Frames ?? 0;
        var status = ExitCodes.Ok;
        if (options.Headless)
        {
            RunHeadless(frames);
        }
        else
        {
            RaylibBackend window;
            try
            {
                window = new RaylibBackend(Application.productName, options.Uncapped);
            }
            catch (InvalidOperationException exception)
            {
                // No display: a plain sentence serves the player better than a stack trace.
                Log.Error(exception.Message);
                return ExitCodes.Failed;
            }

            using var _ = window;
            window.SetIcon(WindowIcon.Paint());
            var loop = new GameLoop(window);
            FpsOverlay.Create();
            if (options.BuyPack is { } pack)
            {
                DeveloperPurchase.Create(pack);
            }
            SceneManager.LoadScene(0);
            var probe = new FrameTimeProbe(window);
            RunLoop(loop, frames, probe: probe);
            probe.Report();
            if (options.ScreenshotPath is { } shot && !window.SaveScreenshot(shot))
            {
                status = ExitCodes.Failed;
            }
        }

        preferences.Save();

        // The SDK checkpoints the final save and sends it, if the game center answers in time.
        NimbraSdkKilnBridge.ShutDown();
        return status;
    }

    private static void RunHeadless(int frames)
    {
        var platform = new HeadlessPlatform();
        var renderer = new NullBackend();
        var pace = Stopwatch.StartNew();
        var frameTicks = Stopwatch.Frequency / 60;
        var next = frameTicks;
        platform.DrawHook = () =>
        {
            FrameRenderer.Draw(renderer);

            // The real loop at the real pace: game time and wall time agree as in a window.
            var wait = next - pace.ElapsedTicks;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            }

            next = Math.Max(next + frameTicks, pace.ElapsedTicks);
        };

        var loop = new GameLoop(platform);
        Log.Info("Running headless: no window, nothing is drawn to a screen.");
        Engine.Audio.Audio.Backend = new NullAudioBackend();
        Engine.Audio.Audio.Audible();
        SceneManager.LoadScene(0);
        RunLoop(loop, frames, " headless");
    }

    // Runs the loop and reports what the frames after start-up allocated, so a leak into the frame shows in the log.
    private static void RunLoop(GameLoop loop, int frames, string mode = "", FrameTimeProbe? probe = null)
    {
        const int WarmUpFrames = 120;
        var mark = 0L;
        var clock = new Stopwatch();
        while (true)
        {
            probe?.BeginFrame();
            if (!loop.RunFrame())
            {
                break;
            }

            probe?.EndFrame(loop.FramesRun, IsGameSceneShowing());
            if (loop.FramesRun == WarmUpFrames)
            {
                mark = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
            }

            if (frames > 0 && loop.FramesRun >= frames)
            {
                loop.Quit();
            }
        }

        var measured = loop.FramesRun - WarmUpFrames;
        var perFrame = measured > 0 && mark > 0 ? (GC.GetAllocatedBytesForCurrentThread() - mark) / measured : -1;
        var fps = measured > 0 && clock.Elapsed.TotalSeconds > 0 ? measured / clock.Elapsed.TotalSeconds : 0;
        Log.Info(perFrame >= 0
            ? $"Ran {loop.FramesRun} frames{mode}; after start-up {perFrame} bytes allocated per frame, {fps:0.0} fps."
            : $"Ran {loop.FramesRun} frames{mode}.");
    }

    // The game scene is up and the loading overlay has gone: from here on a long frame is a hitch a player sees.
    private static bool IsGameSceneShowing() =>
        SceneManager.GetActiveScene().buildIndex == GameScenes.SceneDevIndex && Tollvane.Game.Core.LoadingManager.Instance is not { IsLoading: true };

}
