using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Objects;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using Qorvanel.InputSystem;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Bench.Services;

/// <summary>
/// One drag step of the framework's input controls (the joystick, clamped and moveable, and the swerve control),
/// each raising the stationary channel to one handler through the hub, as in play. Peer: the bare raise
/// (<see cref="EventRunner.Stationary"/> with a reused record). The target is 0 bytes allocated per step.
/// </summary>
[MemoryDiagnoser]
public class InputDragBench
{
    private readonly Vector3Args args = new();
    private Joystick joystick = null!;
    private SwerveInput swerve = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        var app = new App();
        GameServices.Install(app, new MemoryPreferenceStore(),
            new LocalPublisherSdk(app.MainThread, Path.Combine(Path.GetTempPath(), "bench-input-" + Environment.ProcessId)));
        var hub = new GameObject(app, "MainManager", ui: false).AddComponent<MainManager>();
        Game.Tests.Core.IdleManagers.Complete(app, hub);
        hub.Initialize();
        hub.EventManager!.RegisterOnStationary(static _ => { }, false);

        var canvas = GameObject.CreateUi("Canvas").AddComponent<Canvas>();
        joystick = FullScreen<Joystick>(canvas, "Joystick");
        var baseObject = GameObject.CreateUi("Base", joystick.Transform);
        joystick.background = baseObject.AddComponent<CanvasGroup>();
        joystick.handler = GameObject.CreateUi("Handle", baseObject.Transform).Transform;
        joystick.moveable = true;
        joystick.Initialize();
        joystick.PointerDown(new Vector2(540, 960));
        swerve = FullScreen<SwerveInput>(canvas, "Swerve");
        swerve.sensitivity = 1f;
        swerve.Initialize();
        swerve.PointerDown(new Vector2(540, 960));
        app.StepFrames(10);
    }

    [Benchmark(Baseline = true, Description = "EventRunner.Stationary alone")]
    public void Raise() => EventRunner.Stationary(args);

    [Benchmark(Description = "Joystick drag step")]
    public void JoystickDrag() => joystick.Drag(NextPoint());

    [Benchmark(Description = "SwerveInput drag step")]
    public void SwerveDrag() => swerve.Drag(NextPoint());

    // Alternates inside and beyond the range, so the clamp and the moving centre are both exercised.
    private Vector2 NextPoint() => (step++ & 1) == 0 ? new Vector2(560, 970) : new Vector2(900, 1400);

    private static T FullScreen<T>(Canvas canvas, string name) where T : Component, new()
    {
        var go = GameObject.CreateUi(name, canvas.Transform);
        go.RectTransform!.Stretch();
        go.AddComponent<Image>();
        return go.AddComponent<T>();
    }
}
