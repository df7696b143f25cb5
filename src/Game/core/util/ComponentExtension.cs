using Engine.Objects;

namespace Qorvanel.Extensions;

public static class ComponentExtension
{
    /// <summary>
    /// Every T on the component's object and its active descendants, pre-order, less the first one found (the
    /// object's own T when it has one).
    /// </summary>
    /// <exception cref="InvalidOperationException">Neither the object nor an active descendant has a T.</exception>
    public static T[] GetComponentsInChildrensWithoutParent<T>(this Component component) where T : class
    {
        ArgumentNullException.ThrowIfNull(component);
        var found = component.GetComponentsInChildren<T>(includeInactive: false);
        if (found.Length == 0)
            throw new InvalidOperationException($"'{component.Name}' has no {typeof(T).Name} on itself or an active child: there is none to leave out.");
        return found[1..];
    }
}
