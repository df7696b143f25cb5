using System.Numerics;
using Engine.Input;

namespace Engine.Tests.UI;

/// <summary>Pointer events queued by a test and fed into the next frame's input.</summary>
public sealed class PointerScript : IInputSource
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
