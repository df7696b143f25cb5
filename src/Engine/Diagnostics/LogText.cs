namespace Engine.Diagnostics;

/// <summary>
/// How a log line shows text that came from outside the program (a file's line, a stored value, a path, a
/// command-line value): every control character, which a terminal would obey as part of an escape sequence, is
/// shown as '?'.
/// </summary>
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
            Mask(state.Text, span, keepLayout: false);
            if (state.Cut) "...".AsSpan().CopyTo(span[state.Text.Length..]);
        });
    }

    /// <summary>
    /// The whole of <paramref name="text"/> with its control characters shown as '?', except line breaks and tabs when
    /// <paramref name="keepLayout"/> (a stack trace keeps its shape). Text without any comes back as it is.
    /// </summary>
    public static string Masked(string text, bool keepLayout = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var i = 0;
        while (i < text.Length && !Hidden(text[i], keepLayout)) i++;
        if (i == text.Length) return text;
        return string.Create(text.Length, (Text: text, Keep: keepLayout), static (span, state) => Mask(state.Text, span, state.Keep));
    }

    private static void Mask(ReadOnlySpan<char> from, Span<char> to, bool keepLayout)
    {
        for (var i = 0; i < from.Length; i++) to[i] = Hidden(from[i], keepLayout) ? '?' : from[i];
    }

    private static bool Hidden(char c, bool keepLayout) => char.IsControl(c) && !(keepLayout && c is ('\n' or '\t'));
}
