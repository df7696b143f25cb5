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
/// next frame that is. A script is read and parsed once, when loaded, into small events (a few dozen bytes each):
/// a bad line fails before any event plays, the frames only pick events up, and a script read from a pipe or
/// changed on disk meanwhile plays as it was read. One written out of order is sorted, events of one frame keeping
/// their order.
/// </summary>
public sealed class ScriptInputSource : IInputSource, IDisposable
{
    // The logical screen's height: scripts count y down from its top, the engine up from its bottom.
    private const float LogicalHeight = 1920f;

    /// <summary>The longest line a script file may hold (comments included).</summary>
    public const int MaxLineLength = 4096;

    /// <summary>
    /// The most lines a script may hold, blank ones and comments included: over four hours of one event a frame.
    /// A pipe that never ends (<c>yes</c>) must not hold the start for good while its events fill memory.
    /// </summary>
    public const int MaxLines = 1_000_000;

    private readonly ScriptEvent[] events;
    private readonly List<string> keysToRelease = [];
    private int next;

    private ScriptInputSource(ScriptEvent[] events) => this.events = events;

    /// <summary>Events in the script, one per non-blank line (comments and blank lines do not count).</summary>
    public int Count => events.Length;

    /// <summary>True once every event has been applied.</summary>
    public bool Finished => next >= events.Length;

    /// <summary>Reads a script file; a bad line throws an <see cref="InputScriptException"/> naming the file and line.</summary>
    public static ScriptInputSource Load(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        try
        {
            return FromLines(ReadLines(path), path);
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
        return FromLines(text.Split('\n'), fileName);
    }

    private static ScriptInputSource FromLines(IEnumerable<string> lines, string fileName)
    {
        var read = new List<ScriptEvent>();
        // A long script names few keys: keep one string per name, not one per line.
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        var inOrder = true;
        var lineNumber = 0;
        foreach (var rawLine in lines)
        {
            if (++lineNumber > MaxLines)
                throw new InputScriptException(fileName, lineNumber, $"the script goes on past {MaxLines} lines: this is not an input script the game can play");
            var hash = rawLine.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? rawLine[..hash] : rawLine).Trim();
            if (line.Length == 0) continue;
            var e = ParseLine(line, fileName, lineNumber);
            if (e.Key is { } key)
            {
                if (keys.TryGetValue(key, out var known)) e = e with { Key = known };
                else keys.Add(key, key);
            }
            inOrder &= read.Count == 0 || e.Frame >= read[^1].Frame;
            read.Add(e);
        }
        // OrderBy is stable: events of one frame keep the order they were written in.
        return new ScriptInputSource(inOrder ? [.. read] : [.. read.OrderBy(e => e.Frame)]);
    }

    public void Feed(InputState state, long frame)
    {
        ArgumentNullException.ThrowIfNull(state);
        for (var i = 0; i < keysToRelease.Count; i++) state.FeedKeyUp(keysToRelease[i]);
        keysToRelease.Clear();

        while (next < events.Length && events[next].Frame <= frame)
        {
            var e = events[next++];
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

    /// <summary>Drops the events left unplayed.</summary>
    public void Dispose() => next = events.Length;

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
