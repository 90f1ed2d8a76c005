namespace Tollvane.Game.Config;

/// <summary>Time-jump boosts sold for diamonds.</summary>
public sealed class BoostData
{
    public enum TimeJumpId
    {
        OneDay = 0,
        SevenDay = 1,
        FourteenDay = 2,
        ThirtyDay = 3,
    }

    [ConfigNotEmpty]
    public BoostProperty[] boost_properties { get; init; } = [];

    /// <summary>The boost at <paramref name="index"/>; an index past the end is an error.</summary>
    public BoostProperty GetBoost(int index) => boost_properties[index];

    public int GetSize() => boost_properties.Length;

    public sealed class BoostProperty
    {
        public TimeJumpId time_jump_id { get; init; }

        public string icon { get; init; } = "";

        [ConfigRange(1)]
        public int price_diamonds { get; init; }
    }
}
