/*
 * Draws one reward on the mission card: UIMissionManager calls Enable and then sets icon and text,
 * or calls Disable when the mission has no rewards, and every method writes only on a change, so
 * repeated calls cost little.
 */
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Game.Economy.Missions;

/// <summary>One reward of a mission: its icon and its amount.</summary>
public sealed class MissionReward : Behaviour
{
    public Image? icon;

    public Text? value;

    public void SetIcon(Sprite? sprite)
    {
        // Compared by reference, so another Sprite object counts as a change.
        if (icon is not null && !ReferenceEquals(icon.sprite, sprite))
        {
            icon.sprite = sprite;
        }
    }

    public void SetValue(string text)
    {
        if (value is not null && value.text != text)
        {
            value.text = text;
        }
    }

    public void Enable()
    {
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }
    }

    public void Disable()
    {
        if (gameObject.activeSelf)
        {
            gameObject.SetActive(false);
        }
    }
}
