using Tollvane.Engine.Rendering;

namespace Tollvane.Content;

/// <summary>Resolves the sprite ids of the configuration tables ("car.7", "box.shop_box") to the art painted in code.</summary>
public static class BoardSprites
{
    public const string CarPrefix = "car.";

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
