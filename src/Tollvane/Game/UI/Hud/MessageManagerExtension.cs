namespace Tollvane.Game.UI.Hud;

/// <summary>The way game and online code show a message; without a message manager nothing is shown.</summary>
public static class MessageManagerExtension
{
    public static void ShowMessage(string text) => MessageManager.InstanceAwake()?.ShowMessage(text);
}
