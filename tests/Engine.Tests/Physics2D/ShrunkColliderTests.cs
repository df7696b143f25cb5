using System.Numerics;
using Engine.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>
/// A static collider made smaller after it was placed (a template scaled down once made) must stop pairing with what
/// only its old size reached: every such pair is a contact the 2D engine updates on every step.
/// </summary>
public class ShrunkColliderTests
{
    [Theory]
    [InlineData(true, 3f, 3f, 0)] // by its object's scale; a ball the old box reached, far from the new one
    [InlineData(false, 3f, 3f, 0)] // by its own size
    [InlineData(true, 0f, 0.3f, 1)] // a ball resting on the shrunk box keeps its contact
    public void StaticBox_ShrunkAfterSteps_PairsOnlyWithWhatItsNewSizeReaches(bool byScale, float x, float y, int contacts)
    {
        var app = new App();
        var world = PhysicsWorld2D.Of(app);
        world.Gravity = Vector2.Zero;
        var box = Scene2D.Box("box", Vector2.Zero, new Vector2(1f, 1f));
        box.Transform.LocalScale = new Vector3(10f, 10f, 1f);
        Scene2D.Ball("ball", new Vector2(x, y));
        app.Run(2);
        Assert.Equal(1, world.LibraryContactCount);

        if (byScale) box.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        else box.GetComponent<BoxCollider2D>()!.Size = new Vector2(0.05f, 0.05f);
        app.Run(3);

        Assert.Equal(contacts, world.LibraryContactCount);
    }
}
