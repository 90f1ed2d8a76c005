using System.Numerics;

namespace Tollvane.Engine.Rendering;

/// <summary>How a <see cref="Painter"/> shape is coloured: one colour, or a linear or radial gradient in pixels.</summary>
public readonly struct Fill
{
    private readonly FillKind _kind;
    private readonly Color _from;
    private readonly Color _to;
    private readonly Vector2 _start;
    private readonly Vector2 _end;
    private readonly float _radius;

    private Fill(FillKind kind, Color from, Color to, Vector2 start, Vector2 end, float radius)
    {
        _kind = kind;
        _from = from;
        _to = to;
        _start = start;
        _end = end;
        _radius = radius;
    }

    public static Fill Solid(Color color) => new(FillKind.Solid, color, color, default, default, 0f);

    /// <summary><paramref name="from"/> at <paramref name="start"/> blending to <paramref name="to"/> at <paramref name="end"/>.</summary>
    public static Fill Linear(Vector2 start, Color from, Vector2 end, Color to) => new(FillKind.Linear, from, to, start, end, 0f);

    /// <summary>A top-to-bottom gradient between two rows.</summary>
    public static Fill Vertical(float top, Color topColor, float bottom, Color bottomColor) =>
        Linear(new Vector2(0f, top), topColor, new Vector2(0f, bottom), bottomColor);

    /// <summary><paramref name="inner"/> at <paramref name="center"/> blending to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Fill Radial(Vector2 center, float radius, Color inner, Color outer) =>
        new(FillKind.Radial, inner, outer, center, default, MathF.Max(radius, 1e-3f));

    public static implicit operator Fill(Color color) => Solid(color);

    internal Color At(float x, float y)
    {
        switch (_kind)
        {
            case FillKind.Linear:
            {
                var axis = _end - _start;
                var lengthSquared = MathF.Max(axis.LengthSquared(), 1e-6f);
                var t = Vector2.Dot(new Vector2(x, y) - _start, axis) / lengthSquared;
                return Color.Lerp(_from, _to, t);
            }

            case FillKind.Radial:
                return Color.Lerp(_from, _to, Vector2.Distance(new Vector2(x, y), _start) / _radius);
            default:
                return _from;
        }
    }

    private enum FillKind
    {
        Solid,
        Linear,
        Radial,
    }
}
