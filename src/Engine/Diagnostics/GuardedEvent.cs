namespace Engine.Diagnostics;

/// <summary>
/// Raises an engine event into game code: every handler runs, in subscription order, each in its own guard, so one
/// that throws is logged with its stack (as "<c>what</c> of <c>source</c>", or just "<c>what</c>") and the rest
/// still run. Allocates nothing unless a handler throws.
/// </summary>
internal static class GuardedEvent
{
    public static void Raise(Action? handlers, string what, object? source = null)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(); }
            catch (Exception e) { Report(e, what, source); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, string what, object? source = null)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(arg); }
            catch (Exception e) { Report(e, what, source); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 arg1, T2 arg2, string what, object? source = null)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(arg1, arg2); }
            catch (Exception e) { Report(e, what, source); }
        }
    }

    // The place is formatted only when something threw, so a raise that goes well costs no string.
    private static void Report(Exception e, string what, object? source) =>
        Log.Exception(e, source is null ? what : $"{what} of {source}");
}
