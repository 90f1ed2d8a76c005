using Tollvane.Engine.Core;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Something drawn in the world under the main camera. Renderers draw by <see cref="sortingOrder"/> (higher
/// on top); equal orders draw in the order they were enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    // Leaving empties the slot by the stored index; the draw walk closes the gaps as it sorts.
    private static readonly List<Renderer?> s_active = [];
    private static int s_gaps;
    private static long s_nextSerial;

    private long _serial;
    private int _activeIndex = -1;

    static Renderer()
    {
        EngineState.AddResetHandler(ResetActive);
    }

    public int sortingOrder { get; set; }

    /// <summary>Kept for code that sorts by layer name; drawing uses <see cref="sortingOrder"/> alone.</summary>
    public string sortingLayerName { get; set; } = "Default";

    /// <summary>The enabled renderers, in no set order, with empty slots where some left since the last <see cref="CloseGaps"/>.</summary>
    internal static List<Renderer?> Active => s_active;

    internal long Serial => _serial;

    internal abstract void Draw(in WorldView view, IRenderBackend backend);

    /// <summary>Drops the empty slots and renumbers what is left; the list is then gap-free until the next leave.</summary>
    internal static void CloseGaps()
    {
        if (s_gaps > 0)
        {
            var kept = 0;
            for (var i = 0; i < s_active.Count; i++)
            {
                if (s_active[i] is { } renderer)
                {
                    s_active[kept++] = renderer;
                }
            }

            s_active.RemoveRange(kept, s_active.Count - kept);
            s_gaps = 0;
        }

        Renumber();
    }

    /// <summary>Stores each renderer's slot after the list was reordered.</summary>
    internal static void Renumber()
    {
        for (var i = 0; i < s_active.Count; i++)
        {
            s_active[i]!._activeIndex = i;
        }
    }

    protected override void OnEnable()
    {
        _serial = ++s_nextSerial;

        // Without a draw (headless) nothing else closes the gaps, so they never outgrow the live renderers.
        if (s_gaps > 32 && s_gaps > s_active.Count / 2)
        {
            CloseGaps();
        }

        _activeIndex = s_active.Count;
        s_active.Add(this);
    }

    protected override void OnDisable()
    {
        if (_activeIndex >= 0 && _activeIndex < s_active.Count && ReferenceEquals(s_active[_activeIndex], this))
        {
            s_active[_activeIndex] = null;
            s_gaps++;
        }

        _activeIndex = -1;
    }

    private static void ResetActive()
    {
        foreach (var renderer in s_active)
        {
            renderer?._activeIndex = -1;
        }

        s_active.Clear();
        s_gaps = 0;
    }
}
