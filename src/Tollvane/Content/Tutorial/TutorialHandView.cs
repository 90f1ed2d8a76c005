using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Timing;
using Tollvane.Engine.UI;
using Tollvane.Game.UI.Tutorial;

namespace Tollvane.Content.Tutorial;

/// <summary>
/// Draws the tutorial's hand on a canvas above the HUD and the dialogs, where the manager's world anchor is. A press
/// squeezes the glove and spreads a ripple under the fingertip every second; the plain hand only glides.
/// </summary>
public sealed class TutorialHandView : Behaviour, ITutorialHand
{
    private const float Cycle = 1.0f;

    public Transform? anchor;

    public RectTransform? glove;

    public RectTransform? ripple;

    public Image? rippleImage;

    public float pixelsPerUnit = 1f;

    public Image? gloveImage;

    public Sprite? up;

    public Sprite? down;

    /// <summary>Below this canvas height the glove points down from above, so it stays on the screen.</summary>
    public float flipBelow = -380f;

    private bool _pressing;

    private float _phase;

    public void PlayPress()
    {
        _pressing = true;
        _phase = 0f;
    }

    public void PlayNormal()
    {
        _pressing = false;
        _phase = 0f;
    }

    protected override void LateUpdate()
    {
        if (anchor is null || glove is null)
        {
            return;
        }

        var shown = anchor.gameObject.activeSelf;
        if (glove.gameObject.activeSelf != shown)
        {
            glove.gameObject.SetActive(shown);
        }

        if (ripple is not null && ripple.gameObject.activeSelf != (shown && _pressing))
        {
            ripple.gameObject.SetActive(shown && _pressing);
        }

        if (!shown)
        {
            return;
        }

        var p = anchor.position;
        var tip = new Vector2(p.X * pixelsPerUnit, p.Y * pixelsPerUnit);
        var pointDown = tip.Y < flipBelow;
        if (gloveImage is not null && down is not null && up is not null && !ReferenceEquals(gloveImage.sprite, pointDown ? down : up))
        {
            gloveImage.sprite = pointDown ? down : up;
            glove.pivot = new Vector2(0.22f, pointDown ? 0.1f : 0.9f);
        }

        _phase = (_phase + Time.deltaTime) % Cycle;
        var squeeze = _pressing ? PressCurve(_phase / Cycle) : 0f;
        // The glove's fingertip is its pivot: it dips towards the target while it squeezes.
        glove.anchoredPosition = tip + new Vector2(squeeze * 6f, (pointDown ? 10f : -10f) * squeeze);
        glove.transform.localScale = new Vector3(1f - (0.12f * squeeze), 1f - (0.12f * squeeze), 1f);
        if (ripple is not null && rippleImage is not null && _pressing)
        {
            var t = _phase / Cycle;
            ripple.anchoredPosition = tip;
            var size = 0.35f + (t * 1.1f);
            ripple.transform.localScale = new Vector3(size, size, 1f);
            rippleImage.color = new Color(1f, 1f, 1f, Math.Clamp(0.9f * (1f - t), 0f, 1f));
        }
    }

    // Down fast, hold, up slowly: a finger press.
    private static float PressCurve(float t) => t < 0.2f ? t / 0.2f : t < 0.45f ? 1f : t < 0.8f ? 1f - ((t - 0.45f) / 0.35f) : 0f;
}
