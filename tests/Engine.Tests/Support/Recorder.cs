/*
 * Lets tests check which lifecycle hooks ran and in what order, by comparing the journal with an
 * expected list. All recorders on a thread share one journal.
 */
using Engine.Objects;

namespace Engine.Tests.Support;

/// <summary>Writes each lifecycle hook it receives into a shared journal as "name:Hook".</summary>
public class Recorder : Component
{
    public static List<string> Journal => journal ??= [];

    /// <summary>
    /// One list per thread keeps tests running in parallel apart. It is created in the property
    /// because an initializer on a thread-static field runs on one thread only.
    /// </summary>
    [ThreadStatic] private static List<string>? journal;

    public string label = "";

    public bool throwOnUpdate;

    private string Id => label.Length > 0 ? label : Name;

    protected internal override void OnCreated() => Journal.Add($"{Id}:Created");
    protected internal override void OnEnabled() => Journal.Add($"{Id}:Enabled");
    protected internal override void OnStart() => Journal.Add($"{Id}:Start");

    protected internal override void OnUpdate()
    {
        // Recorded before the throw, so a failing update still leaves its entry.
        Journal.Add($"{Id}:Update");
        if (throwOnUpdate) throw new InvalidOperationException("boom");
    }

    protected internal override void OnLateUpdate() => Journal.Add($"{Id}:LateUpdate");
    protected internal override void OnFixedUpdate() => Journal.Add($"{Id}:FixedUpdate");
    protected internal override void OnDisabled() => Journal.Add($"{Id}:Disabled");
    protected internal override void OnDestroyed() => Journal.Add($"{Id}:Destroyed");
    protected internal override void OnParentChanged() => Journal.Add($"{Id}:ParentChanged");
}
