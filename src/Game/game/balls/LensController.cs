using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Qorvanel.Managers;
using Qorvanel.Utility;

/// <summary>
/// A lens in the balls' way, a 2D trigger. An adding lens spawns <see cref="GetMulti"/> new balls beside each ball
/// that passes; a removing lens makes the latest tracked ball explode for each ball that passes, until its count is
/// used up, and then switches its parent off (its own object when it has none). A ball passes each lens once: the
/// lens stops colliding with it, and with the balls it spawns.
/// </summary>
public class LensController : Component, ITriggerBegin2D
{
    public const string PumpTrigger = "Pump";

    /// <summary>New balls are spread this far around the entering ball, on x and on y.</summary>
    public const float SpawnSpread = 0.1f;

    [Serialized] internal MultiplierType _multiplierType;
    [Serialized] internal WorldText? _multiplierText;
    [Serialized] internal Color positive = new(0.3f, 0.85f, 0.4f, 0.6f);
    [Serialized] internal Color negative = new(0.9f, 0.25f, 0.25f, 0.6f);
    [Serialized] internal SpriteRenderer? _spriteRenderer;

    internal bool isnegative;
    internal int amount;

    /// <summary>How many balls a removing lens has left to remove.</summary>
    public float negativamount;

    private Collider2D? lensCollider;
    private bool capped;
    private Animator? labelAnimator;

    public MultiplierType Type => _multiplierType;

    /// <summary>The label of a lens kind: its name for x2 to x100, "-4" to "-100" for the removing kinds, "1" for any other value.</summary>
    public static string LabelOf(MultiplierType type) => type switch
    {
        MultiplierType.x2 => "x2",
        MultiplierType.x4 => "x4",
        MultiplierType.x10 => "x10",
        MultiplierType.x20 => "x20",
        MultiplierType.x40 => "x40",
        MultiplierType.x100 => "x100",
        MultiplierType.min4 => "-4",
        MultiplierType.min10 => "-10",
        MultiplierType.min20 => "-20",
        MultiplierType.min30 => "-30",
        MultiplierType.min40 => "-40",
        MultiplierType.min50 => "-50",
        MultiplierType.min100 => "-100",
        _ => "1",
    };

    /// <summary>
    /// The count of a lens kind: the new balls per passing ball (x2 spawns 1, so the count doubles), or minus the
    /// balls a removing lens takes; 2 for a value outside the kinds.
    /// </summary>
    public static int CountOf(MultiplierType type) => type switch
    {
        MultiplierType.x2 => 1,
        MultiplierType.x4 => 4,
        MultiplierType.x10 => 10,
        MultiplierType.x20 => 20,
        MultiplierType.x40 => 40,
        MultiplierType.x100 => 100,
        MultiplierType.min4 => -4,
        MultiplierType.min10 => -10,
        MultiplierType.min20 => -20,
        MultiplierType.min30 => -30,
        MultiplierType.min40 => -40,
        MultiplierType.min50 => -50,
        MultiplierType.min100 => -100,
        _ => 2,
    };

    public void SetID()
    {
        if (_multiplierText != null) _multiplierText.text = LabelOf(_multiplierType);
    }

    public int GetMulti() => CountOf(_multiplierType);

    protected override void OnStart()
    {
        SetID();
        amount = GetMulti();
        negativamount = Math.Abs(amount);
        isnegative = amount < 0;
        if (_spriteRenderer != null) _spriteRenderer.color = isnegative ? negative : positive;
        lensCollider = GetComponent<Collider2D>();
        labelAnimator = _multiplierText?.GetComponent<Animator>();
    }

    public void OnTriggerBegin2D(Collider2D other)
    {
        if (!other.CompareTag(BallController.BallTag)) return;
        lensCollider ??= GetComponent<Collider2D>();
        if (lensCollider is not null) Physics2D.IgnoreCollision(other, lensCollider);
        if (amount < 0) Remove();
        else Multiply(other);
        if (isnegative && negativamount <= 0) (Transform.Parent?.GameObject ?? GameObject).SetActive(false);
    }

    private void Remove()
    {
        if (negativamount <= 0) return;
        negativamount -= 1;
        if (_multiplierText != null)
        {
            // Into the label's own buffer: a string per ball would be a ball run's garbage.
            Span<char> chars = stackalloc char[16];
            chars[0] = '-';
            ((int)negativamount).TryFormat(chars[1..], out var written, default, CultureInfo.InvariantCulture);
            _multiplierText.SetText(chars[..(written + 1)]);
        }
        Singleton<IngameManager>.Instance?.RemoveDirect();
    }

    private void Multiply(Collider2D entering)
    {
        GameplayFeedback.Play(AudioID.Multiply);
        var ball = entering.GetComponent<BallController>();
        var colour = entering.GetComponent<BallColorControl>();
        var pool = BallController.Pool;
        var random = GameServices.Random;
        var bookkeeping = Singleton<IngameManager>.Instance;
        for (var i = 0; i < amount; i++)
        {
            if (bookkeeping is not null && !bookkeeping.HasRoomForBall)
            {
                if (!capped) Log.Line($"{Name}: {bookkeeping.BallControllers.Count} balls are in play, the most a level runs; this lens makes no more");
                capped = true;
                break;
            }
            labelAnimator?.SetTrigger(PumpTrigger);
            var r1 = random.Range(-SpawnSpread, SpawnSpread);
            var r2 = random.Range(-SpawnSpread, SpawnSpread);
            var at = entering.Transform.Position;
            var spawned = pool.GetGameObjectById(PoolID.Ball, new Vector3(at.X + r1, at.Y + r2, at.Z), Quaternion.Identity);
            var velocity = ball?.Velocity ?? Vector2.Zero;
            ball?.IncreaseDrag(new Vector3(velocity, 0f));
            colour?.SpawnFX();
            spawned.GetComponent<BallController>()?.IncreaseDrag(new Vector3(velocity, 0f));
            var spawnedCollider = spawned.GetComponent<Collider2D>();
            if (spawnedCollider is not null && lensCollider is not null) Physics2D.IgnoreCollision(spawnedCollider, lensCollider);
        }
    }
}
