/*
 * Measures the managed memory that the tween engine allocates on the calling thread, once while
 * tweens run and once while new ones are created. Both tests use up the one-time allocations in
 * unmeasured frames first, then compare the thread's allocation counter before and after the
 * measured part. Populate supplies the mixed load for the running case.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenAllocationTests
{
    /// <summary>Builds <paramref name="count"/> long-running tweens of every kind, with callbacks.</summary>
    internal static void Populate(App app, int count)
    {
        var boxes = new FloatBox[count];
        // One delegate is shared by the callbacks, so they add no closure per tween.
        Action onUpdate = () => { };
        for (var i = 0; i < count; i++)
        {
            var t = new GameObject($"o{i}").Transform;
            switch (i % 5)
            {
                case 0:
                    boxes[i] = new FloatBox();
                    Tween.To(boxes[i].Get, boxes[i].Set, 1f, 30f).OnUpdate(onUpdate);
                    break;
                case 1:
                    t.TweenPosition(new Vector3(1, 2, 3), 30f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 2:
                    t.PunchScale(new Vector3(0.2f), 30f, 6, 1f).SetUnscaledTime();
                    break;
                case 3:
                    t.Jump(new Vector3(2, 0, 2), 1f, 2, 30f);
                    break;
                default:
                    // Endless loops keep the sequence alive, so its restart is measured too.
                    Tween.Sequence()
                        .Append(t.TweenLocalScale(2f, 0.5f))
                        .AppendCallback(onUpdate)
                        .Join(t.TweenPositionX(3f, 0.5f))
                        .AppendInterval(0.1f)
                        .SetLoops(-1);
                    break;
            }
        }
    }

    [Fact]
    public void Update_ThousandRunningTweens_AllocatesNothingPerFrame()
    {
        var app = new App();
        Populate(app, 1000);
        // Warm up: first steps, sequence loops, lazily sized lists.
        app.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        app.Frames(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The count shows that zero bytes was measured under full load: 220 frames last under 4
        // seconds, while the tweens run for 30 seconds or loop forever.
        Assert.True(TweenEngine.Of(app).Count >= 1000);
    }

    [Fact]
    public void Create_ReusingFreedSlots_AllocatesNothing()
    {
        var app = new App();
        var box = new FloatBox();
        var t = new GameObject("o").Transform;
        Action done = () => { };
        // These 100 zero-length tweens finish during the warm-up and free their slots, as many as
        // the 50 rounds of two tweens below take.
        for (var i = 0; i < 100; i++) Tween.To(box.Get, box.Set, 1f, 0f);
        app.Frames(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Tween.To(box.Get, box.Set, 1f, 0f).OnComplete(done);
            t.PunchScale(Vector3.One, 0f);
        }
        app.Frames(1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
