namespace Tollvane.Game.UI.Tutorial;

/// <summary>What a step-completion report says the player did; a locked step ends only on the deed it asks for.</summary>
public enum TutorialStepAction
{
    /// <summary>Some deed the report does not name.</summary>
    Any = 0,
    TapItem = 1,
    TapBox = 2,
    Merge = 3,
    QuickBuy = 4,
    OpenPage = 5,
}
