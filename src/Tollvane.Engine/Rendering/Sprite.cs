using System.Numerics;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot and a scale: <see cref="pixelsPerUnit"/> texture pixels make one world
/// unit. The pivot is normalised with (0, 0) at the bottom-left and (1, 1) at the top-right. The border
/// (left, bottom, right, top, in pixels) marks the corners that a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, string name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.name = name;
    }

    public Texture texture { get; }

    /// <summary>The region in texture pixels, from the texture's top-left.</summary>
    public Rect rect { get; }

    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    public Vector4 border { get; }

    public string name { get; }

    private int _opaqueVersion = -1;
    private Rect _opaqueCore;
    private Vector2[] _vertices = [];
    private ushort[] _triangles = [];

    /// <summary>The tight mesh's corners in pixels from the rect's top-left; empty when the whole rect is drawn.</summary>
    public ReadOnlySpan<Vector2> vertices => _vertices;

    /// <summary>The tight mesh's triangles, three indices into <see cref="vertices"/> each.</summary>
    public ReadOnlySpan<ushort> triangles => _triangles;

    /// <summary>
    /// Draws only this mesh of the rect instead of all of it, so a mostly see-through sprite (a ring, a thin arc)
    /// does not make the rasteriser fill its empty parts. The mesh must cover every pixel that is not fully clear.
    /// </summary>
    public void OverrideGeometry(Vector2[] vertices, ushort[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length == 0 || triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"A sprite mesh needs its triangles in threes; got {triangles.Length} indices.", nameof(triangles));
        }

        foreach (var v in vertices)
        {
            if (!(v.X >= 0f && v.Y >= 0f && v.X <= rect.width && v.Y <= rect.height))
            {
                throw new ArgumentOutOfRangeException(nameof(vertices), $"Sprite mesh corner {v} lies outside the {rect.width}x{rect.height} rect of '{name}'.");
            }
        }

        foreach (var index in triangles)
        {
            if (index >= vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangles), $"Sprite mesh index {index} is past its {vertices.Length} corners.");
            }
        }

        _vertices = vertices;
        _triangles = triangles;
    }

    /// <summary>True when every pixel of the sprite's rect is fully opaque (checked again after the texture changes).</summary>
    public bool isOpaque => OpaqueCore == new Rect(0f, 0f, rect.width, rect.height);

    /// <summary>
    /// A rectangle of the sprite (pixels from its rect's top-left) every pixel of which is fully opaque: the whole
    /// rect for opaque art, the inside of a panel with soft or rounded edges, empty when there is none.
    /// </summary>
    internal Rect OpaqueCore
    {
        get
        {
            if (_opaqueVersion != texture.Version)
            {
                _opaqueCore = FindOpaqueCore();
                _opaqueVersion = texture.Version;
            }

            return _opaqueCore;
        }
    }

    /// <summary>The size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    // Trims edge rows and columns that hold a pixel not fully opaque, a side at a time, then checks the rest.
    private Rect FindOpaqueCore()
    {
        int left = (int)MathF.Ceiling(rect.xMin), top = (int)MathF.Ceiling(rect.yMin);
        int right = (int)MathF.Floor(rect.xMax), bottom = (int)MathF.Floor(rect.yMax);
        var trimmed = true;
        while (trimmed && left < right && top < bottom)
        {
            trimmed = false;
            if (!texture.IsOpaque(new Rect(left, top, right - left, 1f)))
            {
                top++;
                trimmed = true;
            }

            if (top < bottom && !texture.IsOpaque(new Rect(left, bottom - 1, right - left, 1f)))
            {
                bottom--;
                trimmed = true;
            }

            if (top < bottom && !texture.IsOpaque(new Rect(left, top, 1f, bottom - top)))
            {
                left++;
                trimmed = true;
            }

            if (top < bottom && left < right && !texture.IsOpaque(new Rect(right - 1, top, 1f, bottom - top)))
            {
                right--;
                trimmed = true;
            }
        }

        var core = new Rect(left, top, right - left, bottom - top);
        if (core.width <= 0f || core.height <= 0f || !texture.IsOpaque(core))
        {
            return default;
        }

        if (core == rect)
        {
            return new Rect(0f, 0f, rect.width, rect.height);
        }

        // Filtering near the core's edge mixes in the see-through pixels beside it: a pixel in from each side.
        return core.width > 2f && core.height > 2f ? new Rect(left + 1 - rect.x, top + 1 - rect.y, core.width - 2f, core.height - 2f) : default;
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0f || rect.height <= 0f || rect.x < 0f || rect.y < 0f || rect.xMax > texture.width || rect.yMax > texture.height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rect {rect} must have a positive size and lie inside the {texture.width}x{texture.height} texture '{texture.name}'.");
        }

        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Pixels per unit must be positive; got {pixelsPerUnit}.");
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, texture.name);
    }

    /// <summary>A sprite over the whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit);
}
