using Engine.Objects;
using Qorvanel.Utility;

namespace Qorvanel.Managers.Pool;

/// <summary>
/// Marks the root of a pooled object: which queue it belongs to, and whether it goes back there by itself when it
/// is deactivated. It tells the pool when it is moved away from the pool's parent, and when it is destroyed (so a
/// pooled object destroyed with its level is never handed out again). Nothing is queued or reported once the
/// application has begun to quit.
/// </summary>
public class PoolElement : Component
{
    // Not saved with the template: the pool sets them on every instance it makes.
    private PoolID poolId;
    private bool goBackOnDisable;
    private bool isApplicationQuitting;

    // The pool that made or queued this element; lets the destroy callback reach it without the hub lookup, which
    // could make a new hub while the scenes are torn down.
    private PoolingManager? owner;

    /// <summary>The queue the object returns to.</summary>
    public PoolID PoolId
    {
        get => poolId;
        set => poolId = value;
    }

    internal bool GoBackOnDisable => goBackOnDisable;

    internal PoolingManager? Owner
    {
        get => owner;
        set => owner = value;
    }

    public void Initialize(bool gBackOnDisable, PoolID poolId)
    {
        goBackOnDisable = gBackOnDisable;
        this.poolId = poolId;
    }

    /// <summary>Queues this object at the tail of its pool's queue; it stays where it is.</summary>
    public void GoBackToPool() => Pool.GoBackToPool(this);

    /// <summary>Deactivates the object; for animations and controls to bind to.</summary>
    public void Deactivator() => GameObject.SetActive(false);

    protected override void OnDisabled()
    {
        if (!isApplicationQuitting && goBackOnDisable) GoBackToPool();
    }

    protected override void OnApplicationQuit() => isApplicationQuitting = true;

    protected override void OnParentChanged()
    {
        var pool = Pool;
        if (Transform.Parent != pool.PoolParent) pool.PoolElementParentChanged(this);
    }

    protected override void OnDestroyed()
    {
        if (isApplicationQuitting) return;
        if (owner != null) owner.OnPoolElementDestroyed(this);
    }

    private PoolingManager Pool =>
        owner != null
            ? owner
            : MonoSingleton<MainManager>.Instance.PoolingManager
              ?? throw new InvalidOperationException($"Pooled object '{Name}' has no pool to go back to: set the PoolingManager on the MainManager in ManagerScene.");
}
