namespace Tollvane.Game.Economy.Boosts;

/// <summary>One thing that happened while the game was shut: what, and its seconds or count.</summary>
public readonly record struct AwayLine(AwayLine.What Kind, int Value)
{
    public enum What
    {
        /// <summary>The speed-up ran out; <see cref="Value"/> is the seconds it had when the game shut.</summary>
        SpeedUpEnded,

        /// <summary>The speed-up still runs; <see cref="Value"/> is the seconds left.</summary>
        SpeedUpLeft,

        /// <summary>The x5 coin boost ran out; <see cref="Value"/> is the seconds it had when the game shut.</summary>
        CoinBoostEnded,

        /// <summary>The x5 coin boost still runs; <see cref="Value"/> is the seconds left.</summary>
        CoinBoostLeft,

        /// <summary>Free spins came due; <see cref="Value"/> is the spins now stored.</summary>
        SpinsReady,

        /// <summary>The free diamond pack can be claimed again.</summary>
        FreeDiamondsReady,

        /// <summary>A gift waits on the HUD.</summary>
        GiftReady,
    }

    /// <summary>The line says that something ran out rather than what is waiting.</summary>
    public bool IsEnded => Kind is What.SpeedUpEnded or What.CoinBoostEnded;
}
