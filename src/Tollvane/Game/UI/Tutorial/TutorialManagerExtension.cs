using Tollvane.Game.Config.Enums;
using Tollvane.Game.State;

namespace Tollvane.Game.UI.Tutorial;

/// <summary>How the board and the HUD reach the tutorial; each call does nothing without a tutorial manager.</summary>
public static class TutorialManagerExtension
{
    public static void ExecuteTutorial(this object sender, TutorialEnums.TutorialId id) => TutorialManager.InstanceAwake()?.ExecuteTutorial(id);

    public static bool IsTutorialCompleted(this object sender, TutorialEnums.TutorialId id) =>
        (int)id < PlayerData.TutorialId.Count && PlayerData.IsTutorialCompleted((int)id);

    /// <summary>The player did <paramref name="action"/> for tutorial <paramref name="id"/>.</summary>
    public static void PostCompletedTutorial(this object sender, TutorialEnums.TutorialId id, TutorialStepAction action = TutorialStepAction.Any) =>
        TutorialManager.InstanceAwake()?.SetStateCompleted(id, action);

    public static void PostTapAnyWhere(this object sender) => TutorialManager.InstanceAwake()?.PostCompleted();

    public static void SetStateTutorial(this object sender, TutorialEnums.TutorialId id, bool isComplete)
    {
        var tutorial = TutorialManager.InstanceAwake();
        if (tutorial is null)
        {
            return;
        }

        PlayerData.SaveTutorial((int)id, isComplete);
        tutorial.IsPostCompleted = isComplete;
    }
}
