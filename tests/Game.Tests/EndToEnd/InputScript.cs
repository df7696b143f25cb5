using System.Globalization;
using System.Text;

namespace Game.Tests.EndToEnd;

/// <summary>
/// An input script for <c>--input</c> as lines of "FRAME event...", read from tests/scripts or written here, that
/// can be shifted in time and chained, so one level's script can be played wherever that level comes up in a run.
/// </summary>
internal sealed class InputScript
{
    // Each event with the comment written after it on its line ("" when none).
    private readonly List<(long Frame, string Event, string Note)> lines;

    private InputScript(List<(long Frame, string Event, string Note)> lines) => this.lines = lines;

    public static InputScript Empty => new([]);

    /// <summary>The repository's tests/scripts folder, found upwards from the test binaries.</summary>
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "tests", "scripts");
            }
            throw new DirectoryNotFoundException($"No Game.slnx above {AppContext.BaseDirectory}: the tests must run from the repository's build output.");
        }
    }

    public static string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Reads tests/scripts/<paramref name="name"/>; comment lines and blank lines are dropped.</summary>
    public static InputScript Load(string name)
    {
        var path = PathOf(name);
        Assert.True(File.Exists(path), $"There is no input script {path}.");
        var parsed = new List<(long, string, string)>();
        foreach (var raw in File.ReadAllLines(path))
        {
            var hash = raw.IndexOf('#', StringComparison.Ordinal);
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            Assert.True(space > 0 && long.TryParse(line[..space], NumberStyles.None, CultureInfo.InvariantCulture, out _), $"{path}: '{line}' does not start with a frame.");
            parsed.Add((long.Parse(line[..space], CultureInfo.InvariantCulture), line[(space + 1)..].Trim(), hash >= 0 ? raw[(hash + 1)..].Trim() : ""));
        }
        return new InputScript(parsed);
    }

    public int Count => lines.Count;

    public long FirstFrame => lines.Count == 0 ? 0 : lines.Min(l => l.Frame);

    public long LastFrame => lines.Count == 0 ? 0 : lines.Max(l => l.Frame);

    /// <summary>The frame of the first pointer press: in a level script, the tap on the start page.</summary>
    public long FirstDownFrame => lines.First(l => l.Event.StartsWith("down ", StringComparison.Ordinal)).Frame;

    public bool HasKeys => lines.Any(l => l.Event.StartsWith("key ", StringComparison.Ordinal));

    /// <summary>The frame of the first event whose line's comment starts with <paramref name="note"/>.</summary>
    public long FrameOf(string note) =>
        lines.FirstOrDefault(l => l.Note.StartsWith(note, StringComparison.Ordinal)) is { Event: not null } found
            ? found.Frame
            : throw new InvalidOperationException($"No event of the script is marked '# {note}'.");

    /// <summary>The events before <paramref name="frame"/>.</summary>
    public InputScript Before(long frame) => new([.. lines.Where(l => l.Frame < frame)]);

    /// <summary>The events from frame <paramref name="from"/> up to, not including, frame <paramref name="to"/>.</summary>
    public InputScript Between(long from, long to) => new([.. lines.Where(l => l.Frame >= from && l.Frame < to)]);

    /// <summary>Each event as "FRAME event", in frame order, without comments.</summary>
    public IReadOnlyList<string> Events =>
        [.. lines.OrderBy(l => l.Frame).Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.Frame} {l.Event}"))];

    /// <summary>The same events, <paramref name="frames"/> later (earlier when negative).</summary>
    public InputScript Shift(long frames)
    {
        var shifted = lines.Select(l => (l.Frame + frames, l.Event, l.Note)).ToList();
        Assert.True(shifted.All(l => l.Item1 >= 1), $"Shifting by {frames} moves events before frame 1.");
        return new InputScript(shifted);
    }

    /// <summary>This script, then <paramref name="other"/> shifted so that its first press lands on <paramref name="frame"/>.</summary>
    public InputScript ThenFromFirstDown(InputScript other, long frame) => Then(other.Shift(frame - other.FirstDownFrame));

    public InputScript Then(InputScript other) => new([.. lines, .. other.lines]);

    /// <summary>A tap (down, and up on the next frame) at logical (x, y) from the top left.</summary>
    public InputScript Tap(long frame, int x, int y) =>
        new([.. lines, (frame, $"down {x} {y}", ""), (frame + 1, $"up {x} {y}", "")]);

    public InputScript Key(long frame, string key) => new([.. lines, (frame, "key " + key, "")]);

    public string Text
    {
        get
        {
            var text = new StringBuilder();
            foreach (var (frame, e, note) in lines.OrderBy(l => l.Frame))
                text.Append(CultureInfo.InvariantCulture, $"{frame} {e}{(note.Length > 0 ? "  # " + note : "")}\n");
            return text.ToString();
        }
    }

    /// <summary>Writes the script into <paramref name="folder"/> and returns its path.</summary>
    public string Save(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, Text);
        return path;
    }
}
