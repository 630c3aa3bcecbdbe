/*
 * Ties the engine's keys to the window's through one list of pairs, read in both directions: the
 * frame loop looks up presses by window code and walks the pairs to find releases. A key added to
 * the list therefore serves both.
 */
using Raylib_cs;
using Stackyard.Engine;

namespace Stackyard.Desktop.Hosting;

/// <summary>The window's keys for each engine <see cref="Key"/>.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above the index: static fields initialise in textual order, and the index is built
    /// from these pairs.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Window)[] Pairs = Build();

    private static readonly Key[] ByWindowCode = IndexByWindowCode();

    /// <summary>The engine key for a window key code, or <see cref="Key.None"/>.</summary>
    public static Key FromWindow(int code) => code > 0 && code < ByWindowCode.Length ? ByWindowCode[code] : Key.None;

    private static Key[] IndexByWindowCode()
    {
        // One slot past the highest code, so a code is its own index: F12, 301, makes 302 slots.
        var byCode = new Key[Pairs.Max(p => (int)p.Window) + 1];
        foreach (var (key, window) in Pairs)
        {
            byCode[(int)window] = key;
        }
        return byCode;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        // Needs both enums to number the letters consecutively: i = 2 pairs C with C.
        for (var i = 0; i < 26; i++)
        {
            pairs.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            pairs.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }
        for (var i = 0; i < 12; i++)
        {
            pairs.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        pairs.Add((Key.Space, KeyboardKey.Space));
        pairs.Add((Key.Enter, KeyboardKey.Enter));
        pairs.Add((Key.Escape, KeyboardKey.Escape));
        pairs.Add((Key.Backspace, KeyboardKey.Backspace));
        pairs.Add((Key.Tab, KeyboardKey.Tab));
        pairs.Add((Key.Left, KeyboardKey.Left));
        pairs.Add((Key.Right, KeyboardKey.Right));
        pairs.Add((Key.Up, KeyboardKey.Up));
        pairs.Add((Key.Down, KeyboardKey.Down));
        return [.. pairs];
    }
}
