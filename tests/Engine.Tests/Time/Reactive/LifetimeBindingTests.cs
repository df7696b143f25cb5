/*
 * Checks that a disposable bound to a game object or component is disposed when its owner goes
 * away. AddTo follows destruction, while AddToDisable already reacts when the owner is deactivated
 * or disabled. Each test binds a counting Flag or a timer, changes the owner, steps frames by hand
 * and then looks at the count. Where a test steps a frame before looking, disposal may come with
 * the change or by that frame.
 */
using Engine.Objects;
using Engine.Time.Reactive;
using R3;

namespace Engine.Tests.Time;

public class LifetimeBindingTests
{
    private const float Frame = 1f / 60f;
    private readonly App app = new();

    private sealed class Owner : Component;

    private sealed class Flag : IDisposable
    {
        /// <summary>
        /// A count and not a bool, so that disposing twice is noticed.
        /// </summary>
        public int Disposed;
        public void Dispose() => Disposed++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AddTo_ObjectDestroyed_Disposes(bool immediate)
    {
        var go = new GameObject("o");
        var flag = new Flag().AddTo(go);
        app.StepFrames(2, Frame);
        Assert.Equal(0, flag.Disposed);
        if (immediate)
        {
            EngineObject.DestroyImmediate(go);
        }
        else
        {
            EngineObject.Destroy(go);
            // Destroy only marks the object; the binding must hold until the next frame carries
            // the destruction out.
            Assert.Equal(0, flag.Disposed);
            app.StepFrames(1, Frame);
        }
        Assert.Equal(1, flag.Disposed);
        // More frames must not dispose the binding a second time.
        app.StepFrames(2, Frame);
        Assert.Equal(1, flag.Disposed);
    }

    [Fact]
    public void AddTo_DeactivationAlone_KeepsTheBinding()
    {
        var go = new GameObject("o");
        var flag = new Flag().AddTo(go);
        go.SetActive(false);
        app.StepFrames(2, Frame);
        go.SetActive(true);
        Assert.Equal(0, flag.Disposed);
    }

    [Fact]
    public void AddTo_ObjectNeverActiveThenDestroyed_DisposesByNextFrame()
    {
        var go = new GameObject("o");
        // Deactivated before anything is bound and never stepped while active, so disposal can't
        // rely on the owner having run a frame.
        go.SetActive(false);
        var flag = new Flag().AddTo(go);
        EngineObject.DestroyImmediate(go);
        app.StepFrames(1, Frame);
        Assert.Equal(1, flag.Disposed);
    }

    [Fact]
    public void AddTo_ComponentDestroyedOnItsOwn_DisposesByNextFrame()
    {
        var go = new GameObject("o");
        var owner = go.AddComponent<Owner>();
        var flag = new Flag().AddTo(owner);
        // Bound to the object and not to the component, so it must outlive the component.
        var other = new Flag().AddTo(go);
        EngineObject.DestroyImmediate(owner);
        app.StepFrames(1, Frame);
        Assert.Equal(1, flag.Disposed);
        Assert.Equal(0, other.Disposed);
    }

    [Fact]
    public void AddTo_NullOrDeadOwner_DisposesAtOnce()
    {
        // No frame is stepped in this test: without a live owner, disposal must happen inside
        // AddTo itself.
        Assert.Equal(1, new Flag().AddTo((GameObject?)null).Disposed);
        Assert.Equal(1, new Flag().AddTo((Component?)null).Disposed);
        var go = new GameObject("o");
        EngineObject.DestroyImmediate(go);
        Assert.Equal(1, new Flag().AddTo(go).Disposed);
    }

    [Fact]
    public void AddToDisable_Deactivated_DisposesAtOnceAndInactiveOwnerDisposesNow()
    {
        var parent = new GameObject("p");
        var go = new GameObject("o");
        go.Transform.SetParent(parent.Transform);
        var flag = new Flag().AddToDisable(go);
        var onDestroy = new Flag().AddTo(go);
        // Only the parent is switched off. The child becomes inactive through the hierarchy, and
        // that alone must end its AddToDisable binding.
        parent.SetActive(false);
        Assert.Equal(1, flag.Disposed);
        Assert.Equal(0, onDestroy.Disposed);
        // The object is still inactive here, so a new binding ends as soon as it is made.
        Assert.Equal(1, new Flag().AddToDisable(go).Disposed);
    }

    [Fact]
    public void AddToDisable_ComponentDisabled_DisposesByNextFrame()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        var flag = new Flag().AddToDisable(owner);
        owner.Enabled = false;
        app.StepFrames(1, Frame);
        Assert.Equal(1, flag.Disposed);
    }

    [Fact]
    public void TimerBoundToObject_DestroyedBeforeDue_NeverFires()
    {
        var go = new GameObject("o");
        var fired = 0;
        // Due after 60 frames, but the owner goes after 30. The 90 frames that follow run well
        // past the due time.
        Observable.Timer(TimeSpan.FromSeconds(1), Reactive.GameTime(app)).Subscribe(_ => fired++).AddTo(go);
        app.StepFrames(30, Frame);
        EngineObject.Destroy(go);
        app.StepFrames(90, Frame);
        Assert.Equal(0, fired);
        // The timer must be gone from the provider, not merely kept from calling back.
        Assert.Equal(0, Reactive.GameTime(app).PendingTimers);
    }

    [Fact]
    public void TimerBoundToDisable_PooledObjectDeactivated_IsDropped()
    {
        var go = new GameObject("element");
        var fired = 0;
        Observable.Timer(TimeSpan.FromSeconds(0.5), Reactive.GameTime(app)).Subscribe(_ => fired++).AddToDisable(go);
        app.StepFrames(10, Frame);
        // Switching off and on again between two frames must still drop the timer. It had run 10
        // of its 30 frames, and the 60 that follow would let it fire if it had survived or been
        // restarted.
        go.SetActive(false);
        go.SetActive(true);
        app.StepFrames(60, Frame);
        Assert.Equal(0, fired);
    }
}
