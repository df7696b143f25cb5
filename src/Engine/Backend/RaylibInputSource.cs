using Engine.Input;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>
/// The window's mouse and keyboard as engine input: the left button acts as one touch, its position mapped through
/// the letterbox into logical units (origin bottom-left, y up); keys are reported by name ("A".."Z", "0".."9",
/// "Space", "Escape", "Enter", "F1".."F12", arrows "Left"/"Right"/"Up"/"Down", ...). Polls once per frame from the
/// input phase; allocates nothing.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey Key, string Name)[] Keys = BuildKeyTable();

    public void Feed(InputState state, long frame)
    {
        ArgumentNullException.ThrowIfNull(state);
        var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var position = letterbox.WindowToLogical(Raylib.GetMousePosition());

        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) state.FeedPointerDown(position);
        else state.FeedPointerMove(position);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) state.FeedPointerUp(position);

        for (var i = 0; i < Keys.Length; i++)
        {
            var (key, name) = Keys[i];
            if (Raylib.IsKeyPressed(key)) state.FeedKeyDown(name);
            if (Raylib.IsKeyReleased(key)) state.FeedKeyUp(name);
        }
    }

    private static (KeyboardKey, string)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, string)>();
        for (var c = 'A'; c <= 'Z'; c++) table.Add((KeyboardKey.A + (c - 'A'), c.ToString()));
        for (var d = 0; d <= 9; d++) table.Add((KeyboardKey.Zero + d, d.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        for (var f = 1; f <= 12; f++) table.Add((KeyboardKey.F1 + (f - 1), "F" + f.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        foreach (var key in (ReadOnlySpan<KeyboardKey>)
                 [KeyboardKey.Space, KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.Tab, KeyboardKey.Backspace,
                  KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down,
                  KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl,
                  KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.Minus, KeyboardKey.Equal])
        {
            table.Add((key, key.ToString()));
        }
        return [.. table];
    }
}
