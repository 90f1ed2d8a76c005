using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Scenes;

/// <summary>Small builders for the screen-space pieces of the scenes made here.</summary>
public static class SceneUi
{
    /// <summary>The deep blue behind the title and the loading overlay.</summary>
    public static readonly Color DeepBlue = Color.FromHex(0x081433);

    /// <summary>The warm gold of accents.</summary>
    public static readonly Color Gold = Color.FromHex(0xFFC857);

    private static Sprite? s_backdrop;
    private static Sprite? s_rounded;

    /// <summary>
    /// Deep blue from a lighter top to a near-black bottom, with a soft light behind the title; painted once and
    /// shared by the loading overlay and the error screen.
    /// </summary>
    public static Sprite Backdrop()
    {
        if (s_backdrop is not null)
        {
            return s_backdrop;
        }

        var painter = new Painter(90, 160);
        painter.FillRect(0f, 0f, 90f, 160f, Engine.Rendering.Fill.Vertical(0f, Color.FromHex(0x17378C), 160f, Color.FromHex(0x040A1F)));
        painter.FillCircle(45f, 70f, 70f, Engine.Rendering.Fill.Radial(new Vector2(45f, 70f), 70f, Color.FromHex(0x4C7BE0, 0.45f), Color.FromHex(0x2A55C0, 0f)));
        return s_backdrop = painter.ToSprite("backdrop", 100f);
    }

    /// <summary>A white rounded box that nine-slices to any size; tinted for bars and buttons.</summary>
    public static Sprite Rounded()
    {
        if (s_rounded is not null)
        {
            return s_rounded;
        }

        var painter = new Painter(48, 48);
        painter.FillRoundedRect(0f, 0f, 48f, 48f, 16f, Engine.Rendering.Fill.Solid(Color.white));
        return s_rounded = painter.ToSprite("rounded", 100f, border: new Vector4(18f, 18f, 18f, 18f));
    }

    /// <summary>A rounded, tinted box of <paramref name="size"/> pixels centred at <paramref name="position"/>.</summary>
    public static Image Box(Transform parent, string name, Color color, Vector2 position, Vector2 size) =>
        UiParts.Box(parent, name, Rounded(), color, position, size, raycastTarget: false);

    /// <summary>A gold button with a dark label; its listener is added by whoever owns it.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 position, Vector2 size)
    {
        var image = Box(parent, name, Gold, position, size);
        image.raycastTarget = true;
        var button = image.gameObject.AddComponent<Button>();
        Label(image.transform, "Label", label, 36, FontStyle.Bold, DeepBlue, Vector2.Zero, size);
        return button;
    }

    /// <summary>A full-screen canvas drawn above everything with a lower <paramref name="sortingOrder"/>.</summary>
    public static Canvas Canvas(GameObject owner, int sortingOrder) => UiParts.ScreenCanvas(owner, sortingOrder);

    /// <summary>A plain colour filling its parent.</summary>
    public static Image Fill(Transform parent, string name, Color color) => UiParts.Fill(parent, name, color);

    /// <summary>The painted backdrop filling its parent.</summary>
    public static Image Backdrop(Transform parent)
    {
        var image = Fill(parent, "Backdrop", Color.white);
        image.sprite = Backdrop();
        return image;
    }

    /// <summary>A short gold bar, <paramref name="width"/> pixels wide, centred at <paramref name="position"/>.</summary>
    public static Image Accent(Transform parent, Vector2 position, float width)
    {
        var bar = new GameObject("Accent");
        bar.transform.SetParent(parent, false);
        var rect = bar.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(width, 6f);
        rect.anchoredPosition = position;
        var image = bar.AddComponent<Image>();
        image.color = Gold;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A centred text of <paramref name="box"/> pixels at <paramref name="position"/> from the canvas centre.</summary>
    public static Text Label(Transform parent, string name, string content, int size, FontStyle style, Color color, Vector2 position, Vector2 box) =>
        UiParts.Label(parent, name, content, size, style, color, position, box);
}
