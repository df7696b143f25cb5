using Engine.Audio;

namespace Game.Tests.Services.Audio;

/// <summary>
/// The shipped sound files as a listener meets them: the music wraps without a click and is long enough not to
/// wear, and every effect is heard without touching full scale.
/// </summary>
public sealed class SoundClipTests
{
    private static AudioClip Load(string name) =>
        AudioClip.FromWav(Path.Combine(AppContext.BaseDirectory, "assets", "sounds", name + ".wav"));

    // The bend of the wave (its second difference) at sample i, reading the clip as a loop.
    private static float Bend(ReadOnlySpan<float> x, int i)
    {
        var n = x.Length;
        return MathF.Abs(x[(i + 1) % n] - 2 * x[i] + x[(i - 1 + n) % n]);
    }

    [Fact]
    public void MusicLoop_WrapFromEndToStart_BendsNoMoreThanTheMusicItself()
    {
        var clip = Load("MusicLoop");
        Assert.True(clip.Length >= 30f, $"the music loop is {clip.Length:0.0} s: it repeats too often");
        var x = clip.Samples;
        var bends = new float[x.Length];
        for (var i = 0; i < x.Length; i++) bends[i] = Bend(x, i);
        var seam = Math.Max(Math.Max(Bend(x, x.Length - 1), Bend(x, 0)), Bend(x, 1));
        Array.Sort(bends);
        // A step at the wrap bends the wave far more than the notes do: it is heard as a click once a loop.
        var usual = bends[(int)(bends.Length * 0.99)];
        Assert.True(seam <= usual, $"the wrap bends the wave by {seam:0.0000}, against {usual:0.0000} for the music's 99th percentile");
        GC.KeepAlive(clip);
    }

    [Theory]
    [InlineData("MusicLoop")]
    [InlineData("Multiply")]
    [InlineData("Remove")]
    [InlineData("Collected")]
    public void Clip_Samples_LoudEnoughToHearAndClearOfFullScale(string name)
    {
        // Samples are the clip's native memory, freed once the clip is collected: it is held to the end.
        var clip = Load(name);
        var x = clip.Samples;
        var peak = 0f;
        foreach (var s in x) peak = MathF.Max(peak, MathF.Abs(s));
        Assert.InRange(20 * Math.Log10(peak), -12.0, -0.5);
        // An effect starts and ends at rest (no click as it is cut in or out); the loop is checked at its wrap above.
        if (name != "MusicLoop")
        {
            Assert.True(MathF.Abs(x[0]) < 0.01f && MathF.Abs(x[^1]) < 0.01f, $"{name} starts at {x[0]} and ends at {x[^1]}");
        }
        GC.KeepAlive(clip);
    }
}
