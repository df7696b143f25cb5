namespace Engine.Diagnostics;

/// <summary>How a log line quotes text that came from outside the program: a file's line, a stored value.</summary>
public static class LogText
{
    /// <summary>
    /// At most <paramref name="max"/> characters of <paramref name="text"/>, then "..." when there was more, with every
    /// control character shown as '?': a binary file's line can neither flood the log nor send escape sequences to the
    /// terminal that shows it.
    /// </summary>
    public static string Excerpt(ReadOnlySpan<char> text, int max = 40)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 1);
        var cut = text.Length > max;
        var shown = cut ? text[..max] : text;
        // Never end on half of a surrogate pair.
        if (cut && char.IsHighSurrogate(shown[^1])) shown = shown[..^1];
        return string.Create(shown.Length + (cut ? 3 : 0), (Text: shown.ToString(), Cut: cut), static (span, state) =>
        {
            for (var i = 0; i < state.Text.Length; i++) span[i] = char.IsControl(state.Text[i]) ? '?' : state.Text[i];
            if (state.Cut) "...".AsSpan().CopyTo(span[state.Text.Length..]);
        });
    }
}
