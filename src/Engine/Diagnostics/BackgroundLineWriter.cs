namespace Engine.Diagnostics;

/// <summary>
/// Takes lines from any thread into a bounded queue, in order, and writes them on one background thread, so a
/// write that waits (standard output piped into a paused pager, a log file that is a pipe nobody reads) never holds
/// the frame. When the queue is full, lines are dropped and counted; the first write after the gap says how many
/// went missing there. Taking a line allocates nothing: the queue is a fixed ring, and the thread starts with the
/// first line.
/// </summary>
internal sealed class BackgroundLineWriter
{
    /// <summary>Lines held for a writer that is behind before new ones are dropped.</summary>
    public const int Capacity = 4096;

    /// <summary>How long closing waits for queued lines to be written: a stalled reader must not keep the game from ending.</summary>
    public static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(1);

    private readonly object gate = new();
    private readonly Action<string> write;
    private readonly string threadName;
    private readonly string?[] lines = new string?[Capacity];
    // How many lines were dropped just before each queued one.
    private readonly long[] gapBefore = new long[Capacity];
    private int head;
    private int count;
    private long droppedSinceLast;
    private bool busy;
    private bool idleWaiting;
    private int flushWaiters;
    private bool closed;
    private Thread? thread;

    /// <param name="write">Writes one line; it may wait, and must not throw.</param>
    public BackgroundLineWriter(Action<string> write, string threadName)
    {
        this.write = write;
        this.threadName = threadName;
    }

    /// <summary>The notice written where <paramref name="dropped"/> lines went missing.</summary>
    public static string DroppedNotice(long dropped) =>
        $"Warning: the log's reader fell behind; {dropped} line{(dropped == 1 ? "" : "s")} dropped here";

    /// <summary>Queues <paramref name="line"/>, or counts it as dropped when the queue is full; never waits for the writer.</summary>
    public void Enqueue(string line)
    {
        lock (gate)
        {
            if (closed) return;
            if (count == Capacity)
            {
                droppedSinceLast++;
                return;
            }
            var tail = (head + count) % Capacity;
            lines[tail] = line;
            gapBefore[tail] = droppedSinceLast;
            droppedSinceLast = 0;
            count++;
            if (thread is null) Start();
            else if (idleWaiting) Monitor.Pulse(gate);
        }
    }

    /// <summary>Waits up to <paramref name="within"/> for every queued line to be written; true when they were.</summary>
    public bool Flush(TimeSpan within)
    {
        var until = Environment.TickCount64 + (long)within.TotalMilliseconds;
        lock (gate)
        {
            flushWaiters++;
            try
            {
                while (count > 0 || busy || (droppedSinceLast > 0 && thread is not null))
                {
                    var left = until - Environment.TickCount64;
                    if (left <= 0) return false;
                    Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
                }
                return true;
            }
            finally { flushWaiters--; }
        }
    }

    /// <summary>
    /// Takes no more lines and waits up to <paramref name="within"/> for the queued ones to be written; true when the
    /// writer has finished (its thread is gone or never started), false when it is still stuck in a write.
    /// </summary>
    public bool Close(TimeSpan within)
    {
        Thread? running;
        lock (gate)
        {
            closed = true;
            running = thread;
            if (idleWaiting) Monitor.Pulse(gate);
        }
        return running is null || running.Join(within);
    }

    private void Start()
    {
        thread = new Thread(Run) { IsBackground = true, Name = threadName };
        thread.Start();
    }

    private void Run()
    {
        while (true)
        {
            string? line;
            long gap;
            lock (gate)
            {
                busy = false;
                if (flushWaiters > 0) Monitor.PulseAll(gate);
                while (count == 0 && droppedSinceLast == 0 && !closed)
                {
                    idleWaiting = true;
                    Monitor.Wait(gate);
                    idleWaiting = false;
                }
                if (count == 0 && droppedSinceLast == 0)
                {
                    if (flushWaiters > 0) Monitor.PulseAll(gate);
                    return;
                }
                if (count > 0)
                {
                    line = lines[head]!;
                    gap = gapBefore[head];
                    lines[head] = null;
                    head = (head + 1) % Capacity;
                    count--;
                }
                else
                {
                    // Lines were dropped after the last queued one: the gap is at the end.
                    line = null;
                    gap = droppedSinceLast;
                    droppedSinceLast = 0;
                }
                busy = true;
            }
            if (gap > 0) write(DroppedNotice(gap));
            if (line is not null) write(line);
        }
    }
}
