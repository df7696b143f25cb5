/*
 * Checks the limits of the delay argument across the scheduling calls: Destroy, Invoke,
 * InvokeRepeating and the two wait objects. NaN must throw ArgumentOutOfRangeException at the call
 * itself, while positive infinity is accepted by Destroy and means that the object stays.
 */
using Engine.Objects;
using Engine.Time;

namespace Engine.Tests.Time;

/// <summary>A NaN delay never comes due, so every way of scheduling one refuses it rather than lose the call.</summary>
public class DelayArgumentTests
{
    private sealed class Host : Component
    {
        public int Calls;

        public void Ping() => Calls++;
    }

    public static TheoryData<string> Schedulers => ["Destroy", "Invoke", "InvokeRepeating delay", "InvokeRepeating rate", "WaitForSeconds", "WaitForSecondsRealtime"];

    [Theory]
    [MemberData(nameof(Schedulers))]
    public void Schedule_NaNDelay_IsRefused(string how)
    {
        // The app is built but not stepped: the refusal has to come from the scheduling call, not
        // from a later frame.
        _ = new App();
        var host = new GameObject("h").AddComponent<Host>();
        // The last arm catches any name without an arm of its own, so a name added to Schedulers
        // needs one here or it would test WaitForSecondsRealtime again.
        Action schedule = how switch
        {
            "Destroy" => () => EngineObject.Destroy(host.GameObject, float.NaN),
            "Invoke" => () => host.Invoke(nameof(Host.Ping), float.NaN),
            "InvokeRepeating delay" => () => host.InvokeRepeating(nameof(Host.Ping), float.NaN, 1f),
            "InvokeRepeating rate" => () => host.InvokeRepeating(nameof(Host.Ping), 0f, float.NaN),
            "WaitForSeconds" => () => _ = new WaitForSeconds(float.NaN),
            _ => () => _ = new WaitForSecondsRealtime(float.NaN),
        };
        Assert.Throws<ArgumentOutOfRangeException>(schedule);
    }

    [Fact]
    public void Destroy_InfiniteDelay_NeverDestroysAndZeroDestroysThisFrame()
    {
        var app = new App();
        var kept = new GameObject("kept");
        var gone = new GameObject("gone");
        // Infinity compares normally with the clock, unlike NaN, so it is a valid way to say "not
        // at all". The zero delay beside it shows that the frames stepped do carry out
        // destruction.
        EngineObject.Destroy(kept, float.PositiveInfinity);
        EngineObject.Destroy(gone, 0f);
        app.StepFrames(60);
        Assert.False(kept.IsDestroyed);
        Assert.True(gone.IsDestroyed);
    }
}
