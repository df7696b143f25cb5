/*
 * Checks the smoothed frame-rate label by stepping a bare App by hand. Make builds one UI object
 * with a Text and an FPSText wired to it, and each test then reads the label or the running
 * average in deltaTime.
 */
using Engine;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.UI;
using Qorvanel.Utility;

namespace Game.Tests.Tools;

public sealed class FPSTextTests
{
    private static (App App, FPSText Fps, Text Label) Make()
    {
        var app = new App();
        var go = GameObject.CreateUi("FPS");
        var label = go.AddComponent<Text>();
        var fps = go.AddComponent<FPSText>();
        fps.fpsText = label;
        return (app, fps, label);
    }

    [Fact]
    public void Update_SteadySixtiethFromZero_ShowsTenTimesTheRateFallingTowardIt()
    {
        var (app, _, label) = Make();
        var shown = new List<string>();

        for (var i = 0; i < 5; i++)
        {
            app.Step(1f / 60f);
            shown.Add(label.Content);
        }

        // Each step moves the average a tenth of the way to the frame time, and the label is the
        // inverse, rounded up. From zero the average is 0.1/60, then 0.19/60, then 0.271/60, so
        // the rate reads 600, 315.8 (316) and 221.4 (222).
        Assert.Equal(["600", "316", "222", "175", "147"], shown);
    }

    [Fact]
    public void Update_TimeScaleZero_ShrinksTheAverageByATenthAndTheFigureClimbs()
    {
        var (app, fps, label) = Make();
        fps.deltaTime = 1f / 60f;
        app.Time.TimeScale = 0f;

        app.Step(1f / 60f);
        app.Step(1f / 60f);

        // Two steps of zero scaled time leave 0.9 * 0.9 = 0.81 of the average, so the label climbs
        // from 60 to 75 (74.07 rounded up).
        Assert.Equal(0.81f / 60f, fps.deltaTime, 6);
        Assert.Equal(MathF.Ceiling(60f / 0.81f).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Content);
    }

    [Fact]
    public void Update_NoLabel_LogsOnceAndKeepsSmoothing()
    {
        var log = new CaptureLogSink();
        using var _ = Log.CaptureThread(log);
        var (app, fps, _) = Make();
        fps.fpsText = null;

        app.StepFrames(3);

        // Three frames without a label must log one line, not three.
        Assert.Single(log.Lines, l => l.Contains("FPSText on 'FPS' has no label", StringComparison.Ordinal));
        Assert.True(fps.deltaTime > 0f);
    }
}
