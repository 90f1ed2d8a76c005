using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Game.Core;

/// <summary>Null-tolerant writes to a view's optional parts: a dialog built without one of them still works.</summary>
public static class ViewParts
{
    public static void SetText(Text? target, string value)
    {
        if (target is not null)
        {
            target.text = value;
        }
    }

    public static void SetFill(Image? target, float value)
    {
        if (target is not null)
        {
            target.fillAmount = value;
        }
    }

    public static void SetShown(Transform? target, bool shown)
    {
        if (target is not null && target.gameObject.activeSelf != shown)
        {
            target.gameObject.SetActive(shown);
        }
    }

    public static void SetInteractable(Button? button, bool state)
    {
        if (button is not null)
        {
            button.interactable = state;
        }
    }
}
