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
    /// any event plays. The file stays open until the last event is read or the source is disposed.
    /// </summary>
    public static ScriptInputSource Load(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        try
        {
            // One pass checks every line and the order without keeping events; a second one plays them.
            var count = 0;
            var inOrder = true;
            var last = 0L;
            foreach (var e in ReadEvents(File.ReadLines(path), path))
            {
                count++;
                inOrder &= e.Frame >= last;
                last = e.Frame;
            }
            return inOrder
                ? new ScriptInputSource(ReadEvents(File.ReadLines(path), path).GetEnumerator(), count)
                : Sorted(ReadEvents(File.ReadLines(path), path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot read the input script '{path}': {e.Message}", e);
        }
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
