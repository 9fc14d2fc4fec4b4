using System.Text;
using Raylib_cs;
using Zentaro.Engine;

namespace Zentaro.Desktop.Window;

/// <summary>
/// Reads Raylib's keyboard once a frame into the scene's input: keys going down, repeating and coming up, and the
/// characters typed. Presses come from Raylib's queue of pressed keys, so a tap shorter than a frame (pressed and
/// released between two frames, which the key states alone never show) still goes down, and comes up.
/// </summary>
internal sealed class KeyboardSampler
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Table = BuildTable();
    private static readonly Key[] ByCode = BuildIndex();
    private readonly bool[] _pressed = new bool[KeyNames.Count];
    private readonly StringBuilder _typed = new();

    /// <summary>Whether the key went down before this frame (read by <see cref="Sample"/>).</summary>
    public bool WentDown(Key key) => _pressed[(int)key];

    /// <summary>
    /// Reads the keys of this frame into <paramref name="input"/> (null: only for <see cref="WentDown"/>); with
    /// <paramref name="queueDowns"/> false the keys going down are only noted, for something in front of the scene
    /// that takes them (their coming up still reaches the scene).
    /// </summary>
    public void Sample(InputState? input, bool queueDowns = true)
    {
        Array.Clear(_pressed);
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((uint)code >= (uint)ByCode.Length || ByCode[code] is not (not Key.None and var key)) continue;
            if (queueDowns) input?.QueueKeyDown(key);
            _pressed[(int)key] = true;
        }

        if (input is null) return;
        foreach (var (raylib, key) in Table)
        {
            if (Raylib.IsKeyPressed(raylib) && !_pressed[(int)key])
            {
                if (queueDowns) input.QueueKeyDown(key);
                _pressed[(int)key] = true;
            }

            if (Raylib.IsKeyReleased(raylib) || (_pressed[(int)key] && !Raylib.IsKeyDown(raylib) && !OtherHeld(raylib, key))) input.QueueKeyUp(key);
            else if (Raylib.IsKeyPressedRepeat(raylib)) input.QueueKeyRepeat(key);
        }

        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c))) _typed.Append(new Rune(c).ToString());
        }

        if (_typed.Length > 0) input.QueueText(_typed.ToString());
    }

    // Enter and the keypad's Enter are one key to the game: it is up only when neither is held.
    private static bool OtherHeld(KeyboardKey raylib, Key key)
    {
        foreach (var (r, k) in Table)
        {
            if (k == key && r != raylib && Raylib.IsKeyDown(r)) return true;
        }

        return false;
    }

    private static (KeyboardKey, Key)[] BuildTable()
    {
        var table = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) table.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) table.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) table.Add((KeyboardKey.F1 + i, Key.F1 + i));
        table.AddRange([
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.LeftSuper, Key.LeftSuper), (KeyboardKey.RightSuper, Key.RightSuper),
        ]);
        return [.. table];
    }

    private static Key[] BuildIndex()
    {
        var index = new Key[Table.Max(static t => (int)t.Raylib) + 1];
        foreach (var (raylib, key) in Table) index[(int)raylib] = key;
        return index;
    }
}
