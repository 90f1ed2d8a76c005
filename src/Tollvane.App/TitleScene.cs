/*
 * Builds the title scene in one pass: camera, sky, sparks, emblem, then a canvas with its labels.
 * Pictures come from TitleArt, and after the build Pulse moves the emblem while FpsLabel sits on
 * the corner label. Sorting orders stack the world sprites: sky at -100, sparks at -50, glow at 0,
 * badge at 1.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.App;

/// <summary>
/// The scene shown until the game brings its own: the name over a deep blue sky, a slowly pulsing emblem,
/// drifting sparks and the frame rate.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static void Build(Scene scene)
    {
        FrameRenderer.backgroundColor = Color.FromHex(0x081433);

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographicSize = 6.4f;

        var sky = new GameObject("Sky");
        var skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.sprite = TitleArt.Sky();
        skyRenderer.sortingOrder = -100;
        var skySize = skyRenderer.sprite.size;
        // Dividing by the sprite's own size makes the sky 7.4 by 12.9 units whatever size TitleArt
        // paints it, stretching it if the proportions differ.
        sky.transform.localScale = new Vector3(7.4f / skySize.X, 12.9f / skySize.Y, 1f);

        var sparks = new GameObject("Sparks");
        // Half the sky's height is 6.45, so an emitter at -7 lets sparks appear beyond its edge
        // instead of popping up in view.
        sparks.transform.position = new Vector3(0f, -7f, 0f);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.sprite = TitleArt.Spark();
        // Seven sparks a second living at most 10 seconds make at most about 70 at once, so the
        // cap of 90 does not cut the stream short. Raising the rate or the lifetime needs a higher
        // cap.
        particles.maxParticles = 90;
        particles.burstCount = 0;
        particles.emissionRate = 7f;
        particles.loop = true;
        particles.duration = 10f;
        particles.radius = 4f;
        particles.lifetime = new Vector2(6f, 10f);
        particles.speed = new Vector2(0.6f, 1.4f);
        particles.direction = 90f;
        particles.spread = 30f;
        particles.startSize = new Vector2(0.08f, 0.22f);
        particles.endSizeFactor = 0.4f;
        particles.startColor = new Color(0.75f, 0.85f, 1f, 0.55f);
        // Zero alpha at the end fades each spark out before its lifetime removes it.
        particles.endColor = new Color(1f, 0.85f, 0.5f, 0f);
        particles.sortingOrder = -50;
        particles.Play();

        var emblem = new GameObject("Emblem");
        emblem.transform.position = new Vector3(0f, 1.3f, 0f);
        var glow = new GameObject("Glow");
        // Glow and badge are both children of the emblem, so the pulse on the parent scales and
        // tilts them together. The glow's own scale multiplies with that: at the peak 1.06 * 1.12,
        // about 1.19.
        glow.transform.SetParent(emblem.transform, false);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.sprite = TitleArt.Glow();
        glowRenderer.sortingOrder = 0;
        var badge = new GameObject("Badge");
        badge.transform.SetParent(emblem.transform, false);
        var badgeRenderer = badge.AddComponent<SpriteRenderer>();
        badgeRenderer.sprite = TitleArt.Emblem();
        badgeRenderer.sortingOrder = 1;
        var pulse = emblem.AddComponent<Pulse>();
        // Pulse skips the glow while this field is null; without the assignment only the scale and
        // tilt would move.
        pulse.glow = glowRenderer;

        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();

        var title = Label(canvasObject.transform, "Title", "Tollvane", 132, FontStyle.Bold, Color.white, new Vector2(0f, -190f), new Vector2(680f, 170f));
        title.shadowDistance = new Vector2(0f, -6f);
        title.shadowColor = new Color(0.01f, 0.03f, 0.12f, 0.6f);
        Label(canvasObject.transform, "Tagline", "Merge cars. Hold the road.", 38, FontStyle.Normal, new Color(0.72f, 0.82f, 1f), new Vector2(0f, -290f), new Vector2(680f, 60f));
        var hint = Label(canvasObject.transform, "Hint", "F11  fullscreen", 24, FontStyle.Normal, new Color(0.55f, 0.64f, 0.85f, 0.8f), new Vector2(0f, -560f), new Vector2(680f, 40f));
        hint.alignment = TextAnchor.MiddleCenter;

        var fps = Label(canvasObject.transform, "Fps", string.Empty, 24, FontStyle.Bold, new Color(0.6f, 0.9f, 0.7f, 0.9f), Vector2.Zero, new Vector2(200f, 40f));
        var fpsRect = fps.rectTransform;
        // Anchors and pivot all go to the top right corner, so the offset set below is the gap
        // between the two corners: 20 in from the right and 16 down. It replaces the zero position
        // passed to Label.
        fpsRect.anchorMin = fpsRect.anchorMax = new Vector2(1f, 1f);
        fpsRect.pivot = new Vector2(1f, 1f);
        fpsRect.anchoredPosition = new Vector2(-20f, -16f);
        fps.alignment = TextAnchor.UpperRight;
        fps.gameObject.AddComponent<FpsLabel>();
    }

    /// <summary>
    /// Makes a centred text under the parent and returns it, so callers can change shadow,
    /// alignment or anchors afterwards. The anchors are left as the new RectTransform has them, and
    /// the position is measured from there.
    /// </summary>
    private static Text Label(Transform parent, string name, string content, int size, FontStyle style, Color color, Vector2 position, Vector2 box)
    {
        var labelObject = new GameObject(name);
        labelObject.transform.SetParent(parent, false);
        var rect = labelObject.AddComponent<RectTransform>();
        rect.sizeDelta = box;
        rect.anchoredPosition = position;
        var text = labelObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.fontStyle = style;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        return text;
    }
}
