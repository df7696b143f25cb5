/*
 * Builds and plays sequences, which are timelines of child tweens and callbacks kept in one parent
 * slot. The adding methods go through OpenSequence, which turns away a sequence that has begun or
 * is nested, so the entries stay fixed during play. RenderSequence turns elapsed time into a loop
 * and a time inside it, then RunTimeline steps the children through Render, which recurses for
 * nested sequences. Rewind resets the entries between loops. An adopted child drops out of the
 * active list, so its parent drives it and releases its slot.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Tweening;

public sealed partial class TweenEngine
{
    /// <summary>Adds a tween to a sequence's timeline at <paramref name="time"/>; returns the time it ends there.</summary>
    internal float AddToSequence(TweenHandle sequence, TweenHandle child, float time)
    {
        var seq = OpenSequence(sequence);
        if (!ReferenceEquals(child.Engine, this) || !TryGet(child.Index, child.Generation, out var c))
            throw new ArgumentException("The tween is not a live tween of this engine: add a tween made for this sequence.", nameof(child));
        if (child.Index == sequence.Index) throw new ArgumentException("A sequence cannot contain itself.", nameof(child));
        if (c.Owner >= 0) throw new InvalidOperationException("The tween already belongs to a sequence.");
        // Started stays false during a delay while Elapsed already grows, so both are tested.
        if (c.Started || c.Elapsed > 0f)
            throw new InvalidOperationException("The tween has already started: add tweens to a sequence in the frame they are made.");
        if (c.Loops < 0) throw new InvalidOperationException("A tween that loops forever cannot be part of a sequence.");
        c.Owner = sequence.Index;
        // The next Compact drops the child from the active list without freeing its slot.
        compactPending = true;
        var span = c.Span;
        seq.Items!.Add(new SequenceItem { Time = time, Slot = child.Index });
        seq.LastInsertTime = time;
        // Children may overlap: with length 5, a child at 1 spanning 2 ends at 3 and the length
        // stays 5.
        seq.SequenceLength = MathF.Max(seq.SequenceLength, time + span);
        return time + span;
    }

    internal void AddCallbackToSequence(TweenHandle sequence, Action callback, float time)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var seq = OpenSequence(sequence);
        // Slot -1 marks a callback entry for RunTimeline, Rewind, MarkDead and Release.
        seq.Items!.Add(new SequenceItem { Time = time, Slot = -1, Callback = callback });
        seq.SequenceLength = MathF.Max(seq.SequenceLength, time);
    }

    internal void AddIntervalToSequence(TweenHandle sequence, float interval)
    {
        if (!float.IsFinite(interval) || interval < 0f)
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "An interval is a finite number of seconds, 0 or more.");
        // A gap adds no entry; it only moves the end, so length 2 plus 0.5 gives 2.5.
        OpenSequence(sequence).SequenceLength += interval;
    }

    internal TweenSlot OpenSequence(TweenHandle sequence)
    {
        if (!TryGet(sequence.Index, sequence.Generation, out var seq))
            throw new InvalidOperationException("The sequence is no longer alive: it was killed or has finished.");
        if (seq.Started || seq.Elapsed > 0f)
            throw new InvalidOperationException("The sequence has already started: fill a sequence in the frame it is made.");
        // The parent's length already counts this sequence's span, so later additions would not be
        // reflected there.
        if (seq.Owner >= 0)
            throw new InvalidOperationException("The sequence belongs to another sequence: fill it before adding it there.");
        return seq;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool RenderSequence(TweenSlot s)
    {
        if (s.Elapsed < s.Delay - Epsilon) return false;
        s.Started = true;
        var local = MathF.Max(0f, s.Elapsed - s.Delay);
        var length = s.SequenceLength;
        int loop;
        float inner;
        var finished = false;
        // A zero length finishes at once, even when looping forever, which also keeps the division
        // below from dividing by zero.
        if (length <= 0f || (s.Loops >= 0 && local >= length * s.Loops - Epsilon))
        {
            loop = Math.Max(0, s.Loops - 1);
            inner = length;
            finished = true;
        }
        else
        {
            // With length 2 and local 4.5, loop is 2 and inner is 0.5.
            loop = (int)(local / length);
            inner = local - loop * length;
        }
        // A long frame can cross several loops; each is played to its end first, so its remaining
        // callbacks still run.
        while (s.SequenceLoop < loop)
        {
            RunTimeline(s, length);
            if (s.Dead) return false;
            Rewind(s);
            s.SequenceLoop++;
        }
        RunTimeline(s, inner);
        return finished && !s.Dead;
    }

    /// <summary>
    /// Brings every entry of the timeline up to <paramref name="time"/>: callbacks whose time has come run once,
    /// children reached are shown at their own time and complete once. Entries reached in the same frame run in
    /// the order they were added.
    /// </summary>
    private void RunTimeline(TweenSlot s, float time)
    {
        var items = CollectionsMarshal.AsSpan(s.Items);
        for (var i = 0; i < items.Length; i++)
        {
            ref var item = ref items[i];
            if (time < item.Time - Epsilon) continue;
            if (item.Slot < 0)
            {
                if (item.Fired) continue;
                // Set before the call, so a callback that completes its own sequence, and so
                // re-enters here, is not run twice.
                item.Fired = true;
                Invoke(item.Callback, "sequence callback");
                if (s.Dead) return;
                continue;
            }
            var c = slots[item.Slot];
            if (c.Dead || c.ChildDone) continue;
            if (IsLinkDead(c))
            {
                MarkDead(item.Slot);
                continue;
            }
            // Assigned from the parent's time, not accumulated: at 2.5, a child placed at 2 has
            // 0.5 elapsed.
            c.Elapsed = MathF.Max(0f, time - item.Time);
            var finished = Render(c);
            if (s.Dead) return;
            if (c.Started) Invoke(c.OnUpdate, "tween update callback");
            if (finished && !c.Dead)
            {
                // The child is kept alive rather than marked dead, so Rewind can replay it in the
                // next loop.
                c.ChildDone = true;
                Invoke(c.OnComplete, "tween completion callback");
            }
            if (s.Dead) return;
        }
    }

    /// <summary>Starts a sequence's next run: children go back to their start values, latest first.</summary>
    private void Rewind(TweenSlot s)
    {
        var items = CollectionsMarshal.AsSpan(s.Items);
        // When children share a property, the earliest one's start must be written last: for moves
        // 0 to 1 then 1 to 3, this writes 1, then 0.
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref var item = ref items[i];
            item.Fired = false;
            if (item.Slot < 0) continue;
            var c = slots[item.Slot];
            if (c.Dead) continue;
            c.ChildDone = false;
            c.Elapsed = 0f;
            if (c.Kind == TweenKind.Sequence)
            {
                Rewind(c);
                c.SequenceLoop = 0;
            }
            else if (c.Started)
            {
                // Started and Start are kept, so the next loop replays from the first run's start
                // value without reading it again.
                ApplyAt(c, 0, 0f);
            }
        }
    }
}
