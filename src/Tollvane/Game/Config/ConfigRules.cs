using System.Globalization;

namespace Tollvane.Game.Config;

/// <summary>Rules shared by several tables.</summary>
internal static class ConfigRules
{
    /// <summary>Requires a record for every key from 1 to <paramref name="last"/>.</summary>
    public static void RequireLevels<T>(ConfigCheck check, string member, T[] records, Func<T, int> key, int last, string what)
    {
        var index = KeyIndex.Build(records, key);
        for (var level = 1; level <= last; level++)
        {
            if (index.Find(level) < 0)
            {
                throw check.Fail(member, $"must hold one record for each {what} 1..{last.ToString(CultureInfo.InvariantCulture)}; {what} {level.ToString(CultureInfo.InvariantCulture)} is missing");
            }
        }
    }

    /// <summary>Refuses a key that a record before it already holds.</summary>
    public static void RequireUnique<T, TKey>(ConfigCheck check, string member, T[] records, Func<T, TKey> key, string keyMember)
        where TKey : notnull
    {
        var seen = new HashSet<TKey>();
        for (var i = 0; i < records.Length; i++)
        {
            if (!seen.Add(key(records[i])))
            {
                throw check.Fail($"{member}[{i.ToString(CultureInfo.InvariantCulture)}].{keyMember}", $"{key(records[i])} already has a record; each may appear once");
            }
        }
    }
}
