/*
 * Checks that a text script of pointer and key events is read correctly and replayed into an
 * InputState frame by frame. The Parse tests take text from memory, while the Load tests go
 * through ScriptFile, which serves the text from a temporary file or a pipe. Playback goes through
 * the Feed helper, which opens a new input frame before the script adds its events, and the tests
 * pass it rising frame numbers. Bad input must surface as an InputScriptException that carries the
 * line and the problem.
 */
using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class ScriptInputSourceTests
{
    /// <summary>
    /// Hides System.IO.File inside this class, which is why the file calls below are written with
    /// their full namespace.
    /// </summary>
    private const string File = "taps.txt";

    [Fact]
    public void Feed_TapAndDrag_ArrivesOnItsFramesInBottomLeftUnits()
    {
        // Script coordinates count y from the top, while InputState counts it from the bottom of a
        // 1920-high screen: 480 becomes 1920 - 480 = 1440, and 1900 becomes 20.
        var script = ScriptInputSource.Parse("""
            # a tap at the top-left quarter, then a drag
            2 down 270 480
            2 up 270 480   # same frame: down and up both seen

            4 down 100 1900
            5 move 200 1800
            6 up 300 1700
            """, File);
        var state = new InputState();

        Feed(script, state, 1);
        Assert.False(state.PointerDown);

        Feed(script, state, 2);
        Assert.True(state.PointerDown);
        Assert.True(state.PointerUp);
        // A press and release in one frame set both edge flags, yet the pointer does not count as
        // held once the frame's events are in.
        Assert.False(state.PointerHeld);
        Assert.Equal(new Vector2(270, 1440), state.PointerPosition);

        // Frame 3 has no events, so this shows that the edge flags last for one frame only.
        Feed(script, state, 3);
        Assert.False(state.PointerDown);
        Assert.False(state.PointerUp);

        Feed(script, state, 4);
        Assert.True(state.PointerDown);
        Assert.Equal(new Vector2(100, 20), state.PointerPosition);

        Feed(script, state, 5);
        Assert.True(state.PointerHeld);
        Assert.False(state.PointerDown);
        Assert.Equal(new Vector2(200, 120), state.PointerPosition);

        Feed(script, state, 6);
        Assert.True(state.PointerUp);
        Assert.Equal(new Vector2(300, 220), state.PointerPosition);
        Assert.True(script.Finished);
    }

    [Fact]
    public void Feed_Key_IsDownOnItsFrameAndReleasedOnTheNext()
    {
        // The second line spells the event in capitals: event words match without regard to case,
        // and two keys may go down on the same frame.
        var script = ScriptInputSource.Parse("3 key M\n3 KEY Space\n", File);
        var state = new InputState();

        Feed(script, state, 3);
        Assert.True(state.GetKeyDown("M"));
        Assert.True(state.GetKeyDown("Space"));

        // The script has no release line for keys. Feeding the next frame must let go of them, so
        // both the edge and the held state are gone.
        Feed(script, state, 4);
        Assert.False(state.GetKeyDown("M"));
        Assert.False(state.GetKey("M"));
    }

    [Fact]
    public void Feed_SkippedFrames_AppliesTheEventsLateInFileOrder()
    {
        // Written out of frame order: the events are sorted by frame, ties kept as written.
        var script = ScriptInputSource.Parse("9 up 10 10\n5 down 1 1\n5 move 2 2\n", File);
        var state = new InputState();

        // Frame 7 was reached without feeding 5, so both events of frame 5 are due now. The down
        // comes first and the move second, leaving y at 1920 - 2 = 1918; the up of frame 9 stays
        // queued.
        Feed(script, state, 7);

        Assert.True(state.PointerDown);
        Assert.Equal(new Vector2(2, 1918), state.PointerPosition);
        Assert.False(script.Finished);
    }

    [Theory]
    [InlineData("5 down 1 2\nten key M", 2, "the frame 'ten' is not a whole number")]
    [InlineData("0 key M", 1, "frames count from 1")]
    [InlineData("\n\n# note\n4", 4, "the event is missing")]
    [InlineData("4 tap 1 2", 1, "unknown event 'tap'")]
    [InlineData("4 key", 1, "'key' takes one key name, got 0 values")]
    [InlineData("4 key Esc", 1, "'Esc' is not a key name (A-Z, 0-9, F1-F12, Space, Escape,")]
    [InlineData("4 key F13", 1, "'F13' is not a key name")]
    [InlineData("4 down 1", 1, "'down' takes two coordinates X Y, got 1 values")]
    [InlineData("4 move 1 2 3", 1, "got 3 values")]
    [InlineData("4 up 1,5 2", 1, "X '1,5' is not a number")]
    [InlineData("4 up 1 NaN", 1, "Y 'NaN' is not a number")]
    public void Parse_BadLine_NamesTheFileLineAndProblem(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => ScriptInputSource.Parse(text, File));

        Assert.Equal(File, e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"{File}:{line}: ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The junk sits once among the coordinates and once in the frame's place, so both error paths
    /// have to shorten and clean what they quote.
    /// </summary>
    [Theory]
    [InlineData("4 down ", "1 2")]
    [InlineData("", " down 1 2")]
    public void Parse_RunawayOrBinaryLine_QuotesOnlyAShortCleanExcerpt(string before, string after)
    {
        // A line of a binary file: a megabyte of digits broken by terminal escape sequences.
        var junk = string.Concat(Enumerable.Repeat("9\u001b[2J\0", 300_000));

        var e = Assert.Throws<InputScriptException>(() => ScriptInputSource.Parse(before + junk + after, File));

        // The junk is 300,000 repeats of 6 characters, 1.8 million in all, so a message that
        // quoted it whole would break this limit by far.
        Assert.InRange(e.Message.Length, 1, 400);
        Assert.DoesNotContain(e.Message, char.IsControl);
        Assert.StartsWith($"{File}:1: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parse_CrLfCommentsAndBlankLines_AreSkipped()
    {
        var script = ScriptInputSource.Parse("# header\r\n\r\n   \r\n1 key W # trailing\r\n", File);

        Assert.Equal(1, script.Count);
    }

    /// <summary>
    /// The third case covers a leading byte order mark, mixed CR LF and lone CR line ends, and a
    /// last line with no end. The unsorted cases must play just like the sorted ones.
    /// </summary>
    [Theory]
    [InlineData("2 down 5 5\n2 move 6 6\n# gap\n\n7 up 8 8\n", false)]
    [InlineData("7 up 8 8\n2 down 5 5\n2 move 6 6\n", false)]
    [InlineData("\uFEFF2 down 5 5\r\n2 move 6 6\r\r7 up 8 8", false)]
    // A pipe (a shell's <(...), /dev/stdin) can be read once only: it once played as an empty script.
    [InlineData("2 down 5 5\n2 move 6 6\n# gap\n\n7 up 8 8\n", true)]
    [InlineData("7 up 8 8\n2 down 5 5\n2 move 6 6\n", true)]
    public void Load_FileInOrderOrNotOrAPipe_PlaysLikeTheParsedText(string text, bool pipe)
    {
        using var source = new ScriptFile(text, pipe);
        using var script = ScriptInputSource.Load(source.Path);
        var state = new InputState();

        Assert.Equal(3, script.Count);
        // Both events of frame 2 apply here: the down sets the edge and the move leaves the
        // pointer at y = 1920 - 6 = 1914.
        Feed(script, state, 2);
        Assert.True(state.PointerDown);
        Assert.Equal(new Vector2(6, 1914), state.PointerPosition);
        Feed(script, state, 6);
        Assert.False(script.Finished);
        Feed(script, state, 7);
        Assert.False(state.PointerDown);
        Assert.True(script.Finished);
    }

    /// <summary>
    /// Rows hold the text, the line to be blamed and a part of the message. The first puts its
    /// mistake behind 5000 good lines, so Load must check to the end before it hands out a script.
    /// </summary>
    public static TheoryData<string, int, string> BadFiles => new()
    {
        { string.Concat(Enumerable.Range(1, 5000).Select(i => $"{i} move 1 1\n")) + "5001 poke 1 1\n", 5001, "unknown event 'poke'" },
        { "1 key M\r\n\r\n3 poke 1 1\r\n", 3, "unknown event 'poke'" },
        // No line end in sight (a binary file, /dev/zero): refused at the limit, not read whole into one string.
        { "1 key M\n" + new string('9', 1_000_000), 2, "longer than 4096 characters" },
        // A pipe that never ends (yes "1 key A"): refused at the limit, not gathered until memory runs out.
        { string.Concat(Enumerable.Repeat("1 key A\n", ScriptInputSource.MaxLines + 1)), ScriptInputSource.MaxLines + 1, "past 1000000 lines" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Load_BadLine_FailsNamingItsLineBeforeAnyEventPlays(string text, int line, string problem)
    {
        // Both kinds of source must give the same line and message. For the endless cases Load
        // stops early, and disposing the source then ends a pipe writer that is still blocked.
        foreach (var pipe in new[] { false, true })
        {
            using var source = new ScriptFile(text, pipe);
            var e = Assert.Throws<InputScriptException>(() => ScriptInputSource.Load(source.Path));
            Assert.Equal(line, e.Line);
            Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Load_FileRewrittenAfterLoading_PlaysWhatWasRead()
    {
        var path = Path.Combine(Path.GetTempPath(), $"script-{Guid.NewGuid():N}.txt");
        // Longer than a read buffer, so a reader that went back to the file for later lines would meet the new text.
        var moves = string.Concat(Enumerable.Range(3, 3000).Select(i => $"{i} move 6 6\n"));
        // The moves cover frames 3 to 3002 and come to about 41 KB of text.
        System.IO.File.WriteAllText(path, "2 down 5 5\n" + moves + "4000 up 5 5\n");
        try
        {
            using var script = ScriptInputSource.Load(path);
            // The new text would not even parse, so reading the file again during playback could
            // not go unnoticed.
            System.IO.File.WriteAllText(path, "1 poke\n");
            var state = new InputState();

            Feed(script, state, 2);
            Assert.True(state.PointerDown);
            // Jumping from frame 2 to 4000 applies the 3000 moves and the final up in one call.
            // PointerDown is false because the press belonged to an earlier frame.
            Feed(script, state, 4000);
            Assert.False(state.PointerDown);
            Assert.True(script.Finished);
        }
        finally { System.IO.File.Delete(path); }
    }

    [Fact]
    public void Load_MissingFile_SaysWhichFile()
    {
        // The folder is missing too, which raises a different IOException subclass than a missing
        // file alone, hence ThrowsAny.
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "none.txt");

        var e = Assert.ThrowsAny<IOException>(() => ScriptInputSource.Load(path));

        Assert.Contains(path, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// BeginFrame has to come first: it starts the frame in which the script's events are then
    /// recorded, so edges of the last frame do not linger.
    /// </summary>
    private static void Feed(ScriptInputSource script, InputState state, long frame)
    {
        state.BeginFrame();
        script.Feed(state, frame);
    }

    /// <summary>Script text in a temporary file, or in a pipe whose write end is closed once the text is in.</summary>
    private sealed class ScriptFile : IDisposable
    {
        /// <summary>
        /// Null for a plain file, which is how Dispose tells the two kinds apart.
        /// </summary>
        private readonly SafePipeHandle? readEnd;

        public ScriptFile(string text, bool pipe)
        {
            if (!pipe)
            {
                Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"script-{Guid.NewGuid():N}.txt");
                System.IO.File.WriteAllText(Path, text);
                return;
            }
            var server = new AnonymousPipeServerStream(PipeDirection.Out);
            readEnd = server.ClientSafePipeHandle;
            // Opening this path gives Load the read end as if it were a file. The number stays
            // valid only while readEnd is open, so this object must outlive the Load call.
            Path = $"/proc/self/fd/{readEnd.DangerousGetHandle()}";
            // A pipe holds 64 KiB: a writer beside the reader puts in the rest.
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            Task.Run(() =>
            {
                // A reader that stops early and closes its end makes the write fail with an
                // IOException, which is expected here. Disposing the server closes the write end,
                // and that is what lets the reader see the end of the text.
                try { server.Write(bytes); }
                catch (IOException) { }
                finally { server.Dispose(); }
            });
        }

        /// <summary>
        /// Hides System.IO.Path within this class, so the constructor spells out the namespace.
        /// </summary>
        public string Path { get; }

        public void Dispose()
        {
            if (readEnd is null) System.IO.File.Delete(Path);
            else readEnd.Dispose();
        }
    }
}
