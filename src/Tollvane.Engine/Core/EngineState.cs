using Tollvane.Engine.Inputs;
using Tollvane.Engine.Physics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Routines;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.Tweens;

namespace Tollvane.Engine.Core;

/// <summary>
/// Puts every piece of process-wide engine state back to its start (scenes, objects, routines, tweens, physics,
/// input, cameras, time). Tests call it between runs; other engine parts add their own reset with
/// <see cref="AddResetHandler"/>.
/// </summary>
public static class EngineState
{
    private static readonly List<Action> s_handlers = [];

    /// <summary>Adds a reset step run by every <see cref="Reset"/>; adding the same one twice keeps one.</summary>
    public static void AddResetHandler(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!s_handlers.Contains(handler))
        {
            s_handlers.Add(handler);
        }
    }

    /// <summary>Forgets every object and routine without calling into them, and restarts time on <paramref name="clock"/>.</summary>
    public static void Reset(IClock clock)
    {
        SceneManager.Reset();
        World.Reset();
        RoutineScheduler.Reset();
        TweenRunner.Reset();
        Physics2D.Reset();
        Input.Reset();
        Camera.Reset();
        Screen.Reset();
        Application.Reset();
        EngineErrors.ClearSubscribers();
        Time.Reset(clock);
        Time.maximumDeltaTime = 1f / 3f;
        foreach (var handler in s_handlers)
        {
            handler();
        }
    }
}
