using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Object = Tollvane.Engine.Scenes.Object;

namespace Tollvane.Tests.Content.Hud;

/// <summary>A rect on the screen (left, bottom, right, top) and where the scene's pieces draw, for layout tests.</summary>
internal readonly record struct ScreenBox(float Left, float Bottom, float Right, float Top)
{
    public bool Contains(ScreenBox other, float slack = 0.001f) =>
        other.Left >= Left - slack && other.Right <= Right + slack && other.Bottom >= Bottom - slack && other.Top <= Top + slack;

    /// <summary>True when the two share more than <paramref name="slack"/> in both directions.</summary>
    public bool Overlaps(ScreenBox other, float slack = 0f) =>
        Left < other.Right - slack && other.Left < Right - slack && Bottom < other.Top - slack && other.Bottom < Top - slack;

    public ScreenBox Union(ScreenBox other) =>
        new(MathF.Min(Left, other.Left), MathF.Min(Bottom, other.Bottom), MathF.Max(Right, other.Right), MathF.Max(Top, other.Top));

    public ScreenBox Times(float factor) => new(Left * factor, Bottom * factor, Right * factor, Top * factor);

    public override string ToString() => $"[{Left:0.##},{Bottom:0.##} .. {Right:0.##},{Top:0.##}]";

    /// <summary>The sprite of the live object at <paramref name="path"/> ("Strip/Band"), from a root down by names.</summary>
    public static SpriteRenderer Find(string path)
    {
        var names = path.Split('/');
        var roots = new List<Transform>();
        Object.FindObjectsOfType(roots, includeInactive: false);
        var at = roots.First(t => t.parent is null && t.gameObject.name == names[0]);
        foreach (var name in names.Skip(1))
        {
            at = Enumerable.Range(0, at.childCount).Select(at.GetChild).First(c => c.gameObject.name == name);
        }

        return at.GetComponent<SpriteRenderer>()!;
    }

    /// <summary>Where a sprite draws, in world units.</summary>
    public static ScreenBox Of(SpriteRenderer renderer)
    {
        var sprite = renderer.sprite!;
        var scale = renderer.transform.lossyScale;
        var size = new Vector2(sprite.size.X * MathF.Abs(scale.X), sprite.size.Y * MathF.Abs(scale.Y));
        var at = renderer.transform.position;
        var left = at.X - (sprite.pivot.X * size.X);
        var bottom = at.Y - (sprite.pivot.Y * size.Y);
        return new ScreenBox(left, bottom, left + size.X, bottom + size.Y);
    }
}
