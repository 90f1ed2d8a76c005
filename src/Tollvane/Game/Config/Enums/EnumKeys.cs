/*
 * Turns an enum id into its key string, throwing on ids outside the table.
 */
namespace Tollvane.Game.Config.Enums;

/// <summary>Bounds-checked reads of the enumeration holders' key tables.</summary>
internal static class EnumKeys
{
    public static string Get(string[] keys, int id, string enumName)
    {
        // The cast makes negatives huge, so -1 fails too.
        if ((uint)id >= (uint)keys.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, $"{enumName} {id} has no key; expected 0..{keys.Length - 1}.");
        }

        return keys[id];
    }
}
