using Engine.Diagnostics;
using Engine.Storage;

// Usage: PrefsWriter <prefs file>
// Opens the store (exit 3 if it had to recover from a bad file), then counts up in "Counter" forever, with a
// "Blob" whose length follows the counter so a torn file would show. Prints "ready" after the first write.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsWriter <prefs file>");
    return 2;
}

var capture = new CaptureLogSink();
Log.SetSinks(capture);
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
    if (!ready)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        ready = true;
    }
}
