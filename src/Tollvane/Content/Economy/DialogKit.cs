using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Content.Economy;

/// <summary>The parts every economy dialog is made of: a canvas, the veil, plates, ribbons, labels, bars and buttons.</summary>
public static class DialogKit
{
    /// <summary>Dialogs draw above the HUD's buttons and below the loading overlay.</summary>
    public const int DialogOrder = 200;

    public static readonly Color Gold = Color.FromHex(0xFFD36B);

    public static readonly Color Pale = Color.FromHex(0xDCE6FF);

    /// <summary>A full-screen canvas holding one dialog, hidden until the dialog opens.</summary>
    public static GameObject Canvas(string name, int order = DialogOrder)
    {
        var root = new GameObject(name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<GraphicRaycaster>();
        return root;
    }

    /// <summary>The dark veil over the game; it takes every press so nothing under the dialog reacts.</summary>
    public static Image Veil(Transform parent, float alpha = 0.72f)
    {
        var veil = Rect(parent, "Veil", Vector2.Zero, Vector2.Zero);
        veil.Stretch();
        var image = veil.gameObject.AddComponent<Image>();
        image.color = new Color(0.01f, 0.02f, 0.06f, alpha);
        return image;
    }

    /// <summary>Holds a dialog's plate at the player's UI scale, about its centre, capped at what fits the screen.</summary>
    public static Transform Fitted(Image plate)
    {
        ScaleToFit.Wrap(plate.rectTransform);
        return plate.transform;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var holder = new GameObject(name);
        holder.transform.SetParent(parent, false);
        var rect = holder.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }

    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 position, Vector2 size, bool sliced = false)
    {
        var image = Rect(parent, name, position, size).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.preserveAspect = !sliced;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string content, int size, Color color, Vector2 position, Vector2 box, FontStyle style = FontStyle.Bold)
    {
        var text = Rect(parent, name, position, box).gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.fontStyle = style;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        text.outlineColor = new Color(0.02f, 0.03f, 0.1f, 0.85f);
        text.outlineWidth = size >= 30 ? 2.5f : 1.5f;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>A title ribbon across the top of a plate.</summary>
    public static Text Ribbon(Transform parent, string content, uint hex, Vector2 position, float width)
    {
        Picture(parent, "Ribbon", EconomyArt.Ribbon(hex), position, new Vector2(width, 96f), sliced: true);
        return Label(parent, "Title", content, 44, Color.white, position + new Vector2(0f, 8f), new Vector2(width - 80f, 70f));
    }

    /// <summary>A bar: its track and a fill image whose fill amount shows the share.</summary>
    public static Image Bar(Transform parent, string name, Color color, Vector2 position, float width)
    {
        Picture(parent, name + "Track", EconomyArt.BarTrack(), position, new Vector2(width, 22f), sliced: true);
        var fill = Picture(parent, name, EconomyArt.BarFill(), position, new Vector2(width - 6f, 14f));
        fill.preserveAspect = false;
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.color = color;
        return fill;
    }

    /// <summary>A glossy button with a label; returns the button (its label is the child "Label").</summary>
    public static Button Button(Transform parent, string name, string content, uint hex, Vector2 position, Vector2 size, Action onClick, int fontSize = 34)
    {
        var rect = Rect(parent, name, position, size);
        var image = rect.gameObject.AddComponent<Image>();
        image.sprite = EconomyArt.Button(hex);
        image.type = ImageType.Sliced;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        Label(rect.transform, "Label", content, fontSize, Color.white, new Vector2(0f, 3f), size - new Vector2(16f, 8f));
        return button;
    }

    public static Text? LabelOf(Button button) => button.transform.Find("Label")?.GetComponent<Text>();

    /// <summary>A vertical list that scrolls inside a masked viewport; rows added to the content stack from the top.</summary>
    public static ScrollRect ScrollList(Transform parent, Vector2 position, Vector2 size, float rowHeight, float spacing)
    {
        var viewport = Rect(parent, "Viewport", position, size);
        viewport.gameObject.AddComponent<RectMask2D>();
        viewport.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.01f);
        var content = Rect(viewport.transform, "Content", Vector2.Zero, new Vector2(size.X, rowHeight));
        content.anchorMin = new Vector2(0.5f, 1f);
        content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.padding = new RectOffset(0, 0, 6, 6);
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        return scroll;
    }
}
