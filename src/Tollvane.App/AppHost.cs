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

    private const string SaveFileExplanation =
        "Tollvane cannot open the file that keeps your progress. Nothing was changed; free some space or make the file writable, then start again.";

    public static int Run(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        AppPaths.Configure(options.DataDirectory);
        EngineState.Reset(new SystemClock());
        using var signals = QuitSignals.Register();
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        FileLogSink? fileLog = null;
        try
        {
            // The process this one replaces still holds the save and the log until it has exited.
            if (options.RestartOf is { } replaced)
            {
                AppRestartBridge.WaitForPreviousProcess(replaced);
            }

            if (!DataFolder.TryOpen(options.DataDirectory, out var dataPath, out fileLog, out var problem))
            {
                Log.Error(problem);
                return ShowStartupError(options, DataFolder.Explanation, problem);
            }

            Log.AddSink(fileLog!);
            Log.Info($"Tollvane {Application.version} starting; data folder '{dataPath}', assets '{AppPaths.AssetsPath}'.");
            if (options.RestartOf is { } previous)
            {
                Log.Info($"Started as the restart of process {previous} with: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
            }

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
            if (fileLog is not null)
            {
                Log.RemoveSink(fileLog);
                fileLog.Dispose();
            }
        }
    }

    private static int RunGame(AppOptions options, string dataPath)
    {
        var preferencesPath = Path.Combine(dataPath, PreferencesFileName);
        if (options.Scenario is not null && File.Exists(preferencesPath))
        {
            Console.Error.WriteLine($"Tollvane: --scenario {options.Scenario} writes only into a data folder without a save, and '{dataPath}' holds one; nothing was changed. Pass a fresh --data-dir.");
            return ExitCodes.BadArguments;
        }

        // The tables first: a broken one stops the start before the save is opened, let alone moved aside.
        GameScenes.Register();
        if (GameScenes.StartupError is not null)
        {
            return ShowStartupError(options);
        }

        SqlitePreferenceStore preferences;
        try
        {
            preferences = new SqlitePreferenceStore(preferencesPath);
        }
        catch (PreferenceSaveException failure)
        {
            var sentence = $"Tollvane cannot start because its save file '{failure.FilePath}' cannot be opened: {failure.Reason}";
            Log.Error(sentence);
            return ShowStartupError(options, SaveFileExplanation, sentence);
        }

        using var _ = preferences;
        Preferences.Store = preferences;
        NimbraSdkKilnBridge.Register(new KilnOptions { DataFolder = dataPath, GameCenterFile = options.GameCenterFile, GameCenterUrl = options.GameCenterUrl });
        AppRestartBridge.Register();
        Tollvane.Engine.Native.NativePlatform.CurrentActivity = options;
        if (options.SignOut)
        {
            DeveloperSignOut.Create();
        }

        if (options.Scenario is not null)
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

        var status = options.Headless
            ? RunHeadless(options.Frames ?? 0, preferences)
            : RunWindow(options, preferences);
        status = SaveOnExit(preferences, status);

        // The SDK checkpoints the final save and sends it, if the game center answers in time.
        NimbraSdkKilnBridge.ShutDown();
        return status;
    }

    // The last save of the run; one that the disk refuses has been reported, and the run says it failed.
    private static int SaveOnExit(SqlitePreferenceStore preferences, int status)
    {
        try
        {
            preferences.Save();
            return status;
        }
        catch (PreferenceSaveException failure)
        {
            Log.Error($"The last changes were not saved. {failure.Message}");
            return ExitCodes.Failed;
        }
    }

    /// <summary>
    /// The error screen in the window until it is closed (or the frames run out); without a window the exit
    /// status and the console say it. Either way the run failed.
    /// </summary>
    private static int ShowStartupError(AppOptions options, string? explanation = null, string? error = null)
    {
        if (explanation is not null && error is not null)
        {
            // The game's scenes may be registered already; the error screen takes the start in their place.
            EngineState.Reset(new SystemClock());
            GameScenes.RegisterStartupError(explanation, error);
        }

        if (!options.Headless)
        {
            RunWindow(options, null);
        }

        return ExitCodes.Failed;
    }

    private static int RunWindow(AppOptions options, SqlitePreferenceStore? preferences)
    {
        RaylibBackend window;
        try
        {
            window = new RaylibBackend(Application.productName, options.Uncapped, preferences is null ? null : WindowMemory.Read(preferences));
        }
        catch (InvalidOperationException exception)
        {
            // No display: a plain sentence serves the player better than a stack trace.
            Log.Error(exception.Message);
            return ExitCodes.Failed;
        }

        using var _ = window;
        window.SetIcon(WindowIcon.Paint());
        var report = options.AllocReport ? new AllocationReport(window) : null;
        var loop = new GameLoop(report ?? (IPlatformBackend)window);
        FpsOverlay.Create();
        if (preferences is not null)
        {
            SaveStatusOverlay.Create(preferences);
        }

        if (options.BuyPack is { } pack)
        {
            DeveloperPurchase.Create(pack);
        }

        SceneManager.LoadScene(0);
        var probe = new FrameTimeProbe(window);
        RunLoop(loop, options.Frames ?? 0, probe: probe, report: report);
        probe.Report();
        report?.Report();
        if (preferences is not null)
        {
            WindowMemory.Write(preferences, window.Placement);
        }

        return options.ScreenshotPath is { } shot && !window.SaveScreenshot(shot) ? ExitCodes.Failed : ExitCodes.Ok;
    }

    private static int RunHeadless(int frames, SqlitePreferenceStore preferences)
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
        SaveStatusOverlay.Create(preferences);
        SceneManager.LoadScene(0);
        RunLoop(loop, frames, " headless");
        return ExitCodes.Ok;
    }

    // Runs the loop and reports what the frames after start-up allocated, so a leak into the frame shows in the log.
    private static void RunLoop(GameLoop loop, int frames, string mode = "", FrameTimeProbe? probe = null, AllocationReport? report = null)
    {
        var settle = new StartUpCollection();
        const int WarmUpFrames = 120;
        var mark = 0L;
        var end = 0L;
        var elapsed = TimeSpan.Zero;
        var clock = new Stopwatch();
        while (true)
        {
            report?.BeginFrame();
            probe?.BeginFrame();
            if (!loop.RunFrame())
            {
                break;
            }

            probe?.EndFrame(loop.FramesRun, IsGameSceneShowing());
            settle.AfterFrame();
            if (loop.FramesRun == WarmUpFrames)
            {
                mark = GC.GetAllocatedBytesForCurrentThread();
                clock.Start();
                report?.StartCounting();
            }

            // Taken after each frame, so the quit (its saves and goodbyes) counts neither as the frames' bytes nor time.
            end = GC.GetAllocatedBytesForCurrentThread();
            elapsed = clock.Elapsed;
            if (frames > 0 && loop.FramesRun >= frames)
            {
                loop.Quit();
            }
        }

        var measured = loop.FramesRun - WarmUpFrames;
        var perFrame = measured > 0 && mark > 0 ? (end - mark) / measured : -1;
        var fps = measured > 0 && elapsed.TotalSeconds > 0 ? measured / elapsed.TotalSeconds : 0;
        Log.Info(perFrame >= 0
            ? $"Ran {loop.FramesRun} frames{mode}; after start-up {perFrame} bytes allocated per frame, {fps:0.0} fps."
            : $"Ran {loop.FramesRun} frames{mode}.");
    }

    // The game scene is up and the loading overlay has gone: from here on a long frame is a hitch a player sees.
    private static bool IsGameSceneShowing() =>
        SceneManager.GetActiveScene().buildIndex == GameScenes.SceneDevIndex && Tollvane.Game.Core.LoadingManager.Instance is not { IsLoading: true };

}
