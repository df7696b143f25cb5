using System.Numerics;
using Engine.Input;

namespace Game.Tests.Prototypes;

/// <summary>Keys and pointer events queued by a test (logical units, origin bottom left), one per frame.</summary>
internal sealed class DemoInput : IInputSource
{
    private readonly Queue<Action<InputState>> pending = new();

    /// <summary>A key pressed and let go within one frame (it reads "down" in that frame).</summary>
    public void Key(string key) => pending.Enqueue(s =>
    {
        s.FeedKeyDown(key);
        s.FeedKeyUp(key);
    });

    public void Down(Vector2 at) => pending.Enqueue(s => s.FeedPointerDown(at));

    public void Move(Vector2 to) => pending.Enqueue(s => s.FeedPointerMove(to));

    public void Up(Vector2 at) => pending.Enqueue(s => s.FeedPointerUp(at));

    public void Tap(Vector2 at)
    {
        Down(at);
        Up(at);
    }

    public void Feed(InputState state, long frame)
    {
        if (pending.TryDequeue(out var apply)) apply(state);
    }
}
