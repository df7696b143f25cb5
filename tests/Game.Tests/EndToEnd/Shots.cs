using System.Globalization;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Named screenshots of one windowed run: the <c>--screenshot</c> arguments for them, and reading them back. With
/// GAME_TEST_SHOTS set to a folder, each shot read is also copied there, to be looked at after the run.
/// </summary>
internal sealed class Shots
{
    private readonly string folder;
    private readonly string run;
    private readonly Dictionary<string, long> frames = new(StringComparer.Ordinal);

    /// <summary>Shots saved under <paramref name="runFolder"/>; <paramref name="run"/> names them in GAME_TEST_SHOTS.</summary>
    public Shots(string runFolder, string run)
    {
        folder = Path.Combine(runFolder, "shots");
        this.run = run;
    }

    /// <summary>The frame after which the shot named <paramref name="name"/> is taken.</summary>
    public long this[string name]
    {
        get => frames[name];
        set => frames[name] = value;
    }

    public long LastFrame => frames.Values.Max();

    public IEnumerable<string> Arguments =>
        frames.SelectMany(f => new[] { "--screenshot", string.Create(CultureInfo.InvariantCulture, $"{f.Value}:{PathOf(f.Key)}") });

    public Shot Read(string name)
    {
        var shot = Shot.Read(PathOf(name));
        if (Environment.GetEnvironmentVariable("GAME_TEST_SHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot.Path, Path.Combine(keep, run + "-" + Path.GetFileName(shot.Path)), overwrite: true);
        }
        return shot;
    }

    private string PathOf(string name) => Path.Combine(folder, name.Replace(' ', '-') + ".png");
}
