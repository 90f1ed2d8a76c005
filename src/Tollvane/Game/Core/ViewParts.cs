using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Game.Core;

/// <summary>Null-tolerant writes to a view's optional parts: a dialog built without one of them still works.</summary>
public static class ViewParts
{
    /// <summary>
    /// Where a screen element stands in the world, seen through the main camera: canvas units are the screen's pixels
    /// divided by the canvas scale, so world pointers (the tutorial's hand) can reach a dialog's buttons.
    /// </summary>
    public static Vector3 UiWorldPosition(Transform element)
    {
        var canvas = element.gameObject.GetComponentInParent<Canvas>();
        var camera = Camera.main;
        if (canvas is null || camera is null)
        {
            return element.position;
        }

        var p = element.position * canvas.scaleFactor;
        var world = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0f));
        return new Vector3(world.X, world.Y, 0f);
    }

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
