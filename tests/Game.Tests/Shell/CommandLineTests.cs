/*
 * Covers the command line at two levels. The Parse tests hand argument arrays to CommandLine and
 * check the resulting options or the text of the CommandLineException. The Run tests go through
 * GameShell with string writers in place of the console and check the exit code and what was
 * printed: 2 with the problem on the error stream for bad input, 0 with the help on the output
 * stream. Many cases guard the message itself, which must name the option, stay short and carry no
 * control characters.
 */
using Game.Shell;

namespace Game.Tests.Shell;

public sealed class CommandLineTests
{
    [Fact]
    public void Parse_NoArguments_PlaysTheGameInAWindowWithDefaults()
    {
        var options = CommandLine.Parse([]);

        Assert.Equal(new ShellOptions(), options);
        Assert.False(options.Headless);
        Assert.Null(options.Frames);
        Assert.Equal("game", options.Levels);
    }

    [Fact]
    public void Parse_EveryOption_IsRead()
    {
        var options = CommandLine.Parse(["--frames", "30", "--input", "in.txt", "--prefs", "p.json", "--log", "g.log",
            "--seed", "-7", "--screenshot", "20:out/shot.png", "--levels", "prototypes"]);

        // A list inside a record is compared by reference, not by content, so the screenshots are
        // emptied for this comparison and checked on their own below.
        Assert.Equal(new ShellOptions
        {
            Frames = 30,
            InputFile = "in.txt",
            PrefsFile = "p.json",
            LogFile = "g.log",
            Seed = -7,
            Levels = "prototypes",
        }, options with { Screenshots = [] });
        Assert.Equal([new ScreenshotRequest(20, "out/shot.png")], options.Screenshots);
    }

    [Fact]
    public void Parse_ScreenshotGivenSeveralTimes_KeepsEveryShotInFrameOrder()
    {
        // The shots are given as 90, 5, 40, 40. They come out sorted by frame, and the two for
        // frame 40 keep the order in which they were given.
        var options = CommandLine.Parse(["--screenshot", "90:c.png", "--frames", "100", "--screenshot=5:a.png", "--screenshot", "40:b.png", "--screenshot", "40:b2.png"]);

        Assert.Equal([new ScreenshotRequest(5, "a.png"), new ScreenshotRequest(40, "b.png"), new ScreenshotRequest(40, "b2.png"), new ScreenshotRequest(90, "c.png")],
            options.Screenshots);
    }

    [Fact]
    public void Parse_ValuesAfterEquals_AreReadLikeSeparateOnes()
    {
        // Only the first equals sign separates option and value, so the log path keeps its own:
        // --log=/tmp/a=b.log yields /tmp/a=b.log.
        var options = CommandLine.Parse(["--headless", "--frames=120", "--seed=42", "--log=/tmp/a=b.log"]);

        Assert.True(options.Headless);
        Assert.Equal(120, options.Frames);
        Assert.Equal(42, options.Seed);
        Assert.Equal("/tmp/a=b.log", options.LogFile);
    }

    /// <summary>
    /// Each case pairs a command line with a fragment of the expected message. Some need several
    /// options to be seen together: a shot at frame 20 is fine alone but not with --frames 10, and
    /// a.png and ./a.png count as the same file.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "Unknown option '--bogus'")]
    [InlineData("-x", "Unexpected argument '-x'")]
    [InlineData("play", "Unexpected argument 'play'")]
    [InlineData("--frames", "--frames needs a frame count, e.g. --frames 120")]
    [InlineData("--frames --headless", "--frames needs a frame count")]
    [InlineData("--frames 0", "1 or more, not '0'")]
    [InlineData("--frames -3", "not '-3'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames= --headless", "needs a frame count after '='")]
    [InlineData("--frames 5 --frames 6", "--frames is given twice")]
    [InlineData("--seed 1.5", "The seed '1.5' is not a whole number")]
    [InlineData("--seed 99999999999", "not a whole number")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--screenshot 20", "FRAME:FILE, e.g. 20:shot.png")]
    [InlineData("--screenshot :a.png", "FRAME:FILE")]
    [InlineData("--screenshot 20:", "FRAME:FILE")]
    [InlineData("--screenshot 0:a.png", "the frame '0' must be a whole number of 1 or more")]
    [InlineData("--headless --screenshot 5:a.png", "--screenshot needs a window, and --headless has none")]
    [InlineData("--frames 10 --screenshot 20:a.png", "frame 20, but --frames stops after frame 10")]
    [InlineData("--frames 10 --screenshot 5:a.png --screenshot 20:b.png", "frame 20, but --frames stops after frame 10")]
    [InlineData("--screenshot 5:a.png --screenshot 9:./a.png", "saves two shots to 'a.png'")]
    [InlineData("--levels", "--levels needs a level configuration name")]
    // A picture's format follows its name: one the window cannot write failed only when its shot was due.
    [InlineData("--screenshot 5:shot", "'shot' has none, e.g. shot.png")]
    [InlineData("--screenshot 5:shots/a.tga", "'.tga' is not one of them")]
    [InlineData("--screenshot 5:a.png --screenshot 6:b.gif", "'.gif' is not one of them")]
    public void Parse_BadArguments_ThrowWithAClearMessage(string commandLine, string message)
    {
        // Splitting at spaces means a case here can't hold an empty or spaced value; EmptyValues
        // supplies those as separate arguments.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(commandLine.Split(' ')));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    // A value pasted by mistake (a file's content, a long number) was echoed whole in the error.
    [Theory]
    [InlineData("--frames", "9")]
    [InlineData("--seed", "9")]
    [InlineData("--screenshot", "z")]
    [InlineData("--screenshot", "9")]
    [InlineData("--headless=", "y")]
    public void Parse_HugeBadValue_IsCutShortInTheMessage(string option, string character)
    {
        // Each case must fail for its own reason: the 9s with :a.png form a well-shaped request
        // with an impossible frame number, while the z value has no colon and fails on its shape.
        var value = new string(character[0], 100_000) + (character == "9" && option == "--screenshot" ? ":a.png" : "");
        // The value after an equals sign has to be part of the same argument, so it is joined to
        // the option and another argument takes the second place.
        if (option.EndsWith('=')) (option, value) = (option + value, "--gizmos");

        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([option, value]));

        // The message keeps the first 80 characters of the value and marks the cut with three
        // dots; the upper limit on the length leaves room for the wording around them.
        Assert.Contains(new string(character[0], 80) + "...", e.Message, StringComparison.Ordinal);
        Assert.InRange(e.Message.Length, 1, 300);
    }

    /// <summary>
    /// Seven options that take a value, each with an empty string, a space and a tab, make 21
    /// cases.
    /// </summary>
    public static TheoryData<string, string> EmptyValues()
    {
        var data = new TheoryData<string, string>();
        foreach (var option in new[] { "--frames", "--input", "--prefs", "--log", "--seed", "--screenshot", "--levels" })
            foreach (var value in new[] { "", " ", "\t" })
                data.Add(option, value);
        return data;
    }

    [Theory]
    [MemberData(nameof(EmptyValues))]
    public void Parse_EmptyValueAsItsOwnArgument_NamesTheOptionAndWhatItNeeds(string option, string value)
    {
        // The trailing --headless shows that the blank argument is taken as the option's value,
        // not skipped in favour of the next argument.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([option, value, "--headless"]));

        Assert.StartsWith($"The option {option} needs ", e.Message, StringComparison.Ordinal);
        Assert.Contains("not an empty value", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--log", "logs/", "needs a file path")]
    [InlineData("--prefs", "saves/.", "needs a file path")]
    [InlineData("--input", "scripts/..", "needs a file path")]
    [InlineData("--prefs", "a\0b.json", "needs a file path")]
    [InlineData("--screenshot", "5:shots/", "needs a file path")]
    // Names longer than a file system takes ({N} is N letters a, {éN} N letters é of two bytes each): the game ran
    // and saved nothing, logging misleading lines.
    [InlineData("--prefs", "/tmp/{300}.json", "of 305 bytes; a name holds at most 255")]
    [InlineData("--log", "/tmp/{256}/game.log", "of 256 bytes")]
    [InlineData("--screenshot", "5:{300}.png", "of 304 bytes")]
    [InlineData("--prefs", "/tmp/{220}.json", "at most 215 bytes, so that its backup beside it has a name too")]
    [InlineData("--input", "{\u00e9130}.txt", "of 264 bytes")]
    // Whole paths longer than the system opens (4 096 bytes): the same run that saved nothing.
    [InlineData("--log", "/tmp/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/game.log", "a path holds at most 4095")]
    [InlineData("--prefs", "/tmp/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/p.json", "a path holds at most 4095")]
    [InlineData("--prefs", "/tmp/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{200}/{40}.json", "so that its backup beside it has one too")]
    public void Parse_PathThatCannotNameAFile_ThrowsNamingTheOption(string option, string value, string problem)
    {
        // Expands the shorthand: {300} becomes 300 letters a, so with .json the name has 305
        // bytes. In {é130} the optional non-digit picks the letter, and 130 letters of two bytes
        // plus .txt give 264, which shows that bytes are counted, not characters.
        value = System.Text.RegularExpressions.Regex.Replace(value, @"\{(\D?)(\d+)\}",
            m => new string(m.Groups[1].Length > 0 ? m.Groups[1].Value[0] : 'a', int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([option, value]));

        Assert.StartsWith($"The option {option} ", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
        // The limit also holds for the longest paths, so the message can't be echoing them whole.
        Assert.True(e.Message.Length < 300, e.Message);
    }

    [Fact]
    public void Run_BadOption_PrintsTheProblemAndExits2()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The unknown option has to be reported before the game starts, so nothing reaches the
        // normal output.
        var code = GameShell.Run(["--headless", "--bogus"], output, error, BootSequence.CreateDefault());

        Assert.Equal(2, code);
        Assert.Contains("error: Unknown option '--bogus'", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("--help", error.ToString(), StringComparison.Ordinal);
        Assert.Equal("", output.ToString());
    }

    // A value echoed back came from the command line: an escape sequence in it must not reach the terminal, and a
    // runaway argument must not flood it.
    [Theory]
    [InlineData("--bogus\u001b[2J")]
    [InlineData("stray\u001b]0;title\u0007")]
    [InlineData("--seed|\u001b[31m")]
    [InlineData("--frames|1\n")]
    [InlineData("--levels|a\u001b[2Jb")]
    [InlineData("--headless|--prefs|/no/such\u001b[1m/")]
    public void Run_ControlCharacterInAValue_IsShownAsTextAndExits2(string commandLine)
    {
        // The bar separates arguments here, because the values hold characters that must arrive
        // unchanged.
        var error = new StringWriter();

        var code = GameShell.Run(commandLine.Split('|'), new StringWriter(), error, BootSequence.CreateDefault());

        Assert.Equal(2, code);
        // Line breaks are excused because the message itself may span lines. The question mark
        // checked next is what shows that a control character was replaced, including the line
        // feed in the --frames case.
        Assert.DoesNotContain(error.ToString().TrimEnd(), c => char.IsControl(c) && c is not '\n' and not '\r');
        Assert.Contains("?", error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--")]
    [InlineData("")]
    public void Run_RunawayArgument_IsCutShortInTheMessage(string prefix)
    {
        var error = new StringWriter();

        // The two prefixes lead to different messages: with dashes it is an unknown option,
        // without them an unexpected argument. The limit covers everything printed, not just the
        // echoed value.
        var code = GameShell.Run([prefix + new string('a', 5000)], new StringWriter(), error, BootSequence.CreateDefault());

        Assert.Equal(2, code);
        Assert.True(error.ToString().Length < 400, error.ToString());
    }

    [Fact]
    public void Run_BadInputScript_NamesTheLineAndExits2()
    {
        var script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, "# taps\n3 down 10 10\n4 poke 1 1\n");
            var error = new StringWriter();

            var code = GameShell.Run(["--headless", "--input", script], new StringWriter(), error, BootSequence.CreateDefault());

            Assert.Equal(2, code);
            Assert.Contains($"{script}:3: unknown event 'poke'", error.ToString(), StringComparison.Ordinal);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void Run_Help_PrintsEveryOptionAndExits0()
    {
        var output = new StringWriter();

        // Help goes to the output writer and counts as success, unlike the usage errors above.
        var code = GameShell.Run(["--help"], output, new StringWriter(), BootSequence.CreateDefault());

        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--input", "--prefs", "--log", "--seed", "--screenshot", "--levels", "--help" })
            Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(2, "--headless", "--bogus")]
    [InlineData(0, "--help")]
    public void Run_ConsoleClosed_StillExitsWithItsCode(int expected, params string[] args)
    {
        // As with 2>&- or >&-: every write to the stream fails.
        var code = GameShell.Run(args, new ClosedWriter(), new ClosedWriter(), BootSequence.CreateDefault());

        // A failed write must not replace the code already decided: 2 for the bad option, 0 for
        // help.
        Assert.Equal(expected, code);
    }

    /// <summary>
    /// Overriding the single-character write is enough, because the other Write and WriteLine
    /// overloads of TextWriter end up there by default. Encoding is abstract and has to be
    /// supplied.
    /// </summary>
    private sealed class ClosedWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        // What .NET throws for a console stream whose descriptor is closed.
        public override void Write(char value) =>
            throw new UnauthorizedAccessException("Access to the path is denied.", new IOException("Bad file descriptor"));
    }
}
