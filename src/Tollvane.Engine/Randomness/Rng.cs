namespace Tollvane.Engine.Randomness;

/// <summary>
/// The one source of every random draw in the game, so a test can seed it and replay exactly the same play.
/// </summary>
public static class Rng
{
    private static Random s_source = new();

    public static Random Source
    {
        get => s_source;
        set => s_source = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Replaces the source with a seeded one.</summary>
    public static void Seed(int seed) => s_source = new Random(seed);

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + ((maxInclusive - minInclusive) * (float)s_source.NextDouble());

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)s_source.NextDouble();

    public static double NextDouble() => s_source.NextDouble();
}
