using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>The pointer as a UI handler sees it; positions are logical screen pixels, origin bottom left.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement; positive y scrolls up.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>True once the press moved far enough to count as a drag.</summary>
    public bool dragging { get; internal set; }

    /// <summary>The object the press landed on (the graphic hit).</summary>
    public GameObject? pointerPressRaycast { get; internal set; }

    /// <summary>True when a handler consumed the event; parents are then not asked.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset()
    {
        used = false;
    }
}
