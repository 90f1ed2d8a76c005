namespace Tollvane.Game.Config.Enums;

/// <summary>Collider tags.</summary>
public static class TagEnums
{
    public enum TagId
    {
        Enemy = 0,
        DeathBox = 1,
    }

    private static readonly string[] s_tagKey =
    [
        "Enemy",
        "DeathBox",
    ];

    /// <summary>The key strings, indexed by id.</summary>
    public static IReadOnlyList<string> TagKey => s_tagKey;

    /// <summary>The tag text of <paramref name="id"/>.</summary>
    public static string GetKey(TagId id) => EnumKeys.Get(s_tagKey, (int)id, nameof(TagId));
}
