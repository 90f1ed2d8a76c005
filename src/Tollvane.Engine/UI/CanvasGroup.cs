using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;

namespace Tollvane.Engine.UI;

/// <summary>Fades and switches input for everything below it at once.</summary>
public sealed class CanvasGroup : Component, IAlphaTarget
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every element below, 0 to 1.</summary>
    public float alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    float IAlphaTarget.Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    /// <summary>When false, nothing below takes the pointer; it passes through to what lies under.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons and fields below do not react (they still block the pointer).</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool ignoreParentGroups { get; set; }
}
