using System.Numerics;
using Tollvane.Engine.Tweens;

namespace Tollvane.Engine.Rendering;

/// <summary>Draws a sprite at its transform: position at the sprite's pivot, scaled, turned about z, tinted.</summary>
public sealed class SpriteRenderer : Renderer, IAlphaTarget
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>The alpha of <see cref="color"/>, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    float IAlphaTarget.Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    /// <summary>The drawn size in world units (sprite size times the world scale).</summary>
    public Vector2 size
    {
        get
        {
            if (sprite is null)
            {
                return Vector2.Zero;
            }

            var scale = transform.lossyScale;
            return sprite.size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    /// <summary>Where this sprite lands on the screen (logical pixels, y down) when it is not turned; false when it is.</summary>
    internal bool TryGetScreenRect(in WorldView view, out Rect rect)
    {
        rect = default;
        if (sprite is null || transform.eulerAngles.Z % 360f != 0f)
        {
            return false;
        }

        var scale = transform.lossyScale;
        var width = MathF.Abs(sprite.rect.width / sprite.pixelsPerUnit * scale.X * view.PixelsPerUnit.X);
        var height = MathF.Abs(sprite.rect.height / sprite.pixelsPerUnit * scale.Y * view.PixelsPerUnit.Y);
        var pivot = sprite.pivot;
        if (flipX ^ (scale.X < 0f))
        {
            pivot.X = 1f - pivot.X;
        }

        if (flipY ^ (scale.Y < 0f))
        {
            pivot.Y = 1f - pivot.Y;
        }

        var at = view.ToScreen(transform.position);
        rect = new Rect(at.X - (pivot.X * width), at.Y - ((1f - pivot.Y) * height), width, height);
        return true;
    }

    /// <summary>True, with the screen rect it paints opaquely (its sprite's opaque core), when it has one.</summary>
    internal bool TryGetOpaqueRect(in WorldView view, out Rect rect)
    {
        // The cheap refusals first: this runs for every renderer every frame.
        rect = default;
        if (sprite is null || color.a < 1f)
        {
            return false;
        }

        var core = sprite.OpaqueCore;
        if (core.width <= 0f || core.height <= 0f || !TryGetScreenRect(view, out var whole))
        {
            return false;
        }

        var size = sprite.rect.size;

        // Texture rows run top-down like the screen's; a flip mirrors the core within the sprite.
        var scale = transform.lossyScale;
        var left = flipX ^ (scale.X < 0f) ? size.X - core.xMax : core.xMin;
        var top = flipY ^ (scale.Y < 0f) ? size.Y - core.yMax : core.yMin;
        var unitX = whole.width / size.X;
        var unitY = whole.height / size.Y;
        rect = new Rect(whole.x + (left * unitX), whole.y + (top * unitY), core.width * unitX, core.height * unitY);
        return true;
    }

    internal override void Draw(in WorldView view, IRenderBackend backend)
    {
        if (sprite is null || color.a <= 0f)
        {
            return;
        }

        var scale = transform.lossyScale;
        var width = sprite.rect.width / sprite.pixelsPerUnit * scale.X * view.PixelsPerUnit.X;
        var height = sprite.rect.height / sprite.pixelsPerUnit * scale.Y * view.PixelsPerUnit.Y;
        var source = sprite.rect;
        var flipHorizontal = flipX ^ (width < 0f);
        var flipVertical = flipY ^ (height < 0f);
        width = MathF.Abs(width);
        height = MathF.Abs(height);
        if (width < 0.01f || height < 0.01f)
        {
            return;
        }

        var pivot = sprite.pivot;
        if (flipHorizontal)
        {
            source.width = -source.width;
            pivot.X = 1f - pivot.X;
        }

        if (flipVertical)
        {
            source.height = -source.height;
            pivot.Y = 1f - pivot.Y;
        }

        var at = view.ToScreen(transform.position);
        var origin = new Vector2(pivot.X * width, (1f - pivot.Y) * height);
        if (sprite.triangles.Length > 0)
        {
            DrawMesh(sprite, backend, new Rect(at.X, at.Y, width, height), origin, flipHorizontal, flipVertical);
            return;
        }

        backend.DrawQuad(sprite.texture, source, new Rect(at.X, at.Y, width, height), origin, -transform.eulerAngles.Z, color);
    }

    // The mesh lands where the quad would: its corners go through the same flip, scale, origin and turn.
    private void DrawMesh(Sprite sprite, IRenderBackend backend, Rect destination, Vector2 origin, bool flipHorizontal, bool flipVertical)
    {
        var vertices = sprite.vertices;
        var triangles = sprite.triangles;
        if (s_meshPositions.Length < triangles.Length)
        {
            s_meshPositions = new Vector2[triangles.Length];
            s_meshUvs = new Vector2[triangles.Length];
        }

        var rect = sprite.rect;
        var unitX = destination.width / rect.width;
        var unitY = destination.height / rect.height;
        var radians = -transform.eulerAngles.Z * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(radians);
        var texelU = 1f / sprite.texture.width;
        var texelV = 1f / sprite.texture.height;
        for (var i = 0; i < triangles.Length; i++)
        {
            var v = vertices[triangles[i]];
            var x = ((flipHorizontal ? rect.width - v.X : v.X) * unitX) - origin.X;
            var y = ((flipVertical ? rect.height - v.Y : v.Y) * unitY) - origin.Y;
            s_meshPositions[i] = new Vector2(destination.x + (x * cos) - (y * sin), destination.y + (x * sin) + (y * cos));
            s_meshUvs[i] = new Vector2((rect.x + v.X) * texelU, (rect.y + v.Y) * texelV);
        }

        backend.DrawTriangles(sprite.texture, s_meshPositions.AsSpan(0, triangles.Length), s_meshUvs.AsSpan(0, triangles.Length), color);
    }

    // Drawing runs on the main thread only, so every mesh shares one scratch pair.
    private static Vector2[] s_meshPositions = [];
    private static Vector2[] s_meshUvs = [];
}
