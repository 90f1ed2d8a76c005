using Tollvane.Engine.Rendering;

namespace Tollvane.Content.Board;

/// <summary>Resolves the sprite ids of the configuration tables ("car.7", "box.shop_box") to the art painted in code.</summary>
public static class BoardSprites
{
    public const string CarPrefix = "car.";

    private const float GhostAlpha = 0.5f;

    private static readonly Dictionary<Sprite, Sprite> s_ghosts = [];
    private static readonly object s_gate = new();

    /// <summary>
    /// A see-through, cooled-down copy of a picture: what stays on a cell while its car is dragged away, so the cell
    /// reads as the car's home rather than as a second car.
    /// </summary>
    public static Sprite? Ghost(Sprite? source)
    {
        if (source is null)
        {
            return null;
        }

        lock (s_gate)
        {
            if (!s_ghosts.TryGetValue(source, out var ghost))
            {
                ghost = PaintGhost(source);
                s_ghosts.Add(source, ghost);
            }

            return ghost;
        }
    }

    private static Sprite PaintGhost(Sprite source)
    {
        var rect = source.rect;
        var (x0, y0, w, h) = ((int)rect.x, (int)rect.y, (int)rect.width, (int)rect.height);
        var texture = new Texture(w, h, source.name + "-ghost");
        var from = source.texture.Pixels;
        var to = texture.Pixels;
        var stride = source.texture.width * 4;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y0 + y) * stride) + ((x0 + x) * 4);
                var o = ((y * w) + x) * 4;
                var grey = ((from[i] * 0.3f) + (from[i + 1] * 0.59f) + (from[i + 2] * 0.11f)) / 255f;
                var light = 0.55f + (grey * 0.45f);
                to[o] = Color.ToByte(light * 0.86f);
                to[o + 1] = Color.ToByte(light * 0.93f);
                to[o + 2] = Color.ToByte(light);
                to[o + 3] = (byte)(from[i + 3] * GhostAlpha);
            }
        }

        return Sprite.Create(texture, new Rect(0f, 0f, w, h), source.pivot, source.pixelsPerUnit);
    }

    /// <summary>The sprite of an id, or null for an id that names no board art.</summary>
    public static Sprite? Resolve(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }

        if (id.StartsWith(CarPrefix, StringComparison.Ordinal)
            && int.TryParse(id.AsSpan(CarPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)
            && level is >= 1 and <= CarArt.LevelCount)
        {
            return CarArt.Body(level);
        }

        return id switch
        {
            "box.random_box" => BoxArt.Crate(),
            "box.reward_box" => BoxArt.Gift(),
            "box.shop_box" => BoxArt.ShopCrate(),
            _ => null,
        };
    }
}
