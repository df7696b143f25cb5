/*
 * Checks trail points and particle bursts by stepping an app at 60 frames a second and reading the
 * components' counts, positions and colours. Both effects age with the app's clock, so lifetimes
 * and step counts are chosen to fall before or after expiry. Enabling a particle system starts a
 * burst, which is why most bursts here need no call to Play.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class EffectsTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Trail_MovingObject_KeepsOnlyPointsYoungerThanItsTime()
    {
        var app = new App();
        var ball = new GameObject(app, "Ball", ui: false);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 0.1f;

        for (var i = 0; i < 60; i++)
        {
            ball.Transform.Position = new Vector3(i, 0, 0);
            app.Step(Frame);
        }

        // 0.1 s at 60 frames a second: the newest point and the six before it.
        Assert.InRange(trail.PositionCount, 6, 7);
        // The last index holds the newest point, which is where the ball stood at the final step,
        // i = 59.
        Assert.Equal(new Vector3(59, 0, 0), trail.GetPosition(trail.PositionCount - 1));

        trail.emitting = false;
        // Ten frames are about 0.167 s, longer than the 0.1 s a point lives, so without new points
        // the trail empties.
        app.StepFrames(10, Frame);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Trail_StillObject_AddsNoPointsAndRespectsMaxPoints()
    {
        var app = new App();
        var ball = new GameObject(app, "Ball", ui: false);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 100f;
        app.StepFrames(10, Frame);
        Assert.Equal(1, trail.PositionCount);

        trail.maxPoints = 5;
        for (var i = 1; i <= 20; i++)
        {
            ball.Transform.Position = new Vector3(0, i, 0);
            app.Step(Frame);
        }
        Assert.Equal(5, trail.PositionCount);
        // At the limit the oldest points go first: the last five positions remain, y = 16 to 20,
        // and index 0 is the oldest of them.
        Assert.Equal(new Vector3(0, 16, 0), trail.GetPosition(0));
    }

    [Fact]
    public void Burst_StartColourSetRightAfterEnable_ColoursTheBurst()
    {
        var app = new App();
        var fx = new GameObject(app, "Fx", ui: false);
        // The object is off before the component is added, so the burst starts at the later
        // SetActive, with count and lifetime already set.
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.burstCount = 8;
        ps.startLifetime = 0.5f;

        // The pooled-effect pattern: activate (plays on enable), then set the colour.
        fx.SetActive(true);
        ps.startColor = Color.Blue;
        Assert.True(ps.IsPlaying);
        app.Step(Frame);

        Assert.Equal(8, ps.ParticleCount);
        Assert.Equal(Color.Blue.B, ps.GetParticleColor(0).B);
        Assert.Equal(0f, ps.GetParticleColor(0).R);

        app.StepSeconds(0.6f, Frame);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Burst_Play_AddsToLivingParticlesAndStandsStillAtTimeScaleZero()
    {
        var app = new App();
        var ps = new GameObject(app, "Fx", ui: false).AddComponent<ParticleSystem>();
        ps.burstCount = 4;
        ps.startLifetime = 1f;
        app.Step(Frame);
        // Enabling gave four particles; Play adds four more instead of restarting.
        ps.Play();
        app.Step(Frame);
        Assert.Equal(8, ps.ParticleCount);

        app.Time.TimeScale = 0f;
        // Two seconds would outlast the 1 s lifetime, but scaled time stands still. On unscaled
        // time the same particles then die within 1.1 s.
        app.StepSeconds(2f, Frame);
        Assert.Equal(8, ps.ParticleCount);

        ps.useUnscaledTime = true;
        app.StepSeconds(1.1f, Frame);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisableWhenDone_BurstDiesOut_SwitchesTheObjectOffOnlyWhenAsked(bool disable)
    {
        var app = new App();
        var fx = new GameObject(app, "Fx", ui: false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.burstCount = 4;
        ps.startLifetime = 0.3f;
        ps.disableWhenDone = disable;
        app.StepSeconds(0.1f, Frame);
        Assert.True(fx.ActiveSelf);
        // This makes 0.5 s in total, past the 0.3 s lifetime.
        app.StepSeconds(0.4f, Frame);
        Assert.Equal(!disable, fx.ActiveSelf);

        if (!disable) return;
        // A pooled effect comes back on and bursts again.
        fx.SetActive(true);
        app.Step(Frame);
        Assert.Equal(4, ps.ParticleCount);
    }
}
