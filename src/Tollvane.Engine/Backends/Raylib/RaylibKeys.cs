/*
 * Pairs engine key codes with raylib's in one flat array, built once when the class is first used.
 * Letters, digits and function keys are filled in by counting up from the first of each run; the
 * remaining keys are paired by name.
 */
using Tollvane.Engine.Inputs;
using RlKey = Raylib_cs.KeyboardKey;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>The engine's keys and the window library's key for each.</summary>
internal static class RaylibKeys
{
    public static readonly (KeyCode Key, RlKey Native)[] Map = Build();

    private static (KeyCode, RlKey)[] Build()
    {
        var map = new List<(KeyCode, RlKey)>();
        // Adding i to both enums works because their letters are numbered consecutively in the
        // same order: i = 25 pairs Z with Z. Reordering KeyCode would silently mismatch keys here
        // and in the two loops below.
        for (var i = 0; i < 26; i++)
        {
            map.Add((KeyCode.A + i, RlKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, RlKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, RlKey.F1 + i));
        }

        // These keys share no common run in the two enums, so a new one needs its own pair here.
        map.AddRange(
        [
            (KeyCode.Space, RlKey.Space),
            (KeyCode.Return, RlKey.Enter),
            (KeyCode.Escape, RlKey.Escape),
            (KeyCode.Backspace, RlKey.Backspace),
            (KeyCode.Delete, RlKey.Delete),
            (KeyCode.Tab, RlKey.Tab),
            (KeyCode.LeftArrow, RlKey.Left),
            (KeyCode.RightArrow, RlKey.Right),
            (KeyCode.UpArrow, RlKey.Up),
            (KeyCode.DownArrow, RlKey.Down),
            (KeyCode.Home, RlKey.Home),
            (KeyCode.End, RlKey.End),
            (KeyCode.PageUp, RlKey.PageUp),
            (KeyCode.PageDown, RlKey.PageDown),
            (KeyCode.LeftShift, RlKey.LeftShift),
            (KeyCode.RightShift, RlKey.RightShift),
            (KeyCode.LeftControl, RlKey.LeftControl),
            (KeyCode.RightControl, RlKey.RightControl),
            (KeyCode.LeftAlt, RlKey.LeftAlt),
            (KeyCode.RightAlt, RlKey.RightAlt),
            (KeyCode.KeypadEnter, RlKey.KpEnter),
        ]);
        return [.. map];
    }
}
