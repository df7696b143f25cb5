/*
 * Keeps an app's list of enabled animators and ticks them in the update phase. Animators join in
 * OnEnabled and leave in OnDisabled, each storing its own list position in ModuleIndex, where -1
 * means not listed. That index makes a repeated Add harmless and spares Remove a search.
 */
using Engine.Diagnostics;

namespace Engine.Animation;

/// <summary>Steps every enabled <see cref="Animator"/> of an app once per frame, after the per-frame hooks.</summary>
internal sealed class AnimationModule
{
    /// <summary>Update-phase order: after the components' updates and the tweens, before late update.</summary>
    public const int UpdateOrder = 200;

    private readonly App app;
    private readonly List<Animator> animators = [];

    private AnimationModule(App app)
    {
        this.app = app;
        app.AddSystem(FramePhase.Update, UpdateOrder, static a => Of(a).Tick());
    }

    public static AnimationModule Of(App app) => app.GetOrAddService(static a => new AnimationModule(a));

    public void Add(Animator animator)
    {
        if (animator.ModuleIndex >= 0) return;
        animator.ModuleIndex = animators.Count;
        animators.Add(animator);
    }

    public void Remove(Animator animator)
    {
        var i = animator.ModuleIndex;
        if (i < 0 || i >= animators.Count || !ReferenceEquals(animators[i], animator)) return;
        // Fills the gap with the last entry, so removing A from A, B, C leaves C, B. The -1 is
        // written last because animator and last may be the same object.
        var last = animators[^1];
        animators[i] = last;
        last.ModuleIndex = i;
        animators.RemoveAt(animators.Count - 1);
        animator.ModuleIndex = -1;
    }

    private void Tick()
    {
        var scaled = app.Time.DeltaTime;
        var unscaled = app.Time.UnscaledDeltaTime;
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            // Caught per animator, so one that throws does not stop the rest.
            try { a.Tick(a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled); }
            catch (Exception e) { Log.Exception(e, $"animator of {a}"); }
        }
    }
}
