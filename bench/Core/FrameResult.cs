namespace Bench.Core;

/// <summary>One scenario's figures: update time per frame in milliseconds and managed bytes allocated per frame.</summary>
/// <remarks>
/// The bytes of all threads and the gen-0 collections show work other threads do meanwhile. <see cref="CpuMs"/> is
/// the process's CPU time per frame (all threads, mostly the frame's): on a shared machine it stays near the work
/// done while the wall-clock figures also count the time the thread waited for a core.
/// </remarks>
public readonly record struct FrameResult(double MedianMs, double P99Ms, double BytesPerFrame, double AllThreadsBytesPerFrame, int Gen0Collections, double CpuMs, LibraryStepTimes? Library = null);
