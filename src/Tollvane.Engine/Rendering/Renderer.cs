using Tollvane.Engine.Core;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Something drawn in the world under the main camera. Renderers draw by <see cref="sortingOrder"/> (higher
/// on top); equal orders draw in the order they were enabled.
/// </summary>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> s_active = [];
    private static long s_nextSerial;

    private long _serial;

    static Renderer()
    {
        EngineState.AddResetHandler(() => s_active.Clear());
    }

    public int sortingOrder { get; set; }

    /// <summary>Kept for code that sorts by layer name; drawing uses <see cref="sortingOrder"/> alone.</summary>
    public string sortingLayerName { get; set; } = "Default";

    internal static List<Renderer> Active => s_active;

    internal long Serial => _serial;

    internal abstract void Draw(in WorldView view, IRenderBackend backend);

    protected override void OnEnable()
    {
        _serial = ++s_nextSerial;
        s_active.Add(this);
    }

    protected override void OnDisable() => s_active.Remove(this);
}
