using Engine.Diagnostics;
using Engine.Objects;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the object's children: bool, float and trigger
/// parameters drive transitions between named states, whose keyframe tracks set local position, rotation, scale or
/// a fadeable's alpha. Steps once per frame after the update hooks, in game time or real time
/// (<see cref="updateMode"/>). Unknown parameter or state names are logged once each and otherwise ignored.
/// </summary>
public sealed partial class Animator : Component
{
    public AnimatorController? controller;

    public AnimatorUpdateMode updateMode;

    /// <summary>Playback rate of every layer.</summary>
    public float speed = 1f;

    internal int ModuleIndex = -1;

    public bool HasParameter(string name) => Resolve() is { } c && c.ParameterIndex(name) >= 0;

    public void SetBool(string name, bool value)
    {
        if (Parameter(name, AnimatorParameterType.Bool) is { } i) state!.Bools[i] = value;
    }

    public bool GetBool(string name) => Parameter(name, AnimatorParameterType.Bool) is { } i && state!.Bools[i];

    public void SetFloat(string name, float value)
    {
        if (Parameter(name, AnimatorParameterType.Float) is { } i) state!.Floats[i] = value;
    }

    public float GetFloat(string name) => Parameter(name, AnimatorParameterType.Float) is { } i ? state!.Floats[i] : 0f;

    /// <summary>Sets the trigger; it stays set until a transition uses it or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is { } i) state!.Bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        if (Parameter(name, AnimatorParameterType.Trigger) is { } i) state!.Bools[i] = false;
    }

    /// <summary>
    /// Enters <paramref name="stateName"/> on <paramref name="layer"/> (−1: the first layer that has it) at
    /// <paramref name="normalizedTime"/> (0 = start, 1 = end) and applies its pose at once.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var c = Resolve();
        if (c is null) return;
        if (layer >= c.Layers.Length) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The controller '{controller!.Name}' has {c.Layers.Length} layers.");
        for (var l = layer < 0 ? 0 : layer; l < (layer < 0 ? c.Layers.Length : layer + 1); l++)
        {
            var s = c.Layers[l].StateIndex(stateName);
            if (s < 0) continue;
            var time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
            Enter(l, s, time * c.Layers[l].States[s].Source.Length);
            Sample(c, l);
            return;
        }
        WarnOnce($"state '{stateName}'", layer < 0 ? "in any layer" : $"in layer {layer}");
    }

    /// <summary>The name of the state <paramref name="layer"/> is in, or "" without a controller.</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        var c = Resolve();
        if (c is null || layer < 0 || layer >= c.Layers.Length) return "";
        return c.Layers[layer].States[state!.Layers[layer].State].Source.name;
    }

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    /// <summary>How far the current state of <paramref name="layer"/> has played: 0 at its start, 1 at its end (more when looping).</summary>
    public float GetNormalizedTime(int layer = 0)
    {
        var c = Resolve();
        if (c is null || layer < 0 || layer >= c.Layers.Length) return 0f;
        ref var l = ref state!.Layers[layer];
        return l.Time / c.Layers[layer].States[l.State].Source.Length;
    }

    protected internal override void OnEnabled() => AnimationModule.Of(App).Add(this);

    protected internal override void OnDisabled() => AnimationModule.Of(App).Remove(this);

    private int? Parameter(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        var c = Resolve();
        if (c is null) return null;
        var i = c.ParameterIndex(name);
        if (i < 0 || c.Types[i] != type)
        {
            WarnOnce($"{type.ToString().ToLowerInvariant()} parameter '{name}'", "");
            return null;
        }
        return i;
    }

    private HashSet<string>? warned;

    private void WarnOnce(string what, string where)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!warned.Add(what + where)) return;
        var owner = controller is null ? "no controller" : $"the controller '{controller.Name}'";
        Log.Warning($"Animator on '{Name}': {owner} has no {what}{(where.Length > 0 ? " " + where : "")}; the call is ignored.");
    }
}
