using System.Globalization;

namespace Engine.Input;

/// <summary>
/// The names of the keys the keyboard reports to <see cref="InputState"/> ("A".."Z", "0".."9", "F1".."F12", "Space",
/// "Escape", arrows "Left"/"Right"/"Up"/"Down", ...), compared without regard to case. The window backend reads
/// exactly these keys, so an input script can name only keys a player could press.
/// </summary>
public static class KeyNames
{
    /// <summary>The keys other than letters, digits and function keys, by name.</summary>
    public static IReadOnlyList<string> Named { get; } =
    [
        "Space", "Escape", "Enter", "Tab", "Backspace", "Delete", "Left", "Right", "Up", "Down",
        "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt", "RightAlt", "Minus", "Equal",
    ];

    /// <summary>Every key name, in the order letters, digits, function keys, then <see cref="Named"/>.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        .. Enumerable.Range('A', 26).Select(c => ((char)c).ToString()),
        .. Enumerable.Range(0, 10).Select(d => d.ToString(CultureInfo.InvariantCulture)),
        .. Enumerable.Range(1, 12).Select(f => "F" + f.ToString(CultureInfo.InvariantCulture)),
        .. Named,
    ];

    private static readonly HashSet<string> Set = new(All, StringComparer.OrdinalIgnoreCase);

    public static bool IsKey(string name) => Set.Contains(name);
}
