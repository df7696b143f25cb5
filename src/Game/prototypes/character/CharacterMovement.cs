using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics3D;
using Engine.Scenes;
using Engine.UI.Controls;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Game;
using Qorvanel.Utility;

/// <summary>
/// A character steered by an on-screen joystick on the ground plane. Idle until the level starts; then, every frame
/// with both stick axes off zero, it runs: moves along the world axes by the stick (Speed ÷ 5 units per second per
/// unit of stick), pins its height at <see cref="Height"/>, turns smoothly toward the stick's heading and feeds the
/// animator's "Run" and "Speed". A stick along one axis only counts as no input.
/// </summary>
public class CharacterMovement : WzBehaviour
{
    public const string RunParameter = "Run";
    public const string SpeedParameter = "Speed";

    /// <summary>The height the character is held at after every move.</summary>
    public const float Height = 0.85f;

    public DynamicJoystick? dynamicJoystick;

    [Serialized] private PlayerScriptable? _playerScriptable;

    /// <summary>The animator of the character's visual model (a child object: its local rotation is reset each frame).</summary>
    [Serialized] private Animator? anim;

    // The last target heading, degrees, 0 = world +z, positive toward +x.
    private float rotAngle;
    private float turnnSmoothVelocity;
    private CharacterController? controller;
    private bool canPlay;

    private readonly Action<BaseArgs?> startPlayer;

    public CharacterMovement() => startPlayer = StartPlayer;

    public PlayerScriptable? PlayerScriptable
    {
        get => _playerScriptable;
        set => _playerScriptable = value;
    }

    public Animator? Anim
    {
        get => anim;
        set => anim = value;
    }

    /// <summary>True from the level's start on.</summary>
    public bool CanPlay => canPlay;

    /// <summary>The last target heading in degrees.</summary>
    public float RotAngle => rotAngle;

    /// <summary>Arms the character at this level's <see cref="EventTypes.LevelStart"/> (the subscription ends with the level).</summary>
    public override void OnSceneLoadComplete()
    {
        var bus = HubBus.For("CharacterMovement");
        bus.Register(EventTypes.LevelStart, startPlayer, true);
    }

    /// <summary>The <see cref="EventTypes.LevelStart"/> handler: takes the character controller on its own object and starts moving.</summary>
    public void StartPlayer(BaseArgs? args)
    {
        controller = GetComponent<CharacterController>();
        canPlay = true;
    }

    protected override void OnUpdate()
    {
        if (!canPlay) return;
        var stick = dynamicJoystick ?? throw SceneFileFault.Missing(this, nameof(dynamicJoystick), $"CharacterMovement on '{Name}' has no dynamicJoystick: set it to the level's DynamicJoystick.");
        var animator = anim ?? throw SceneFileFault.Missing(this, nameof(anim), $"CharacterMovement on '{Name}' has no anim: set it to the Animator of the character's model.");
        var h = stick.Horizontal;
        var v = stick.Vertical;
        if (h == 0f || v == 0f)
        {
            animator.SetBool(RunParameter, false);
            animator.Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        var data = _playerScriptable ?? throw SceneFileFault.Missing(this, nameof(_playerScriptable), $"CharacterMovement on '{Name}' has no _playerScriptable: set it to a PlayerScriptable asset.");
        var dt = App.Time.DeltaTime;
        animator.SetBool(RunParameter, true);
        animator.Transform.LocalRotation = Quaternion.Identity;
        rotAngle = MathF.Atan2(h, v) * Rotations.Rad2Deg;
        if (stick.GameObject.ActiveInHierarchy)
        {
            var mover = controller ?? throw new InvalidOperationException($"CharacterMovement on '{Name}' has no CharacterController on its object to move with; add one.");
            mover.Move(new Vector3(h, 0f, v) * dt * data.Speed / 5f);
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, Height, p.Z);
            var velocity = mover.Velocity;
            animator.SetFloat(SpeedParameter, MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z) * 0.25f);
        }
        Transform.Rotation = Rotations.Euler(0f, Turn(Transform.EulerAngles.Y, rotAngle, ref turnnSmoothVelocity, data.turnSmoothTime, dt), 0f);
    }

    /// <summary>
    /// The heading one step on from <paramref name="current"/> toward <paramref name="target"/> (degrees) the short
    /// way round, smoothed with the velocity state <paramref name="velocity"/>.
    /// </summary>
    internal static float Turn(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var difference = target - current;
        var d = Math.Clamp(difference - MathF.Floor(difference / 360f) * 360f, 0f, 360f);
        if (d > 180f) d -= 360f;
        return SmoothDamp.Float(current, current + d, ref velocity, smoothTime, deltaTime);
    }
}
