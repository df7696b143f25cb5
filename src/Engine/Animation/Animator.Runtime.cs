/*
 * Advances an animator's layers over time and writes the resulting poses to its target objects.
 * Resolve turns the authored controller into index-based data in two parts: a ControllerShape
 * shared between animators, and a Compiled that binds tracks to this animator's own objects. Tick
 * then takes the layers in order: it tries a transition, advances the time and samples the tracks,
 * so a later layer overwrites an earlier one on the same property. Parameter values and layer
 * positions live in RuntimeState, whose arrays use the compiled indices. Call Resolve before
 * touching that state, because an edited controller replaces both together.
 */
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Replaced as a pair in Resolve: the indices into state have meaning only against this
    /// compiled instance.
    /// </summary>
    private Compiled? compiled;
    private RuntimeState? state;

    /// <summary>The controller resolved for this animator (names to indices, tracks to target objects), made on first use.</summary>
    private Compiled? Resolve()
    {
        // The compiled pair is left in place here, so assigning the same unchanged controller
        // again continues from where it stopped.
        if (controller is null)
        {
            WarnOnce("controller", "");
            return null;
        }
        // Validation may throw in here, before either field is written, so the old pair stays
        // matched.
        var shape = ControllerShape.Of(controller, App.Time);
        // Comparing references is enough to detect an edit, since ControllerShape.Of returns the
        // same instance until the content differs. While this holds, track targets are not looked
        // up again, so a child added later stays unbound.
        if (compiled is not null && ReferenceEquals(compiled.Source, controller) && compiled.Shape == shape) return compiled;
        // Null after a swap to a different controller, which then starts from its defaults instead
        // of inheriting values by name.
        var before = compiled is not null && ReferenceEquals(compiled.Source, controller) ? compiled : null;
        var was = state;
        compiled = new Compiled(controller, shape, this);
        state = new RuntimeState(compiled);
        // Enter writes into state, so this must follow its creation. It also has to precede
        // CarryOver, which moves just the layers whose old state still exists and leaves the
        // others at this default.
        for (var l = 0; l < compiled.Layers.Length; l++)
            if (compiled.Layers[l].States.Length > 0) Enter(l, compiled.Layers[l].DefaultState, 0f);
        if (before is not null && was is not null) CarryOver(before, was, compiled);
        return compiled;
    }

    // The same controller, edited while it plays: parameters keep their values and layers their state, by name.
    private void CarryOver(Compiled before, RuntimeState was, Compiled now)
    {
        for (var i = 0; i < before.Types.Length; i++)
        {
            var j = now.ParameterIndex(before.ParameterName(i));
            // A parameter that was renamed or changed type keeps its new default. The type must
            // match because floats and bools are stored in different arrays.
            if (j < 0 || now.Types[j] != before.Types[i]) continue;
            state!.Floats[j] = was.Floats[i];
            state.Bools[j] = was.Bools[i];
        }
        // Layers are paired by position, not by name, so reordering them pairs a layer with
        // another one's run.
        for (var l = 0; l < before.Layers.Length && l < now.Layers.Length; l++)
        {
            // A layer that had no states was playing none: it starts at its default like a new one.
            if (before.Layers[l].States.Length == 0) continue;
            var run = was.Layers[l];
            var s = now.Layers[l].StateIndex(before.Layers[l].States[run.State].Name);
            // The time carries over in seconds, not as a fraction. If the state became shorter,
            // the next Tick clamps or wraps it.
            if (s >= 0) Enter(l, s, run.Time);
        }
    }

    internal void Tick(float deltaTime)
    {
        // Testing for null here keeps an animator without a controller quiet, where Resolve would
        // log a warning.
        var c = controller is null ? null : Resolve();
        if (c is null) return;
        for (var l = 0; l < c.Layers.Length; l++)
        {
            var layer = c.Layers[l];
            if (layer.States.Length == 0) continue;
            // LayerRun is a struct, so this must be a ref. Enter writes the same slot, and the
            // lines below then see the new state at once.
            ref var run = ref state!.Layers[l];
            // Runs before time advances, so a parameter set earlier in the frame takes effect now
            // and the entered state receives this frame's delta. An exit-time test therefore sees
            // the time left by the previous tick.
            TryTransition(c, l);
            var s = layer.States[run.State];
            // The three rates multiply: animator speed 2, state speed 0.5 and a parameter at 1.5
            // give 1.5, so a 0.02 s frame advances the state by 0.03 s. Without a speed parameter
            // the last factor is 1.
            var rate = speed * s.Source.speed * (s.SpeedParameter >= 0 ? state.Floats[s.SpeedParameter] : 1f);
            run.Time += deltaTime * rate;
            var length = s.Source.Length;
            if (!s.Source.loop && run.Time >= length)
            {
                // Stopping exactly at the length lets exit-time transitions pass on the next tick.
                // With length 0.3, a step from 0.29 to 0.31 ends at 0.3, and the extra 0.01 is not
                // passed on to the next state.
                run.Time = length;
                if (s.Next >= 0)
                {
                    // Show the last pose before moving on, so a short state is never skipped unseen.
                    Sample(c, l);
                    // The Sample below then applies the new state's first pose in this same tick.
                    // Properties the new state has no track for keep the last pose.
                    Enter(l, s.Next, 0f);
                }
            }
            Sample(c, l);
        }
    }

    private void TryTransition(Compiled c, int l)
    {
        var layer = c.Layers[l];
        ref var run = ref state!.Layers[l];
        // List order is priority: the first transition that passes is taken, and at most one per
        // call.
        foreach (var t in layer.Transitions)
        {
            // A transition from a named state needs that state to be current, and may lead back to
            // it to restart it. One from any state (-1) is skipped when its target is already
            // playing, or it would restart that state on each tick while its conditions hold.
            if (t.From >= 0 ? t.From != run.State : t.To == run.State) continue;
            // A looping state has no end, so an exit-time transition does not leave it.
            if (t.ExitTime && (layer.States[run.State].Source.loop || run.Time < layer.States[run.State].Source.Length)) continue;
            if (!Holds(c, t)) continue;
            // Triggers are cleared after the whole test has passed, so one that is set while
            // another condition fails stays set for a later tick.
            foreach (var cond in t.Conditions)
                if (c.Types[cond.Parameter] == AnimatorParameterType.Trigger) state.Bools[cond.Parameter] = false;
            Enter(l, t.To, 0f);
            return;
        }
    }

    private bool Holds(Compiled c, CompiledTransition t)
    {
        // With no conditions the result is true, so such a transition fires as soon as its
        // from-state and exit-time tests allow.
        foreach (var cond in t.Conditions)
        {
            var i = cond.Parameter;
            var isFloat = c.Types[i] == AnimatorParameterType.Float;
            // Bools and triggers read as 1 or 0, so the numeric modes work on them too: Greater
            // with threshold 0.5 means set.
            var value = isFloat ? state!.Floats[i] : state!.Bools[i] ? 1f : 0f;
            var ok = cond.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > cond.Threshold,
                AnimatorConditionMode.Less => value < cond.Threshold,
                AnimatorConditionMode.Equals => value == cond.Threshold,
                _ => value != cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves the layer without applying a pose; callers that need it visible at once call Sample
    /// afterwards.
    /// </summary>
    private void Enter(int layer, int stateIndex, float time)
    {
        ref var run = ref state!.Layers[layer];
        run.State = stateIndex;
        run.Time = time;
    }

    private void Sample(Compiled c, int l)
    {
        ref var run = ref state!.Layers[l];
        var s = c.Layers[l].States[run.State];
        var length = s.Source.Length;
        // A looping state's time keeps growing and is wrapped just for sampling: with length 2,
        // time 4.5 samples at 0.5. In reverse, -0.5 leaves a remainder of -0.5, which the next
        // line turns into 1.5.
        var t = s.Source.loop ? run.Time % length : MathF.Min(run.Time, length);
        if (t < 0f) t += length;
        var tracks = c.Tracks[l][run.State];
        for (var k = 0; k < tracks.Length; k++)
        {
            ref readonly var b = ref tracks[k];
            // Bindings are kept between frames, so a target can be destroyed after it was found.
            if (b.Target is null || b.Target.IsDestroyed) continue;
            // Keys are read from the authored track, so edits to them show without compiling
            // again. A track with no keys yields zero, and that is written too.
            var v = b.Track.Evaluate(t);
            switch (b.Track.property)
            {
                case AnimatedProperty.LocalPosition: b.Target.LocalPosition = v; break;
                // Angles were blended as plain numbers, so keys at 350 and 10 degrees pass through
                // 180 halfway, not through 0.
                case AnimatedProperty.LocalRotation: b.Target.LocalRotation = Rotations.Euler(v); break;
                case AnimatedProperty.LocalScale: b.Target.LocalScale = v; break;
                case AnimatedProperty.Alpha: if (b.Fade is not null) b.Fade.Alpha = v.X; break;
            }
        }
    }

    private sealed class RuntimeState
    {
        public RuntimeState(Compiled c)
        {
            // Both arrays cover the full parameter list, so one index serves either; the
            // parameter's type decides which array is read.
            Floats = new float[c.Types.Length];
            Bools = new bool[c.Types.Length];
            for (var i = 0; i < c.Types.Length; i++)
            {
                Floats[i] = c.Source.parameters[i].defaultFloat;
                Bools[i] = c.Source.parameters[i].defaultBool;
            }
            Layers = new LayerRun[c.Layers.Length];
        }

        public float[] Floats { get; }
        public bool[] Bools { get; }
        public LayerRun[] Layers { get; }
    }

    private struct LayerRun
    {
        public int State;
        public float Time;
    }

    /// <summary>
    /// Target is null when the path matched no child; Fade is set just for alpha tracks whose
    /// target has a fadeable component.
    /// </summary>
    private readonly record struct Binding(AnimationTrack Track, Transform? Target, IFadeable? Fade);

    private sealed record CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);

    /// <summary>
    /// From is -1 for a transition from any state.
    /// </summary>
    private sealed record CompiledTransition(int From, int To, bool ExitTime, CompiledCondition[] Conditions);

    // The name as compiled: the authored state may be renamed since.
    private sealed record CompiledState(AnimationState Source, string Name, int Next, int SpeedParameter);

    private sealed class CompiledLayer(CompiledState[] states, CompiledTransition[] transitions, int defaultState, Dictionary<string, int> byName)
    {
        public CompiledState[] States { get; } = states;
        public CompiledTransition[] Transitions { get; } = transitions;
        public int DefaultState { get; } = defaultState;
        public int StateIndex(string name) => byName.GetValueOrDefault(name, -1);
    }

    /// <summary>
    /// A controller with its names resolved to indices, shared by every animator playing it: a level's screws each
    /// carry animators of the same few controllers, and each compiling its own was most of a level start's garbage.
    /// A controller may be edited while it plays (a transition's conditions, a state's next, a track's path): once a
    /// frame its content is compared with what was compiled, without allocating, and an edited one is compiled again.
    /// </summary>
    private sealed class ControllerShape
    {
        /// <summary>
        /// Keys are held weakly and compared by reference, so an entry does not keep its controller
        /// alive.
        /// </summary>
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AnimatorController, ControllerShape> Shapes = new();

        private readonly Dictionary<string, int> parameters = new(StringComparer.Ordinal);
        private readonly string[] parameterNames;
        private readonly ulong fingerprint;
        private readonly ulong sizes;
        /// <summary>
        /// The table is static and may serve several apps, whose frame counts can coincide, so the
        /// clock is compared along with the frame.
        /// </summary>
        private Engine.Time.Clock? checkedClock;
        private long checkedFrame;

        private ControllerShape(AnimatorController source, ulong fingerprint)
        {
            // Must come first: the name lookups below rely on references that exist and names that
            // are unique.
            source.Validate();
            this.fingerprint = fingerprint;
            sizes = Sizes(source);
            Types = new AnimatorParameterType[source.parameters.Count];
            parameterNames = new string[Types.Length];
            for (var i = 0; i < Types.Length; i++)
            {
                Types[i] = source.parameters[i].type;
                parameterNames[i] = source.parameters[i].name;
                parameters[source.parameters[i].name] = i;
            }
            Layers = new CompiledLayer[source.layers.Count];
            // Needs the parameter dictionary filled above, as states and conditions resolve their
            // parameter names through it.
            for (var l = 0; l < Layers.Length; l++) Layers[l] = CompileLayer(source.layers[l]);
        }

        public AnimatorParameterType[] Types { get; }
        public CompiledLayer[] Layers { get; }

        public int ParameterIndex(string name) => parameters.GetValueOrDefault(name, -1);

        public string ParameterName(int index) => parameterNames[index];

        /// <summary>The shape of <paramref name="source"/> as it stands this frame of <paramref name="clock"/>.</summary>
        public static ControllerShape Of(AnimatorController source, Engine.Time.Clock clock)
        {
            if (Shapes.TryGetValue(source, out var shape))
            {
                // Lists that grew or shrank are seen at once (a state added and played in one frame); edits in place
                // from the next frame on.
                if (ReferenceEquals(shape.checkedClock, clock) && shape.checkedFrame == clock.FrameCount && shape.sizes == Sizes(source)) return shape;
                var now = Fingerprint(source);
                if (now != shape.fingerprint) shape = Compile(source, now);
            }
            else
            {
                shape = Compile(source, Fingerprint(source));
            }
            // Stamped after a successful check, so other animators with this controller skip the
            // full hash for the rest of the frame.
            shape.checkedClock = clock;
            shape.checkedFrame = clock.FrameCount;
            return shape;
        }

        private static ControllerShape Compile(AnimatorController source, ulong fingerprint)
        {
            var shape = new ControllerShape(source, fingerprint);
            Shapes.AddOrUpdate(source, shape);
            return shape;
        }

        /// <summary>
        /// A cheap count check for repeated calls within a frame. Track and condition counts are
        /// left out, so changes there are found by Fingerprint on a later frame.
        /// </summary>
        private static ulong Sizes(AnimatorController source)
        {
            var hash = new Engine.Mathematics.Hash64();
            hash.Add(source.parameters.Count);
            for (var l = 0; l < source.layers.Count; l++)
            {
                hash.Add(source.layers[l].states.Count);
                hash.Add(source.layers[l].transitions.Count);
            }
            return hash.Value;
        }

        // Everything compiling reads (keys and values are read live, so they need no check); lists by index, so no
        // enumerator is boxed.
        private static ulong Fingerprint(AnimatorController source)
        {
            // Whatever compiling or binding starts to read must be added here, or edits to it go
            // unnoticed. Length, loop and speed are absent because Tick and Sample read them live
            // from the authored state.
            var hash = new Engine.Mathematics.Hash64();
            hash.Add(source.parameters.Count);
            for (var i = 0; i < source.parameters.Count; i++)
            {
                hash.Add(source.parameters[i].name);
                hash.Add((int)source.parameters[i].type);
            }
            hash.Add(source.layers.Count);
            for (var l = 0; l < source.layers.Count; l++)
            {
                var layer = source.layers[l];
                hash.Add(layer.defaultState);
                hash.Add(layer.states.Count);
                for (var s = 0; s < layer.states.Count; s++)
                {
                    var state = layer.states[s];
                    // The compiled data holds the state object itself, so replacing it with one of
                    // equal content must also count as an edit.
                    hash.AddIdentity(state);
                    hash.Add(state.name);
                    hash.Add(state.next);
                    hash.Add(state.speedParameter);
                    hash.Add(state.tracks.Count);
                    for (var k = 0; k < state.tracks.Count; k++)
                    {
                        hash.AddIdentity(state.tracks[k]);
                        hash.Add(state.tracks[k].path);
                        hash.Add((int)state.tracks[k].property);
                    }
                }
                hash.Add(layer.transitions.Count);
                for (var t = 0; t < layer.transitions.Count; t++)
                {
                    var transition = layer.transitions[t];
                    hash.Add(transition.from);
                    hash.Add(transition.to);
                    hash.Add(transition.exitTime);
                    hash.Add(transition.conditions.Count);
                    for (var c = 0; c < transition.conditions.Count; c++)
                    {
                        hash.Add(transition.conditions[c].parameter);
                        hash.Add((int)transition.conditions[c].mode);
                        hash.Add(transition.conditions[c].threshold);
                    }
                }
            }
            return hash.Value;
        }

        private CompiledLayer CompileLayer(AnimatorLayer layer)
        {
            var byName = new Dictionary<string, int>(StringComparer.Ordinal);
            // Filled before the states are built, because a state's next may name one further down
            // the list.
            for (var s = 0; s < layer.states.Count; s++) byName[layer.states[s].name] = s;
            var states = new CompiledState[layer.states.Count];
            for (var s = 0; s < states.Length; s++)
            {
                var src = layer.states[s];
                // For next, -1 means the state holds its end; for the speed parameter, it means no
                // extra factor.
                states[s] = new CompiledState(src, src.name, string.IsNullOrEmpty(src.next) ? -1 : byName[src.next],
                    string.IsNullOrEmpty(src.speedParameter) ? -1 : ParameterIndex(src.speedParameter));
            }
            var transitions = new CompiledTransition[layer.transitions.Count];
            for (var t = 0; t < transitions.Length; t++)
            {
                var src = layer.transitions[t];
                var conditions = new CompiledCondition[src.conditions.Count];
                for (var k = 0; k < conditions.Length; k++)
                    conditions[k] = new CompiledCondition(ParameterIndex(src.conditions[k].parameter), src.conditions[k].mode, src.conditions[k].threshold);
                transitions[t] = new CompiledTransition(src.FromAny ? -1 : byName[src.from], byName[src.to], src.exitTime, conditions);
            }
            // An empty layer also gets 0 here, so check that it has states before using the index.
            var start = string.IsNullOrEmpty(layer.defaultState) ? 0 : byName[layer.defaultState];
            return new CompiledLayer(states, transitions, start, byName);
        }
    }

    /// <summary>The controller's shared shape with this animator's own part: each track bound to its target object.</summary>
    private sealed class Compiled
    {
        private readonly ControllerShape shape;

        public Compiled(AnimatorController source, ControllerShape shape, Animator owner)
        {
            this.shape = shape;
            Source = source;
            // Indexed by layer, state and track in the authored order, matching the indices in the
            // shape.
            Tracks = new Binding[source.layers.Count][][];
            for (var l = 0; l < Tracks.Length; l++)
            {
                var states = source.layers[l].states;
                var perState = new Binding[states.Count][];
                for (var s = 0; s < perState.Length; s++)
                {
                    var tracks = states[s].tracks;
                    perState[s] = tracks.Count == 0 ? [] : new Binding[tracks.Count];
                    for (var k = 0; k < tracks.Count; k++) perState[s][k] = Bind(tracks[k], owner);
                }
                Tracks[l] = perState;
            }
        }

        public AnimatorController Source { get; }
        public ControllerShape Shape => shape;
        public AnimatorParameterType[] Types => shape.Types;
        public CompiledLayer[] Layers => shape.Layers;

        /// <summary>Per layer, per state, the state's tracks bound to this animator's objects.</summary>
        public Binding[][][] Tracks { get; }

        public int ParameterIndex(string name) => shape.ParameterIndex(name);

        public string ParameterName(int index) => shape.ParameterName(index);

        private static Binding Bind(AnimationTrack track, Animator owner)
        {
            var target = string.IsNullOrEmpty(track.path) ? owner.Transform : owner.Transform.Find(track.path);
            if (target is null)
            {
                Log.Warning($"Animator on '{owner.Name}': no child at '{track.path}' for a {track.property} track; it is skipped.");
                // The binding is still stored, with a null target that Sample skips, so one bad
                // path does not stop the state's other tracks.
                return new Binding(track, null, null);
            }
            IFadeable? fade = null;
            if (track.property == AnimatedProperty.Alpha)
            {
                fade = target.GameObject.GetComponent<IFadeable>();
                if (fade is null) Log.Warning($"Animator on '{owner.Name}': '{target.Name}' has nothing fadeable (a canvas group, image or text) for an alpha track; it is skipped.");
            }
            return new Binding(track, target, fade);
        }
    }
}
