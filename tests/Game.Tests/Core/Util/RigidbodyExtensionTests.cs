/*
 * Checks that RandomDash pushes a body with a random size and a random sign on each axis, by
 * scripting the draws, running one physics step and comparing the velocity gained.
 */
using System.Numerics;
using Engine.Physics3D;
using Engine.Time;
using Qorvanel.Extensions;

namespace Game.Tests.Core.Util;

public sealed class RigidbodyExtensionTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void RandomDash_ScriptedDraws_AddsOneForceWithASizeAndSignPerAxis()
    {
        var body = TestGame.Add<Rigidbody>(game.App, "Crate");
        // Gravity would add to the Y velocity and spoil the comparison.
        body.UseGravity = false;
        body.Mass = 2f;
        game.Random.EnqueueFloats(1.5f, 2f, 3f);
        // A sign draw of 0 makes the axis negative and 1 keeps it positive, giving a force of
        // (-1.5, 2, -3).
        game.Random.Enqueue(0, 1, 0);

        body.RandomDash<Rigidbody>(1f, 3f);
        game.App.Step(Clock.FixedDeltaTime);

        Assert.Equal(3, game.Random.FloatDraws.Count);
        Assert.Equal(3, game.Random.IntDraws.Count);
        Assert.All(game.Random.FloatDraws, d => Assert.Equal((1f, 3f), (d.Min, d.Max)));
        Assert.All(game.Random.IntDraws, d => Assert.Equal((0, 2), (d.Min, d.Max)));
        // One step of a force on 2 kg: velocity = force / mass * 0.02 s.
        var expected = new Vector3(-1.5f, 2f, -3f) / 2f * Clock.FixedDeltaTime;
        // The velocity works out at (-0.015, 0.02, -0.03).
        Assert.Equal(expected.X, body.Velocity.X, 4);
        Assert.Equal(expected.Y, body.Velocity.Y, 4);
        Assert.Equal(expected.Z, body.Velocity.Z, 4);
    }
}
