/*
 * Maps a car level to its accent colour. The init accessor stores the records and builds the level
 * index together, because GetColor uses the index result as a position in that array. No rule
 * demands every level, so a missing one gives white instead of an error.
 */
using System.Numerics;

namespace Tollvane.Game.Config;

/// <summary>Per car level, its accent colour (RGBA, 0..1).</summary>
public sealed class ColorData
{
    private static readonly Vector4 s_white = new(1f, 1f, 1f, 1f);

    private ColorProperty[] _properties = [];
    private KeyIndex _byLevel = KeyIndex.Build<ColorProperty>([], static r => r.Level);

    [ConfigNotEmpty]
    public ColorProperty[] _ColorProperties
    {
        get => _properties;
        init
        {
            _properties = value;
            _byLevel = KeyIndex.Build(value, static r => r.Level);
        }
    }

    /// <summary>The colour of exactly <paramref name="level"/>, or opaque white.</summary>
    public Vector4 GetColor(int level)
    {
        var found = _byLevel.Find(level);
        return found >= 0 ? _properties[found].Color.ToVector4() : s_white;
    }

    public sealed class ColorProperty
    {
        [ConfigRange(1, GameConfig.TotalItem)]
        public int Level { get; init; }

        public RgbaColor Color { get; init; } = new();
    }

    public sealed class RgbaColor
    {
        [ConfigRange(0, 1)]
        public float R { get; init; }

        [ConfigRange(0, 1)]
        public float G { get; init; }

        [ConfigRange(0, 1)]
        public float B { get; init; }

        /// <summary>
        /// The reader requires A in each record, so this default counts only for a colour created
        /// in code, which starts opaque.
        /// </summary>
        [ConfigRange(0, 1)]
        public float A { get; init; } = 1f;

        public Vector4 ToVector4() => new(R, G, B, A);
    }
}
