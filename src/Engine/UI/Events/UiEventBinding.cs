using System.Reflection;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.UI.Events;

/// <summary>
/// One authored call: a method without parameters, by name, on a target component. Data files write a list of
/// them, <c>[{"target": {"$ref": "Panel", "component": "Dialog"}, "method": "Close"}]</c>, and the
/// owner invokes the list in order. The method (public or not, on the target's type or a base type) is looked up
/// once and cached as a delegate; a missing method is logged once and the binding then does nothing.
/// </summary>
public sealed class UiEventBinding : ICheckedRecord
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [Serialized] private Component? target;
    [Serialized] private string method = "";

    private Action? cached;
    private Component? cachedFor;
    private string? cachedName;
    private bool reported;

    public UiEventBinding() { }

    public UiEventBinding(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrWhiteSpace(method);
        this.target = target;
        this.method = method;
    }

    public Component? Target => target;

    public string Method => method;

    /// <summary>
    /// Calls the method. A destroyed or missing target does nothing; an exception thrown by the method is logged
    /// with its stack and not passed on.
    /// </summary>
    public void Invoke()
    {
        if (target is null || target.IsDestroyed) return;
        var call = Resolve();
        if (call is null) return;
        try { call(); }
        catch (Exception e) { Log.Exception(e, $"UI binding {target.GetType().Name}.{method} on '{target.GameObject.Name}'"); }
    }

    /// <summary>Invokes each binding in order; one that fails is logged and the next still runs.</summary>
    public static void InvokeAll(IReadOnlyList<UiEventBinding> bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        for (var i = 0; i < bindings.Count; i++) bindings[i]?.Invoke();
    }

    // A misspelt or empty method was found only at the first click, where it was logged and the button did nothing
    // (a start button that never starts): a binding read from a file is checked as it loads.
    void ICheckedRecord.CheckBound()
    {
        if (target is null) return;
        if (FindMethod(target.GetType(), method) is null)
            throw new ArgumentException(
                $"'{target.GameObject.Name}' ({target.GetType().Name}) has no method '{method}' that takes no parameters and returns nothing", nameof(method));
    }

    private Action? Resolve()
    {
        if (cached is not null && ReferenceEquals(cachedFor, target) && cachedName == method) return cached;
        cached = null;
        var t = target!;
        var info = FindMethod(t.GetType(), method);
        if (info is null)
        {
            if (!reported)
                Log.Error($"UI binding: '{t.GameObject.Name}' ({t.GetType().Name}) has no method '{method}' that takes no parameters and returns nothing; fix the binding's \"method\" in its data file.");
            reported = true;
            return null;
        }
        cached = info.CreateDelegate<Action>(t);
        cachedFor = t;
        cachedName = method;
        return cached;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var cur = type; cur is not null && cur != typeof(object); cur = cur.BaseType)
        {
            var m = cur.GetMethod(name, Methods | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void) && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }
}
