/*
 * Gives the UI tests their scene-building and pointer helpers. The builders create a GameObject,
 * add a RectTransform and then the wanted component, and return that component for further
 * adjustment. The pointer helpers extend HeadlessHost: they set the platform's pointer state and
 * then step a frame, so a test can assert as soon as they return.
 */
using System.Numerics;
using Tollvane.Engine.Backends.Headless;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Engine.Tests.UI;

/// <summary>Builds small canvases and presses the pointer at logical screen positions (origin bottom left).</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent<RectTransform>();
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element whose centre sits at <paramref name="center"/> in screen pixels (the canvas is the screen).</summary>
    public static T Element<T>(Transform parent, string name, Vector2 center, Vector2 size)
        where T : Component, new()
    {
        var gameObject = new GameObject(name);
        gameObject.transform.SetParent(parent, false);
        var rect = gameObject.AddComponent<RectTransform>();
        // With both anchors on the parent's bottom-left corner, sizeDelta is the size itself and
        // anchoredPosition counts from that corner. Under a smaller parent, center is therefore
        // relative to that parent and not to the screen.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.sizeDelta = size;
        rect.anchoredPosition = center;
        return gameObject.AddComponent<T>();
    }

    public static Button Button(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var image = Element<Image>(parent, name, center, size);
        return image.gameObject.AddComponent<Button>();
    }

    /// <summary>A full-screen image that takes every press: the backdrop of a modal dialog.</summary>
    public static Image Backdrop(Transform parent)
    {
        var gameObject = new GameObject("Backdrop");
        gameObject.transform.SetParent(parent, false);
        gameObject.AddComponent<RectTransform>().Stretch();
        var image = gameObject.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0.5f);
        return image;
    }

    public static void Press(this HeadlessHost host, Vector2 screen)
    {
        // The pointer is moved before it is held, so the press begins at the given point, and one
        // frame takes in both changes.
        host.Platform.MovePointer(screen);
        host.Platform.SetPointerHeld(true);
        host.StepFrame();
    }

    /// <summary>
    /// Leaves the held state alone, so this acts as a drag during a press and as a hover otherwise.
    /// </summary>
    public static void MovePointer(this HeadlessHost host, Vector2 screen)
    {
        host.Platform.MovePointer(screen);
        host.StepFrame();
    }

    public static void Lift(this HeadlessHost host, Vector2 screen)
    {
        host.Platform.MovePointer(screen);
        host.Platform.SetPointerHeld(false);
        host.StepFrame();
    }

    /// <summary>
    /// Takes two frames, so the pointer is held in one and released in the next, at the same point.
    /// </summary>
    public static void Click(this HeadlessHost host, Vector2 screen)
    {
        host.Press(screen);
        host.Lift(screen);
    }
}
