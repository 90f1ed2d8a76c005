/*
 * Runs the idle hints as one endless routine that shares _TutorialId with the rest of the
 * tutorial. While another tutorial holds the id it waits frame by frame; otherwise it counts idle
 * seconds in _TimeRecall, then takes the id itself, plays one hint to its end and gives the id
 * back. It ends for good once IsAutoTutorials is found off.
 */
using System.Collections;
using Tollvane.Engine.Randomness;
using Tollvane.Engine.Routines;
using Tollvane.Game.Config.Enums;

namespace Tollvane.Game.UI.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>After <see cref="_TimeForRecallBack"/> seconds without a touch, the hand shows a buy or a merge.</summary>
    private IEnumerator RecallHints()
    {
        while (true)
        {
            while (_TutorialId != TutorialEnums.TutorialId.None)
            {
                yield return null;
            }

            if (!IsAutoTutorials)
            {
                yield break;
            }

            // One pass is one second, and the count goes up before the wait. With a limit of 5,
            // the fifth pass reaches 5 after four waits and goes on to the hint.
            _TimeRecall += 1f;
            if (_TimeRecall < _TimeForRecallBack)
            {
                yield return Wait.Seconds(1.0f);
                continue;
            }

            _TimeRecall = 0f;
            if (_TutorialId != TutorialEnums.TutorialId.None)
            {
                yield return Wait.Seconds(1.0f);
                continue;
            }

            // Rolls of 0 and 3 both fall to the default, so the buy hint has more chances than the
            // merge or the spin hint.
            switch (Rng.Range(0, 4))
            {
                case 1:
                    _TutorialId = TutorialEnums.TutorialId.HowToMerge;
                    yield return MergeStep(locked: false);
                    break;
                case 2:
                    _TutorialId = TutorialEnums.TutorialId.HowToSpin;
                    yield return SpinHint();
                    break;
                default:
                    _TutorialId = TutorialEnums.TutorialId.HowToTouchBox;
                    yield return BuyCarStep(locked: false);
                    break;
            }

            // Without this reset the loop at the top would take the finished hint for a running
            // tutorial and wait on it.
            _TutorialId = TutorialEnums.TutorialId.None;
            yield return Wait.Seconds(1.0f);
        }
    }
}
