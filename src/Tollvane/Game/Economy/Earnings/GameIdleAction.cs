using System.Collections;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Routines;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Core;

namespace Tollvane.Game.Economy.Earnings;

/// <summary>The production cycles: one routine per registered car, paying once per cycle.</summary>
public sealed class GameIdleAction : Singleton<GameIdleAction>
{
    public const float TalkChance = 0.25f;

    public List<IIdle> idle_object = new(24);

    public List<RoutineHandle> handle_idle_enumerator = new(24);

    /// <summary>Starts the cycles of <paramref name="idle"/>, one every <paramref name="time"/> seconds; a second call does nothing.</summary>
    public void RegisterIdle(IIdle idle, float time)
    {
        ArgumentNullException.ThrowIfNull(idle);
        if (idle_object.Contains(idle))
        {
            return;
        }

        idle_object.Add(idle);
        handle_idle_enumerator.Add(StartRoutine(Cycle(idle, time)));
    }

    public void UnRegisterIdle(IIdle idle)
    {
        var index = idle_object.IndexOf(idle);
        if (index < 0)
        {
            return;
        }

        handle_idle_enumerator[index].Stop();
        idle_object.RemoveAt(index);
        handle_idle_enumerator.RemoveAt(index);
    }

    private static IEnumerator Cycle(IIdle idle, float time)
    {
        // A random start staggers the cars, so a full board does not pay in one burst.
        yield return Wait.Seconds(Rng.Value);
        while (!idle.IsStop())
        {
            yield return Wait.Seconds(time);
            idle.EarnCoins();
            SoundManager.PlaySound(AudioEnums.SoundId.TapOnItem);
            if (Rng.Value < TalkChance)
            {
                SoundManager.PlaySound(AudioEnums.SoundId.ItemTouchTalk);
            }
        }
    }
}
