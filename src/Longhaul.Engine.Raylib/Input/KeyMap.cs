using Longhaul.Engine.Input;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Input;

/// <summary>Which raylib key stands behind each engine key.</summary>
static class KeyMap
{
    public static readonly (Key Key, Rl.KeyboardKey Raylib)[] Pairs = Build();

    // raylib key codes run below 400; a flat table keeps the per-frame lookup free of hashing and allocation.
    static readonly Key[] ByRaylibCode = BuildReverse();

    /// <summary>The engine key for a raylib key code, or <see cref="Key.None"/> for a key the game does not use.</summary>
    public static Key FromRaylib(int code) => code >= 0 && code < ByRaylibCode.Length ? ByRaylibCode[code] : Key.None;

    static Key[] BuildReverse()
    {
        int size = 0;
        foreach (var (_, raylib) in Pairs) size = Math.Max(size, (int)raylib + 1);
        var table = new Key[size];
        foreach (var (key, raylib) in Pairs) table[(int)raylib] = key;
        return table;
    }

    static (Key, Rl.KeyboardKey)[] Build()
    {
        var pairs = new List<(Key, Rl.KeyboardKey)>
        {
            (Key.Escape, Rl.KeyboardKey.Escape), (Key.Enter, Rl.KeyboardKey.Enter), (Key.Space, Rl.KeyboardKey.Space),
            (Key.Tab, Rl.KeyboardKey.Tab), (Key.Backspace, Rl.KeyboardKey.Backspace),
            (Key.Up, Rl.KeyboardKey.Up), (Key.Down, Rl.KeyboardKey.Down), (Key.Left, Rl.KeyboardKey.Left), (Key.Right, Rl.KeyboardKey.Right),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.LeftAlt, Rl.KeyboardKey.LeftAlt), (Key.RightAlt, Rl.KeyboardKey.RightAlt),
        };
        // Letters, digits and function keys run in the same order in both enums.
        for (int i = 0; i < 26; i++) pairs.Add((Key.A + i, Rl.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) pairs.Add((Key.Digit0 + i, Rl.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) pairs.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        return [.. pairs];
    }
}
