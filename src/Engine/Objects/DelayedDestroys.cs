/*
 * Holds targets with absolute due times; the first Add registers Tick as an update system, and
 * Tick then hands due targets to the app's Objects.Destroy.
 */
namespace Engine.Objects;

/// <summary>Destroys objects whose delay of game time has run out, checked once per frame.</summary>
internal sealed class DelayedDestroys
{
    private readonly List<(EngineObject Target, double Due)> entries = [];
    private bool registered;

    public void Add(App app, EngineObject target, double due)
    {
        entries.Add((target, due));
        if (registered) return;
        registered = true;
        app.AddSystem(FramePhase.Update, 1000, Tick);
    }

    private void Tick(App app)
    {
        // Walking backwards lets RemoveAt drop an entry without shifting the ones still to be
        // visited.
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var (target, due) = entries[i];
            if (target.IsDestroyed) entries.RemoveAt(i);
            else if (app.Time.Time >= due)
            {
                entries.RemoveAt(i);
                app.Objects.Destroy(target);
            }
        }
    }
}
