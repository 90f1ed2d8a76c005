/*
 * Prints where the parts of the HUD lie, for a person to read in the test output; it asserts
 * nothing, so it fails only on an exception. After half a second of host time it walks sprite
 * renderers, text meshes and rect transforms, inactive ones included, and labels each by its
 * hierarchy path.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;
using Tollvane.Tests.Game.UI.Hud;
using Xunit.Abstractions;

namespace Tollvane.Tests.Scratch;

[Collection(StaticStateCollection.Name)]
public sealed class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var hud = new HudHost();
        hud.Host.RunFor(0.5);
        // Converts world units to pixels: 1280 pixels over 22 units is about 58.2 pixels per unit.
        var ppu = 1280f / 22f;
        var renderers = new List<SpriteRenderer>();
        Engine.Scenes.Object.FindObjectsOfType(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            var path = Path(r.transform);
            if (!path.StartsWith("Strip") && !path.StartsWith("Backdrop") && !path.StartsWith("Board/DeleteHouse")) continue;
            var s = r.sprite!; var sc = r.transform.lossyScale; var at = r.transform.position;
            // A mirrored object has a negative scale; the absolute value keeps its width and
            // height positive.
            var w = s.size.X * MathF.Abs(sc.X); var h = s.size.Y * MathF.Abs(sc.Y);
            // The pivot is used as a fraction of the size: with 0.5 and a width of 2, the left
            // edge lies 1 unit left of the position.
            var l = at.X - s.pivot.X * w; var b = at.Y - s.pivot.Y * h;
            output.WriteLine($"{path}: x {l*ppu:0}..{(l+w)*ppu:0} y {b*ppu:0}..{(b+h)*ppu:0}");
        }
        var meshes = new List<TextMesh>();
        Engine.Scenes.Object.FindObjectsOfType(meshes, includeInactive: true);
        foreach (var m in meshes) { if (Path(m.transform).StartsWith("Strip")) output.WriteLine($"{Path(m.transform)} text at {m.transform.position * ppu} size {m.characterSize}"); }
        var rects = new List<RectTransform>();
        Engine.Scenes.Object.FindObjectsOfType(rects, includeInactive: true);
        // One buffer outside the loop is overwritten for each transform; a stackalloc inside the
        // loop would grow the stack on every pass.
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (var r in rects)
        {
            var path = Path(r.transform);
            // Keeps roots and their direct children, whose paths hold at most one slash.
            if (path.Count(ch => ch == '/') > 1) continue;
            r.GetWorldCorners(c);
            output.WriteLine($"{path}: x {c[0].X - 360:0}..{c[2].X - 360:0} y {c[0].Y - 640:0}..{c[2].Y - 640:0} active {r.gameObject.activeInHierarchy}");
        }
    }

    private static string Path(Transform t) => t.parent is null ? t.gameObject.name : Path(t.parent) + "/" + t.gameObject.name;
}
