/*
 * Translates window key codes into engine keys from one table. Build lists the pairs at type
 * initialisation, and BuildLookup spreads them into an array indexed by device code. The input
 * sampler uses both: ToEngine for queued presses, Pairs to poll held keys.
 */
using Ostrel.Engine.Input;
using Raylib_cs;

namespace Ostrel.Engine.Raylib;

/// <summary>The window's keys that the engine knows, as pairs so sampling walks an array and allocates nothing.</summary>
internal static class RaylibKeyMap
{
    public static readonly (KeyboardKey Device, Key Engine)[] Pairs = Build();

    /// <summary>
    /// Must stay declared below Pairs: static initialisers run in textual order, and BuildLookup
    /// reads Pairs.
    /// </summary>
    private static readonly Key[] ByCode = BuildLookup();

    /// <summary>The engine key of a window key code, <see cref="Key.None"/> for keys the engine does not know.</summary>
    public static Key ToEngine(int code) => code >= 0 && code < ByCode.Length ? ByCode[code] : Key.None;

    private static Key[] BuildLookup()
    {
        // Slots without a pair keep the enum's zero value, which ToEngine returns as it stands;
        // device codes must stay below 512.
        var lookup = new Key[512];
        foreach (var (device, engine) in Pairs)
        {
            lookup[(int)device] = engine;
        }

        return lookup;
    }

    private static (KeyboardKey, Key)[] Build()
    {
        var pairs = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
        {
            pairs.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            pairs.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }

        pairs.Add((KeyboardKey.Up, Key.UpArrow));
        pairs.Add((KeyboardKey.Down, Key.DownArrow));
        pairs.Add((KeyboardKey.Left, Key.LeftArrow));
        pairs.Add((KeyboardKey.Right, Key.RightArrow));
        pairs.Add((KeyboardKey.Space, Key.Space));
        pairs.Add((KeyboardKey.Enter, Key.Enter));
        pairs.Add((KeyboardKey.Escape, Key.Escape));
        pairs.Add((KeyboardKey.Tab, Key.Tab));
        pairs.Add((KeyboardKey.Backspace, Key.Backspace));
        pairs.Add((KeyboardKey.LeftShift, Key.LeftShift));
        pairs.Add((KeyboardKey.RightShift, Key.RightShift));
        pairs.Add((KeyboardKey.LeftControl, Key.LeftCtrl));
        pairs.Add((KeyboardKey.RightControl, Key.RightCtrl));
        for (var i = 0; i < 12; i++)
        {
            // The engine side counts in two runs, F1 to F5 and from F6 on, so each must be
            // consecutive in Key: i = 10 gives Key.F6 + 5, F11.
            pairs.Add((KeyboardKey.F1 + i, i < 5 ? Key.F1 + i : Key.F6 + (i - 5)));
        }

        pairs.Add((KeyboardKey.LeftAlt, Key.LeftAlt));
        pairs.Add((KeyboardKey.RightAlt, Key.RightAlt));

        return [.. pairs];
    }
}
