using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// The authored state machine of an <see cref="Animator"/>: parameters and layers of named states with small
/// keyframe tracks, and transitions between them on parameter conditions. A data asset:
/// <code>
/// { "type": "AnimatorController", "fields": {
///   "parameters": [ { "name": "Open", "type": "Bool" }, { "name": "Pump", "type": "Trigger" } ],
///   "layers": [ { "name": "Base", "defaultState": "Idle",
///     "states": [ { "name": "Idle" },
///                 { "name": "Pump", "length": 0.3, "next": "Idle",
///                   "tracks": [ { "path": "", "property": "LocalScale",
///                                 "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.15, "value": [1.3, 1.3, 1.3] },
///                                           { "time": 0.3, "value": [1, 1, 1] } ] } ] } ],
///     "transitions": [ { "from": "Any", "to": "Pump", "conditions": [ { "parameter": "Pump", "mode": "If" } ] } ] } ] } }
/// </code>
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorParameter> parameters = [];
    public List<AnimatorLayer> layers = [];

    /// <summary>Checks names and references; throws <see cref="InvalidOperationException"/> naming the first fault.</summary>
    public void Validate()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parameters)
            if (string.IsNullOrEmpty(p.name) || !names.Add(p.name))
                throw new InvalidOperationException($"Animator controller '{Name}': parameter names must be unique and not empty ('{p.name}').");
        foreach (var layer in layers)
        {
            var states = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in layer.states)
                if (string.IsNullOrEmpty(s.name) || !states.Add(s.name))
                    throw new InvalidOperationException($"Animator controller '{Name}', layer '{layer.name}': state names must be unique and not empty ('{s.name}').");
            if (!string.IsNullOrEmpty(layer.defaultState) && !states.Contains(layer.defaultState))
                throw new InvalidOperationException($"Animator controller '{Name}', layer '{layer.name}': the default state '{layer.defaultState}' is not one of its states.");
            foreach (var s in layer.states)
                if (!string.IsNullOrEmpty(s.next) && !states.Contains(s.next))
                    throw new InvalidOperationException($"Animator controller '{Name}', state '{s.name}': its next state '{s.next}' does not exist.");
            foreach (var t in layer.transitions)
            {
                if (!states.Contains(t.to))
                    throw new InvalidOperationException($"Animator controller '{Name}', layer '{layer.name}': a transition goes to the unknown state '{t.to}'.");
                if (!t.FromAny && !states.Contains(t.from))
                    throw new InvalidOperationException($"Animator controller '{Name}', layer '{layer.name}': a transition leaves the unknown state '{t.from}' (use \"Any\" for any state).");
                foreach (var c in t.conditions)
                    if (!names.Contains(c.parameter))
                        throw new InvalidOperationException($"Animator controller '{Name}': a transition to '{t.to}' tests the unknown parameter '{c.parameter}'.");
            }
        }
    }

    protected internal override void OnLoaded() => Validate();
}
