/*
 * Exercises the shortcut tweens for transforms, UI rectangles and alpha, along with the punch and
 * jump motions. Most tests step the App at 60 frames per second through the tween's full length
 * and then check that it landed on the target or returned to rest. Punch and jump tests often
 * switch to linear ease, so that the motion's own shape can be worked out from the frame number.
 * Targets matter too: a tween ends without completing when the object it drives is destroyed.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class ShortcutTweenTests
{
    [Theory]
    [InlineData(0, 4f, 2f, 3f)]
    [InlineData(1, 1f, 4f, 3f)]
    [InlineData(2, 1f, 2f, 4f)]
    public void TweenPositionAxis_MovesOneAxisAndLeavesOthers(int axis, float x, float y, float z)
    {
        var app = new App();
        var t = new GameObject("o").Transform;
        t.Position = new Vector3(1, 2, 3);
        var h = axis switch
        {
            0 => t.TweenPositionX(4f, 0.5f),
            1 => t.TweenPositionY(4f, 0.5f),
            _ => t.TweenPositionZ(4f, 0.5f),
        };
        app.Frames(10);
        // Other code may move the other axes meanwhile; the tween writes only its own.
        t.Position += axis == 0 ? Vector3.Zero : new Vector3(0.5f, 0, 0);
        app.Frames(20);
        Assert.False(h.IsActive);
        // The nudge of 0.5 on X, made while the tween ran, must survive when Y or Z is tweened.
        // For axis 0 the nudge is zero, so x is expected as given.
        Assert.Equal(new Vector3(axis == 0 ? x : x + 0.5f, y, z), t.Position);
    }

    /// <summary>
    /// The parent sits at X = 10. TweenPosition works in world space, so a ends at (1, 1, 1)
    /// despite its parent, while TweenLocalPosition puts b at 10 + 1 = 11 on X.
    /// </summary>
    [Fact]
    public void TweenPositionAndLocal_UnderMovedParent_ReachTheirSpaces()
    {
        var app = new App();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var a = new GameObject("a").Transform;
        a.SetParent(parent, false);
        var b = new GameObject("b").Transform;
        b.SetParent(parent, false);
        a.TweenPosition(new Vector3(1, 1, 1), 0.25f);
        b.TweenLocalPosition(new Vector3(1, 1, 1), 0.25f);
        b.TweenLocalScale(new Vector3(2, 3, 4), 0.25f);
        app.Frames(15);
        AssertNear(new Vector3(1, 1, 1), a.Position);
        AssertNear(new Vector3(11, 1, 1), b.Position);
        Assert.Equal(new Vector3(2, 3, 4), b.LocalScale);
    }

    [Fact]
    public void RectShortcuts_AnchoredPositionSizeAndWidth()
    {
        var app = new App();
        var canvas = GameObject.CreateUi("canvas").RectTransform!;
        var rect = GameObject.CreateUi("r", canvas).RectTransform!;
        rect.SizeDelta = new Vector2(300, 80);
        rect.TweenAnchoredPosition(new Vector2(50, -20), 0.5f);
        rect.TweenWidth(0f, 0.5f).SetEase(Ease.Linear);
        app.Frames(15);
        // Halfway through a linear tween from 300 to 0 the width is 150, while the height must
        // stay exactly 80.
        Assert.Equal(150f, rect.SizeDelta.X, 2);
        Assert.Equal(80f, rect.SizeDelta.Y);
        app.Frames(15);
        Assert.Equal(new Vector2(50, -20), rect.AnchoredPosition);
        Assert.Equal(new Vector2(0, 80), rect.SizeDelta);
        rect.TweenSizeDelta(new Vector2(10, 10), 0.1f);
        app.Frames(6);
        Assert.Equal(new Vector2(10, 10), rect.SizeDelta);
    }

    /// <summary>
    /// The probe is at 0.5 halfway down to 0. The second probe is destroyed at frame 5, and frame
    /// 45 lies well past the 30-frame length, so a late completion would have shown.
    /// </summary>
    [Fact]
    public void TweenAlpha_OnComponent_FadesAndDiesWithIt()
    {
        var app = new App();
        var probe = new GameObject("f").AddComponent<FadeProbe>();
        probe.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        app.Frames(15);
        Assert.Equal(0.5f, probe.Alpha, 3);
        app.Frames(15);
        Assert.Equal(0f, probe.Alpha);

        var gone = new GameObject("g").AddComponent<FadeProbe>();
        var completed = false;
        var h = gone.TweenAlpha(0f, 0.5f).OnComplete(() => completed = true);
        app.Frames(5);
        EngineObject.DestroyImmediate(gone.GameObject);
        app.Frames(40);
        Assert.False(h.IsActive);
        Assert.False(completed);
    }

    /// <summary>
    /// The scale swings around 1 by up to 0.2. The fade already trims the first peak, so the
    /// maximum lies between 1.15 and 1.2. Elasticity scales the swing below rest: at 0.5 the
    /// minimum lies between 0.9 and 0.975.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void PunchScale_SwingsByElasticityAndReturnsToRest(float elasticity)
    {
        var app = new App();
        var t = new GameObject("b").Transform;
        // Linear time shows the punch's own shape; the default ease only speeds up its start.
        var h = t.PunchScale(new Vector3(0.2f), 0.5f, vibrato: 6, elasticity: elasticity).SetEase(Ease.Linear);
        float min = 1f, max = 1f;
        for (var i = 0; i < 30; i++)
        {
            app.Frames(1);
            min = MathF.Min(min, t.LocalScale.X);
            max = MathF.Max(max, t.LocalScale.X);
        }
        Assert.False(h.IsActive);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.InRange(max, 1.15f, 1.2f);
        // With elasticity 0 the scale must not dip below rest; the small allowance covers float
        // rounding.
        if (elasticity == 0f) Assert.True(min >= 1f - 1e-6f, $"min {min}");
        else Assert.InRange(min, 1f - 0.2f * elasticity, 1f - 0.05f * elasticity);
    }

    [Fact]
    public void PunchShape_CountsVibratoSwingsAndFades()
    {
        // Six swings: the offset crosses rest going down six times before the end.
        var downs = 0;
        var last = 0f;
        // Stops short of 1, where the shape is exactly 0 and is checked on its own below.
        for (var i = 1; i < 1000; i++)
        {
            var v = TweenEngine.PunchShape(i / 1000f, 6, 1f);
            // Counts a step from above rest to rest or below, which happens once per swing
            // whatever the sampling finds in between.
            if (last > 0f && v <= 0f) downs++;
            last = v;
        }
        Assert.Equal(6, downs);
        Assert.Equal(0f, TweenEngine.PunchShape(1f, 6, 1f));
        // With six swings, one lasts 1/6 and peaks a quarter of the way in, at 1/24. The next
        // peak, 1/6 later, must be lower because the punch fades.
        Assert.True(TweenEngine.PunchShape(1f / 24f, 6, 1f) > TweenEngine.PunchShape(1f / 24f + 1f / 6f, 6, 1f));
    }

    /// <summary>
    /// Killing in mid-swing must put the scale back at 2 first. Otherwise the second punch would
    /// take the displaced scale as its rest and return there.
    /// </summary>
    [Fact]
    public void PunchKilledWithCompletion_SnapsToRestAndCanRestart()
    {
        var app = new App();
        var t = new GameObject("b").Transform;
        t.LocalScale = new Vector3(2f);
        var h = t.PunchScale(new Vector3(0.3f), 0.5f, 6, 1f);
        app.Frames(3);
        Assert.NotEqual(new Vector3(2f), t.LocalScale);
        h.Kill(complete: true);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        h = t.PunchScale(new Vector3(0.3f), 0.5f, 6, 1f);
        app.Frames(30);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    /// <summary>
    /// Both punches run at once on one transform. They last 18 frames, so the 20 stepped here cover
    /// them fully.
    /// </summary>
    [Fact]
    public void PunchPositionAndRotation_ReturnToStart()
    {
        var app = new App();
        var t = new GameObject("b").Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        var rest = t.LocalRotation;
        t.PunchPosition(new Vector3(0, 1, 0), 0.3f);
        t.PunchRotation(new Vector3(0, 0, 20), 0.3f, 4, 0.5f);
        app.Frames(5);
        Assert.NotEqual(2f, t.LocalPosition.Y);
        app.Frames(15);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        // A dot product near 1 means the same orientation, which leaves room for rounding in the
        // quaternion math.
        Assert.True(Quaternion.Dot(rest, t.LocalRotation) > 0.99999f);
    }

    /// <summary>
    /// Each hop is a parabola of height 2: a quarter of the way through one jump gives 4 * 0.25 *
    /// 0.75 * 2 = 1.5. With two jumps, frame 15 is the top of the first hop and frame 30 the
    /// landing between them.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 2f)]
    [InlineData(1, 15, 1.5f)]
    [InlineData(2, 15, 2f)]
    [InlineData(2, 30, 0f)]
    public void Jump_Linear_HopsAbovePathByPower(int jumps, int frames, float expectedY)
    {
        var app = new App();
        var t = new GameObject("c").Transform;
        t.Jump(new Vector3(4, 0, 2), 2f, jumps, 1f).SetEase(Ease.Linear);
        app.Frames(frames);
        Assert.Equal(expectedY, t.Position.Y, 3);
        Assert.Equal(4f * frames / 60f, t.Position.X, 3);
    }

    /// <summary>
    /// The path drops from Y = 3 to 0, so a peak above 3 proves the hop rises above the start. The
    /// 0.6 s take exactly the 36 frames stepped, and the landing is compared without tolerance.
    /// </summary>
    [Fact]
    public void Jump_DefaultEase_LandsExactlyAtEnd()
    {
        var app = new App();
        var t = new GameObject("c").Transform;
        t.Position = new Vector3(1, 3, 1);
        var landed = false;
        t.Jump(new Vector3(2.5f, 0, -0.5f), 1.5f, 1, 0.6f).OnComplete(() => landed = true);
        var peak = 0f;
        for (var i = 0; i < 36; i++)
        {
            app.Frames(1);
            peak = MathF.Max(peak, t.Position.Y);
        }
        Assert.True(landed);
        Assert.Equal(new Vector3(2.5f, 0, -0.5f), t.Position);
        Assert.True(peak > 3f, $"peak {peak}");
    }

    [Fact]
    public void Shortcuts_BadArguments_Throw()
    {
        _ = new App();
        var t = new GameObject("c").Transform;
        // The cast lets a null receiver reach the extension method, which must reject it by
        // itself.
        Assert.Throws<ArgumentNullException>(() => ((Transform)null!).TweenPositionX(1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.PunchScale(Vector3.One, 1f, vibrato: -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Jump(Vector3.One, 1f, -1, 1f));
        // NaN fails ordinary range comparisons without tripping them, so this case needs its own
        // check.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Jump(Vector3.One, float.NaN, 1, 1f));
    }

    /// <summary>
    /// Allows for the rounding that comes from converting between local and world space.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
