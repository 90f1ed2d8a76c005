/*
 * Builds UI objects in code on top of UiParts. Canvas makes a root object, and the other builders
 * hang their piece under the transform they are given, so a screen starts with its canvas and
 * works inwards. Box, Card and Button share the one white sprite from Round and differ only in
 * color and size.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Kiln.Ui;

/// <summary>Builders for the SDK's screens: canvases, cards, labels and buttons on a 720 x 1280 canvas.</summary>
internal static class KilnUiKit
{
    /// <summary>
    /// Filled by the first Round call, so later boxes reuse one sprite instead of painting again.
    /// </summary>
    private static Sprite? s_round;

    /// <summary>A white rounded box that nine-slices to any size.</summary>
    public static Sprite Round()
    {
        if (s_round is { } cached)
        {
            return cached;
        }

        var painter = new Painter(64, 64);
        painter.FillRoundedRect(0f, 0f, 64f, 64f, 22f, Engine.Rendering.Fill.Solid(Color.white));
        // The 24-pixel border is wider than the 22-pixel corner radius, so the curves stay
        // unstretched and only the middle 16 pixels grow.
        return s_round = painter.ToSprite("kiln-round", 100f, border: new Vector4(24f, 24f, 24f, 24f));
    }

    public static GameObject Canvas(Transform parent, string name, int sortingOrder)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        UiParts.ScreenCanvas(go, sortingOrder);
        return go;
    }

    public static Image Fill(Transform parent, string name, Color color) => UiParts.Fill(parent, name, color);

    public static Image Box(Transform parent, string name, Vector2 position, Vector2 size, Color color, bool blocks = true) =>
        UiParts.Box(parent, name, Round(), color, position, size, blocks);

    /// <summary>A card with a lighter rim, as the game's dialogs have.</summary>
    public static Transform Card(Transform parent, Vector2 position, Vector2 size)
    {
        // Eight units larger than the card both ways, which shows as a 4-unit rim around a centred
        // card.
        Box(parent, "CardEdge", position, size + new Vector2(8f, 8f), KilnPalette.CardEdge);
        // Callers get the inner card, so content is placed relative to it and not to the rim.
        return Box(parent, "Card", position, size, KilnPalette.Card).transform;
    }

    public static Text Label(Transform parent, string name, string content, int size, FontStyle style, Color color, Vector2 position, Vector2 box) =>
        UiParts.Label(parent, name, content, size, style, color, position, box);

    public static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Color fill, Color textColor, Action onClick)
    {
        var image = Box(parent, name, position, size, fill);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        // The caption is a child of the box and takes its full size, so it follows the button.
        Label(image.transform, "Caption", caption, 34, FontStyle.Bold, textColor, Vector2.Zero, size);
        return button;
    }
}
