using Tollvane.Engine.Logging;
using Tollvane.Game.State;

namespace Tollvane.Game.Core;

/// <summary>
/// The "come back" notification planned while the game is in the background. A desktop has no service that
/// shows it after the game quits, so planning and cancelling are logged only.
/// </summary>
public static class RetentionNotification
{
    /// <summary>True between <see cref="Schedule"/> and <see cref="Cancel"/>.</summary>
    public static bool IsScheduled { get; private set; }

    /// <summary>Plans the notification <see cref="Contains.time_to_push"/> seconds ahead, when notifications are on.</summary>
    public static void Schedule()
    {
        if (!Contains.IsNotificationOn)
        {
            return;
        }

        IsScheduled = true;
        Log.Info($"Retention notification planned in {Contains.time_to_push} s");
    }

    public static void Cancel()
    {
        if (!IsScheduled)
        {
            return;
        }

        IsScheduled = false;
        Log.Info("Retention notification cancelled");
    }
}
