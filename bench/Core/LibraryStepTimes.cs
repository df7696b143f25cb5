namespace Bench.Core;

/// <summary>
/// A frame split at the 2D library's step: its mean time a frame, the median frame without it, and the contacts the
/// library kept a frame on average.
/// </summary>
public readonly record struct LibraryStepTimes(double StepMs, double RestMedianMs, double Contacts);
