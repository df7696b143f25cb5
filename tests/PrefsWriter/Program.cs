using Engine.Diagnostics;
using Engine.Storage;

// Usage: PrefsWriter <prefs file>
// Claims the file and opens the store (exit 3 if it had to recover from a bad file), then counts up in "Counter"
// forever as fast as it can, with a "Blob" whose length follows the counter so a torn file would show. Every 200
// changes it waits for the disk and prints "flushed N": from then on the file must hold at least N. Prints "ready"
// after the first of those.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <prefs file>");
    return 2;
}

var capture = new CaptureLogSink();
Log.SetSinks(capture);
using var fileLock = PreferenceFileLock.Acquire(args[0]);
var store = new FilePreferenceStore(args[0]);
if (capture.Lines.Count > 0)
{
    Console.Error.WriteLine(string.Join(Environment.NewLine, capture.Lines));
    return 3;
}

var counter = store.GetInt("Counter");
var ready = false;
while (true)
{
    counter++;
    store.SetString("Blob", new string('x', counter % 500));
    store.SetInt("Counter", counter);
    if (capture.Lines.Count > 0)
    {
        Console.Error.WriteLine(string.Join(Environment.NewLine, capture.Lines));
        return 4;
    }
    if (counter % 200 != 0) continue;
    if (!store.Flush()) return 5;
    if (!ready) Console.Out.WriteLine("ready");
    ready = true;
    Console.Out.WriteLine($"flushed {counter}");
    Console.Out.Flush();
}
