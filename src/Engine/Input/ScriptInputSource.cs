using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;

namespace Engine.Input;

/// <summary>
/// Input played from a script, one event a line: <c>FRAME key K</c>, <c>FRAME down X Y</c>, <c>FRAME move X Y</c>,
/// <c>FRAME up X Y</c>. FRAME is the frame count the event happens on (the first frame is 1); X and Y are logical
/// units with the origin at the top-left of the screen, as a person reads a screenshot, and are turned into the
/// engine's bottom-left, y-up units here. <c>#</c> starts a comment; blank lines are skipped. A key goes down on its
/// frame and up on the next, like a tap. Events of frames that were never fed (a skipped frame) are applied on the
/// next frame that is. A script file in frame order is read as the frames come, so its size costs no memory; one
/// written out of order is sorted in memory first.
/// </summary>
public sealed class ScriptInputSource : IInputSource, IDisposable
{
    // The logical screen's height: scripts count y down from its top, the engine up from its bottom.
    private const float LogicalHeight = 1920f;

    /// <summary>The longest line a script file may hold (comments included).</summary>
    public const int MaxLineLength = 4096;

    private readonly IEnumerator<ScriptEvent> events;
    private readonly List<string> keysToRelease = [];
    private ScriptEvent upcoming;
    private bool hasUpcoming;

    private ScriptInputSource(IEnumerator<ScriptEvent> events, int count)
    {
        this.events = events;
        Count = count;
        Advance();
    }

    /// <summary>Events in the script, one per non-blank line (comments and blank lines do not count).</summary>
    public int Count { get; }

    /// <summary>True once every event has been applied.</summary>
    public bool Finished => !hasUpcoming;

    /// <summary>
    /// Reads a script file; a bad line throws an <see cref="InputScriptException"/> naming the file and line, before
    /// any event plays. The file stays open until the last event is read or the source is disposed. A pipe (a shell's
    /// <c>&lt;(...)</c>, <c>/dev/stdin</c>) or a device can be read only once, so it is read whole first.
    /// </summary>
    public static ScriptInputSource Load(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        try
        {
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            {
                if (!stream.CanSeek)
                {
                    using var reader = new StreamReader(stream);
                    return Sorted(ReadEvents(ReadLines(reader, path), path));
                }
            }
            // One pass checks every line and the order without keeping events; a second one plays them.
            var count = 0;
            var inOrder = true;
            var last = 0L;
            foreach (var e in ReadEvents(ReadLines(path), path))
            {
                count++;
                inOrder &= e.Frame >= last;
                last = e.Frame;
            }
            return inOrder
                ? new ScriptInputSource(ReadEvents(ReadLines(path), path).GetEnumerator(), count)
                : Sorted(ReadEvents(ReadLines(path), path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot read the input script '{path}': {e.Message}", e);
        }
    }

    private static IEnumerable<string> ReadLines(string path)
    {
        using var reader = File.OpenText(path);
        foreach (var line in ReadLines(reader, path)) yield return line;
    }

    /// <summary>
    /// The lines of <paramref name="reader"/> (ended by "\n", "\r\n" or "\r"), none longer than
    /// <see cref="MaxLineLength"/>: no script line comes near it, and a file with no line end in sight (a binary
    /// file, <c>/dev/zero</c>) must not be gathered into one string until memory runs out.
    /// </summary>
    private static IEnumerable<string> ReadLines(TextReader reader, string file)
    {
        var line = new System.Text.StringBuilder();
        var number = 1;
        var afterCr = false;
        for (var c = reader.Read(); c >= 0; c = reader.Read())
        {
            // The "\n" of a "\r\n" ends nothing more.
            if (afterCr && c == '\n')
            {
                afterCr = false;
                continue;
            }
            afterCr = c == '\r';
            if (c is '\n' or '\r')
            {
                yield return line.ToString();
                line.Clear();
                number++;
                continue;
            }
            if (line.Length == MaxLineLength)
                throw new InputScriptException(file, number, $"the line is longer than {MaxLineLength} characters: this is not an input script");
            line.Append((char)c);
        }
        if (line.Length > 0) yield return line.ToString();
    }

    /// <summary>Parses script text; <paramref name="fileName"/> names the source in errors.</summary>
    public static ScriptInputSource Parse(string text, string fileName)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(fileName);
        return Sorted(ReadEvents(text.Split('\n'), fileName));
    }

    private static ScriptInputSource Sorted(IEnumerable<ScriptEvent> events)
    {
        // Stable: events of one frame keep the order they were written in.
        var ordered = events.Select((e, i) => (e, i)).OrderBy(p => p.e.Frame).ThenBy(p => p.i).Select(p => p.e).ToArray();
        return new ScriptInputSource(((IEnumerable<ScriptEvent>)ordered).GetEnumerator(), ordered.Length);
    }

    private static IEnumerable<ScriptEvent> ReadEvents(IEnumerable<string> lines, string fileName)
    {
        var lineNumber = 0;
        foreach (var rawLine in lines)
        {
            lineNumber++;
            var hash = rawLine.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? rawLine[..hash] : rawLine).Trim();
            if (line.Length == 0) continue;
            yield return ParseLine(line, fileName, lineNumber);
        }
    }

    private void Advance()
    {
        hasUpcoming = events.MoveNext();
        if (hasUpcoming) upcoming = events.Current;
        else events.Dispose();
    }

    public void Feed(InputState state, long frame)
    {
        ArgumentNullException.ThrowIfNull(state);
        for (var i = 0; i < keysToRelease.Count; i++) state.FeedKeyUp(keysToRelease[i]);
        keysToRelease.Clear();

        while (hasUpcoming && upcoming.Frame <= frame)
        {
            var e = upcoming;
            Advance();
            switch (e.Kind)
            {
                case ScriptEventKind.Key:
                    state.FeedKeyDown(e.Key!);
                    keysToRelease.Add(e.Key!);
                    break;
                case ScriptEventKind.Down:
                    state.FeedPointerDown(e.Position);
                    break;
                case ScriptEventKind.Move:
                    state.FeedPointerMove(e.Position);
                    break;
                case ScriptEventKind.Up:
                    state.FeedPointerUp(e.Position);
                    break;
            }
        }
    }

    /// <summary>Closes the script file when events are left unread.</summary>
    public void Dispose()
    {
        hasUpcoming = false;
        events.Dispose();
    }

    private static ScriptEvent ParseLine(string line, string file, int lineNumber)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Quoted in part: a binary or runaway line must not flood the error or reach the terminal raw.
        InputScriptException Bad(string problem) =>
            new(file, lineNumber, $"{problem} in \"{LogText.Excerpt(line, 80)}\"; expected \"FRAME key K\" or \"FRAME down|move|up X Y\"");

        if (!long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frame))
            throw Bad($"the frame '{LogText.Excerpt(parts[0])}' is not a whole number");
        if (frame < 1) throw Bad($"the frame {frame} is before the first frame (frames count from 1)");
        if (parts.Length < 2) throw Bad("the event is missing");

        var verb = parts[1].ToLowerInvariant();
        switch (verb)
        {
            case "key":
                if (parts.Length != 3) throw Bad($"'key' takes one key name, got {parts.Length - 2} values");
                // A key no keyboard has would be pressed into nowhere, the script's typo never seen.
                if (!KeyNames.IsKey(parts[2]))
                    throw Bad($"'{LogText.Excerpt(parts[2])}' is not a key name (A-Z, 0-9, F1-F12, {string.Join(", ", KeyNames.Named)})");
                return new ScriptEvent(frame, ScriptEventKind.Key, default, parts[2]);
            case "down":
            case "move":
            case "up":
                if (parts.Length != 4) throw Bad($"'{verb}' takes two coordinates X Y, got {parts.Length - 2} values");
                var x = Coordinate(parts[2], "X");
                var y = Coordinate(parts[3], "Y");
                var kind = verb switch { "down" => ScriptEventKind.Down, "move" => ScriptEventKind.Move, _ => ScriptEventKind.Up };
                return new ScriptEvent(frame, kind, new Vector2(x, LogicalHeight - y), null);
            default:
                throw Bad($"unknown event '{LogText.Excerpt(parts[1])}' (use key, down, move or up)");
        }

        float Coordinate(string value, string axis)
        {
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                throw Bad($"{axis} '{LogText.Excerpt(value)}' is not a number");
            return v;
        }
    }

    private enum ScriptEventKind
    {
        Key,
        Down,
        Move,
        Up,
    }

    private readonly record struct ScriptEvent(long Frame, ScriptEventKind Kind, Vector2 Position, string? Key);
}
