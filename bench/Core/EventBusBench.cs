using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Objects;
using Engine.Platform;
using Engine.Storage;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;

namespace Bench.Core;

/// <summary>
/// One raise of the event bus with 1, 8 and 64 handlers, against its peer: a plain C# multicast delegate holding the
/// same handlers (the baseline). Measured three ways: the delegate, <see cref="EventManager.InvokeEvent"/> on the bus,
/// and <see cref="EventRunner.HoldStart"/>, which also finds the bus through the hub singleton, as game code does.
/// The argument record is reused, as the input controls do: the target is 0 bytes allocated per raise.
/// </summary>
[MemoryDiagnoser]
public class EventBusBench
{
    private App app = null!;
    private EventManager bus = null!;
    private Action<BaseArgs?> multicast = null!;
    private readonly Vector3Args args = new(1f, 2f, 3f);

    [Params(1, 8, 64)]
    public int Handlers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        app = new App();
        GameServices.Install(app, new MemoryPreferenceStore(),
            new LocalPublisherSdk(app.MainThread, Path.Combine(Path.GetTempPath(), "bench-bus-" + Environment.ProcessId)));
        var hub = new GameObject(app, "MainManager", ui: false).AddComponent<MainManager>();
        Game.Tests.Core.IdleManagers.Complete(app, hub);
        hub.Initialize();
        bus = hub.EventManager!;
        Action<BaseArgs?>? all = null;
        for (var i = 0; i < Handlers; i++)
        {
            var handler = new Counter();
            bus.Register(EventTypes.OnHoldStart, handler.Handle, false);
            all += handler.Handle;
        }
        multicast = all!;
    }

    [Benchmark(Baseline = true, Description = "multicast delegate")]
    public void Multicast() => multicast(args);

    [Benchmark(Description = "EventManager.InvokeEvent")]
    public void InvokeEvent() => bus.InvokeEvent(EventTypes.OnHoldStart, args);

    [Benchmark(Description = "EventRunner.HoldStart (through the hub)")]
    public void Raiser() => EventRunner.HoldStart(args);

    private sealed class Counter
    {
        public int Count;

        public void Handle(BaseArgs? _) => Count++;
    }
}
