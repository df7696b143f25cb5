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

    /// <summary>The keys polled, each with the name it is reported by.</summary>
    internal static IReadOnlyList<(KeyboardKey Key, string Name)> KeyTable => Keys;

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

    // The keys of KeyNames, in its order: letters, digits and function keys run in a row in the library's enum, and
    // the rest carry the library's own names.
    private static (KeyboardKey, string)[] BuildKeyTable() =>
    [
        .. KeyNames.All.Select(name => (name switch
        {
            [var c] when char.IsAsciiLetterUpper(c) => KeyboardKey.A + (c - 'A'),
            [var d] when char.IsAsciiDigit(d) => KeyboardKey.Zero + (d - '0'),
            ['F', .. var n] when int.TryParse(n, System.Globalization.CultureInfo.InvariantCulture, out var f) => KeyboardKey.F1 + (f - 1),
            _ => Enum.Parse<KeyboardKey>(name),
        }, name)),
    ];
}
