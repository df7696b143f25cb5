using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.UI;
using Qorvanel.InputSystem;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Game.Tests.Services.Input;

/// <summary>
/// A started hub with a full-screen joystick and a swerve control under one canvas, and a recorder of the three
/// hold events (kind and x, y, z, copied at the raise since the controls reuse their record).
/// </summary>
internal sealed class InputRig : IDisposable
{
    public InputRig()
    {
        Game.App.MakeCurrent();
        InputModule.Of(Game.App).SetSource(Pointer);
        Canvas = GameObject.CreateUi("Canvas").AddComponent<Canvas>();
        Joystick = FullScreen("Joystick").AddComponent<Joystick>();
        var baseObject = GameObject.CreateUi("Base", Joystick.Transform);
        Background = baseObject.AddComponent<CanvasGroup>();
        Handle = GameObject.CreateUi("Handle", baseObject.Transform).Transform;
        Joystick.background = Background;
        Joystick.handler = Handle;
        Swerve = FullScreen("Swerve").AddComponent<SwerveInput>();
        // Both controls cover the screen; the swerve one lies on top, so it stays off until a test enables it.
        Swerve.GetComponent<Image>()!.RaycastTarget = false;
        Game.Start();
        var bus = Game.Bus;
        bus.Register(EventTypes.OnHoldStart, args => Record("start", args), false);
        bus.RegisterOnStationary(args => Record("drag", args), false);
        bus.Register(EventTypes.OnHoldFinish, args => Record("finish", args), false);
    }

    public ServiceGame Game { get; } = new();

    public ScriptedPointer Pointer { get; } = new();

    public Canvas Canvas { get; }

    public Joystick Joystick { get; }

    public CanvasGroup Background { get; }

    public Transform Handle { get; }

    public SwerveInput Swerve { get; }

    public List<(string Kind, Vector3 Value)> Events { get; } = [];

    public Vector3 BasePosition => Background.Transform.LocalPosition;

    public void Dispose() => Game.Dispose();

    private void Record(string kind, BaseArgs? args)
    {
        var v = Assert.IsType<Vector3Args>(args);
        Events.Add((kind, new Vector3(v.x, v.y, v.z)));
    }

    private GameObject FullScreen(string name)
    {
        var go = GameObject.CreateUi(name, Canvas.Transform);
        go.RectTransform!.Stretch();
        go.AddComponent<Image>();
        return go;
    }
}

/// <summary>Pointer events queued by a test and fed into the next frame's input.</summary>
internal sealed class ScriptedPointer : IInputSource
{
    private readonly Queue<Action<InputState>> pending = new();

    public void Down(float x, float y) => pending.Enqueue(s => s.FeedPointerDown(new Vector2(x, y)));

    public void Move(float x, float y) => pending.Enqueue(s => s.FeedPointerMove(new Vector2(x, y)));

    public void Up(float x, float y) => pending.Enqueue(s => s.FeedPointerUp(new Vector2(x, y)));

    public void Feed(InputState state, long frame)
    {
        while (pending.TryDequeue(out var apply)) apply(state);
    }
}
