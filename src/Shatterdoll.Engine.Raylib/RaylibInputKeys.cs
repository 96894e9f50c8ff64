/*
 * Builds a lookup table once, when the class is first used, so that translating a key is a plain
 * array read by the key's numeric value. Build fills three runs of keys by offset, then the
 * irregular keys from a list of pairs, and the finished array is shared through Map.
 */
using Raylib_cs;

namespace Shatterdoll.Engine.Raylib;

/// <summary>The Raylib key behind each of our <see cref="Key"/> values.</summary>
internal static class RaylibInputKeys
{
    /// <summary>Indexed by the value of <see cref="Key"/>; <see cref="KeyboardKey.Null"/> for none.</summary>
    public static readonly KeyboardKey[] Map = Build();

    private static KeyboardKey[] Build()
    {
        // A new array holds KeyboardKey.Null, the zero value, in each slot, so a key left out
        // below stays unmapped. The length is the count of Key members, so the highest Key value
        // must stay below that count or the writes run past the end.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Needs the letters to be consecutive in both enums: Key.C is 2 past Key.A, which
            // gives KeyboardKey.A + 2, or KeyboardKey.C.
            map[(int)k] = KeyboardKey.A + (k - Key.A);
        }

        for (var k = Key.Alpha0; k <= Key.Alpha9; k++)
        {
            map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        }

        for (var k = Key.F1; k <= Key.F12; k++)
        {
            map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        }

        (Key, KeyboardKey)[] named =
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket), (Key.BackQuote, KeyboardKey.Grave),
            (Key.Pause, KeyboardKey.Pause),
        ];
        // A key listed twice, or already set by a loop above, takes the last value written.
        foreach (var (key, raylib) in named)
        {
            map[(int)key] = raylib;
        }

        return map;
    }
}
