/*
 * Checks that physics, UI and rendering can walk a chain of SmallStack.Depth objects on a small
 * stack. Each test puts the component that matters on the last link and its counterpart at or
 * above the first, so a result is right only if the walk crossed the whole chain. An App is
 * created before the objects, and a Step then runs the systems where a test needs a frame.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.Objects;

/// <summary>The services' own walks of a very deep chain (bodies adopting colliders, UI draws and hit tests, outlines and gizmos), on a small stack.</summary>
public sealed class DeepSystemsTests
{
    private const int Depth = SmallStack.Depth;

    [Fact]
    public void Physics2D_LeafColliderUnderDeepChain_JoinsTheRootBodyThroughPooling()
    {
        SmallStack.Run(() =>
        {
            var app = new App();
            var chain = SmallStack.Chain(Depth);
            var leaf = chain[^1].AddComponent<CircleCollider2D>();
            var body = chain[0].AddComponent<Rigidbody2D>();
            // The collider was there before the body, so adding the body has to search downwards
            // and claim it.
            Assert.Same(body, leaf.AttachedRigidbody);

            // Switching the root off and on, as an object pool does, must leave the collider
            // joined to the same body, also after a physics step.
            chain[0].SetActive(false);
            chain[0].SetActive(true);
            app.Step(Engine.Time.Clock.FixedDeltaTime);
            Assert.Same(body, leaf.AttachedRigidbody);

            // Destroys the body component alone; the chain lives on and the collider must let go
            // of it.
            EngineObject.DestroyImmediate(body);
            Assert.Null(leaf.AttachedRigidbody);
        });
    }

    [Fact]
    public void Physics3D_LeafColliderUnderDeepChain_JoinsTheRootBody()
    {
        SmallStack.Run(() =>
        {
            var app = new App();
            var chain = SmallStack.Chain(Depth);
            var leaf = chain[^1].AddComponent<BoxCollider>();
            var body = chain[0].AddComponent<Engine.Physics3D.Rigidbody>();
            Assert.Same(body, leaf.AttachedRigidbody);

            chain[0].SetActive(false);
            chain[0].SetActive(true);
            app.Step(Engine.Time.Clock.FixedDeltaTime);
            Assert.Same(body, leaf.AttachedRigidbody);
        });
    }

    [Fact]
    public void Ui_ImageAtTheEndOfDeepChain_IsLaidOutDrawnAndHit()
    {
        SmallStack.Run(() =>
        {
            var app = new App();
            var canvas = GameObject.CreateUi("Canvas").AddComponent<Canvas>();
            // Every link spans its parent's width, 100 units high.
            var chain = SmallStack.Chain(Depth, canvas.Transform, ui: true, go =>
            {
                var rt = go.RectTransform!;
                // Anchors 0 to 1 in x with a size delta of 0 take the parent's full width. Equal
                // anchors in y leave the height to the size delta alone.
                rt.AnchorMin = new Vector2(0f, 0.5f);
                rt.AnchorMax = new Vector2(1f, 0.5f);
                rt.SizeDelta = new Vector2(0f, 100f);
            });
            var image = chain[^1].AddComponent<Image>();
            var ui = UiSystem.Of(app);

            Assert.Equal(new Vector2(1080, 100), chain[^1].RectTransform!.Size);
            // The image is centred on y = 960 and 100 high, so it covers 910 to 1010: a point at
            // 960 hits and one at 800 misses.
            Assert.Same(image, ui.Raycast(new Vector2(540, 960)));
            Assert.Null(ui.Raycast(new Vector2(540, 800)));
            app.Step(1f / 60f);
            Assert.Single(RenderModule.Of(app).DrawList.Overlay.ToArray());

            // Narrowing the top of the chain reaches the leaf.
            chain[0].RectTransform!.SizeDelta = new Vector2(-680f, 100f);
            Assert.Equal(new Vector2(400, 100), chain[^1].RectTransform!.Size);
            Assert.Null(ui.Raycast(new Vector2(300, 960)));
            Assert.Same(image, ui.Raycast(new Vector2(700, 960)));
        });
    }

    [Fact]
    public void Rendering_MeshAtTheEndOfDeepChain_IsOutlinedAndItsGizmosDrawn()
    {
        SmallStack.Run(() =>
        {
            var app = new App();
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var chain = SmallStack.Chain(Depth);
            // The outline sits on the root and the mesh on the leaf, so the width of 4 must be
            // found across the whole chain.
            var outline = chain[0].AddComponent<Outline>();
            outline.outlineWidth = 4f;
            chain[^1].AddComponent<MeshFilter>().primitive = PrimitiveType.Box;
            chain[^1].AddComponent<MeshRenderer>();
            chain[^1].AddComponent<Marker>();
            var module = RenderModule.Of(app);
            module.GizmosEnabled = true;

            app.Step(1f / 60f);

            var mesh = Assert.Single(module.DrawList.Meshes.ToArray());
            Assert.Equal(4f, mesh.OutlineWidth);
            Assert.Single(module.DrawList.Lines.ToArray());
        });
    }

    /// <summary>
    /// Draws one line, so a single entry in the line list proves that its gizmo hook ran once.
    /// </summary>
    private sealed class Marker : Component, IGizmoSource
    {
        public void OnDrawGizmos(Gizmos gizmos) => gizmos.DrawLine(Vector3.Zero, Vector3.One);
    }
}
