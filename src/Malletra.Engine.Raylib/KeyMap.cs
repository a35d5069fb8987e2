/*
 * Builds one table of key pairs when the type is initialised, then serves it two ways: whole, for
 * callers that walk the pairs, and by a linear search for a single raylib key.
 */
using Malletra.Engine.Input;
using Raylib_cs;

namespace Malletra.Engine.Raylib;

/// <summary>Raylib's key codes to the engine's.</summary>
internal static class KeyMap
{
    private static readonly (KeyboardKey Raylib, Key Engine)[] Pairs = Build();

    public static ReadOnlySpan<(KeyboardKey Raylib, Key Engine)> All => Pairs;

    /// <summary>
    /// A key without a pair gives Key.None, so callers must expect it.
    /// </summary>
    public static Key ToEngine(KeyboardKey key)
    {
        foreach (var (raylib, engine) in Pairs)
        {
            if (raylib == key)
            {
                return engine;
            }
        }
        return Key.None;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        // Enter and KpEnter share one engine key, so an engine key can have more than one pair.
        var pairs = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Pause, Key.Pause),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.LeftShift, Key.LeftShift),
            (KeyboardKey.RightShift, Key.RightShift),
        };
        // Adding i needs both enums to number A to Z consecutively: i = 25 must land on Z in each.
        for (int i = 0; i < 26; i++)
        {
            pairs.Add((KeyboardKey.A + i, Key.A + i));
        }
        // Likewise for the digits: i = 9 pairs Zero + 9 with D0 + 9.
        for (int i = 0; i < 10; i++)
        {
            pairs.Add((KeyboardKey.Zero + i, Key.D0 + i));
        }
        return pairs.ToArray();
    }
}
