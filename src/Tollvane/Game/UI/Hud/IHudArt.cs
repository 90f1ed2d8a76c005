using Tollvane.Engine.Rendering;

namespace Tollvane.Game.UI.Hud;

/// <summary>The pictures the HUD's dialogs show by key (a reward, a bonus, a time jump), handed over by the scene builder.</summary>
public interface IHudArt
{
    /// <summary>The picture of <paramref name="key"/>, or null for a key it does not draw.</summary>
    Sprite? Icon(string? key);
}
