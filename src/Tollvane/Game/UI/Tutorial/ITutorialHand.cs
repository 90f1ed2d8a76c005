namespace Tollvane.Game.UI.Tutorial;

/// <summary>The hand's look: a press that squeezes, or the plain hand that glides.</summary>
public interface ITutorialHand
{
    void PlayPress();

    void PlayNormal();
}
