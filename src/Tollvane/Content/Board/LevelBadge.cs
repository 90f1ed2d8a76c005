using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Game.Board;

namespace Tollvane.Content.Board;

/// <summary>The numbered plate under a car: bronze to violet by tier.</summary>
public sealed class LevelBadge : Behaviour, ILevelBadge
{
    // Level texts made once, so showing a badge never formats a number.
    private static readonly string[] s_numbers = Enumerable.Range(0, CarArt.LevelCount + 1)
        .Select(static n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public SpriteRenderer? plate;

    public TextMesh? label;

    public int level;

    public void Show(int value)
    {
        level = value;
        if (plate is not null)
        {
            plate.sprite = BoardArt.Plate(CarArt.Tier(value));
        }

        if (label is not null)
        {
            label.text = (uint)value < (uint)s_numbers.Length ? s_numbers[value] : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
