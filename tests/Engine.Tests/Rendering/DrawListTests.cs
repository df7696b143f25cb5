/*
 * Builds small scenes in memory, steps the App and checks what the render module's DrawList then
 * holds: views, meshes, light, effect triangles, labels, gizmo lines and overlay items. Scene
 * supplies the App, a main camera at z = -10 and a red material; a test adds objects to it, calls
 * App.Step and reads Scene.List. The step has to come between a change and the read, because the
 * list is filled during the step. The last two tests drive a bare DrawList with no App, to check
 * the order of calls and the index range it enforces.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DrawListTests
{
    /// <summary>
    /// A fresh App for each test, so nothing drawn by one test reaches another. Objects are created
    /// with ui: false and placed in world units, and the camera at z = -10 sees towards +Z: z = 5
    /// is in view and z = -20 is behind it.
    /// </summary>
    private sealed class Scene
    {
        public Scene()
        {
            App = new App();
            var cam = new GameObject(App, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
            Camera.backgroundColor = new Color(0.1f, 0.2f, 0.3f);
            Red = new Material(MaterialShader.Lit, new Color(1, 0, 0)) { Name = "Red" };
        }

        public App App { get; }
        public Camera Camera { get; }
        public Material Red { get; }
        /// <summary>
        /// Looked up through the App on each read, so a test sees the list as the latest step left
        /// it.
        /// </summary>
        public DrawList List => RenderModule.Of(App).DrawList;

        /// <summary>
        /// Adds the mesh filter and the renderer that together make one mesh item. Without a
        /// material the shape uses the shared Red instance, so changing Red's colour would affect
        /// every shape made that way.
        /// </summary>
        public MeshRenderer Shape(string name, PrimitiveType type, Vector3 position, Material? material = null)
        {
            var go = new GameObject(App, name, ui: false);
            go.Transform.Position = position;
            go.AddComponent<MeshFilter>().primitive = type;
            var r = go.AddComponent<MeshRenderer>();
            r.material = material ?? Red;
            return r;
        }
    }

    /// <summary>
    /// Six shapes' worth of culling in one frame: only the box and the backdrop may survive. The
    /// sphere at z = -20 is behind the camera, one sphere is on a masked layer and one has its
    /// renderer disabled, so each drops out for a different reason.
    /// </summary>
    [Fact]
    public void Build_SmallScene_HasOneViewWithTheVisibleMeshesAndLight()
    {
        var s = new Scene();
        var sun = new GameObject(s.App, "Sun", ui: false);
        // Turning 90 degrees about X points the light's forward axis straight down, which is why
        // LightDirection is compared with -UnitY below.
        sun.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        sun.AddComponent<Light>().intensity = 0.5f;
        var box = s.Shape("Box", PrimitiveType.Box, new Vector3(-1, 0, 0));
        var gradient = new Material(MaterialShader.Gradient, Color.White) { topColor = Color.Blue, bottomColor = Color.Green };
        s.Shape("Backdrop", PrimitiveType.Quad, new Vector3(0, 0, 5), gradient);
        s.Shape("Behind", PrimitiveType.Sphere, new Vector3(0, 0, -20));
        var hiddenLayer = s.Shape("OtherLayer", PrimitiveType.Sphere, Vector3.Zero);
        hiddenLayer.GameObject.Layer = 3;
        // Clears bit 3 and leaves the other bits set, so the camera skips layer 3 and still sees
        // the shapes left on their starting layer.
        s.Camera.cullingMask = ~(1 << 3);
        s.Shape("Disabled", PrimitiveType.Sphere, Vector3.Zero).Enabled = false;

        s.App.Step(1f / 60f);

        var view = Assert.Single(s.List.Views.ToArray());
        Assert.True(view.ClearColor);
        Assert.Equal(s.Camera.backgroundColor, view.BackgroundColor);
        Assert.Equal(new RectF(0, 0, 1080, 1920), view.Viewport);
        // Meshes is one list for the whole frame; a view owns the run of MeshCount items starting
        // at MeshStart, so the slice is what this camera draws.
        var meshes = s.List.Meshes.Slice(view.MeshStart, view.MeshCount).ToArray();
        Assert.Equal(2, meshes.Length);
        Assert.Same(Primitives.Shared(PrimitiveType.Box), meshes[0].Mesh);
        Assert.Equal(box.Transform.LocalToWorldMatrix, meshes[0].World);
        Assert.Equal(new Color(1, 0, 0), meshes[0].Color);
        Assert.Equal(MaterialShader.Gradient, meshes[1].Shader);
        // A gradient material puts its top colour in Color, the field that carries the base colour
        // for a lit one, and its bottom colour in BottomColor.
        Assert.Equal((Color.Blue, Color.Green), (meshes[1].Color, meshes[1].BottomColor));
        // The direction comes out of a rotation, so it is compared by distance with a small
        // tolerance and not for equality.
        Assert.True(Vector3.Distance(-Vector3.UnitY, s.List.LightDirection) < 1e-5f);
        // Intensity scales all four channels, alpha included: 0.5 on the light's colour gives 0.5
        // in each.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), s.List.LightColor);
    }

    // The draw passes keep each object's layer on its components: a layer set before the renderer was added, after
    // it, or moved back and forth between frames must all cull by the layer the object has now.
    [Theory]
    [InlineData("before the renderer", true)]
    [InlineData("after the renderer", true)]
    [InlineData("moved off and back", false)]
    public void Build_ObjectLayerSetBeforeOrAfterItsRenderer_CullsByTheLayerNow(string when, bool hidden)
    {
        // The string picks the moment at which the layer changes. In the first two cases the shape
        // ends on masked layer 3 and the view has no mesh; in the third it ends on layer 0 and has
        // one.
        var s = new Scene();
        s.Camera.cullingMask = ~(1 << 3);
        var go = new GameObject(s.App, "Shape", ui: false);
        if (when == "before the renderer") go.Layer = 3;
        go.AddComponent<MeshFilter>().primitive = PrimitiveType.Sphere;
        go.AddComponent<MeshRenderer>().material = s.Red;
        if (when == "after the renderer") go.Layer = 3;
        if (when == "moved off and back")
        {
            go.Layer = 3;
            s.App.Step(1f / 60f);
            // Proves the renderer really was culled on layer 3 before it moves back; otherwise the
            // final count of one could pass without the layer change ever being noticed.
            Assert.Equal(0, s.List.Views[0].MeshCount);
            go.Layer = 0;
        }

        s.App.Step(1f / 60f);

        Assert.Equal(hidden ? 0 : 1, s.List.Views[0].MeshCount);
    }

    /// <summary>
    /// Covers two ways a colour can go stale: giving the renderer another material, and editing the
    /// material it already has. The second changes no reference on the renderer, so the build has
    /// to pick up the new value from the material itself.
    /// </summary>
    [Fact]
    public void Build_MaterialSwappedOrRecoloured_ShowsTheChangeNextFrame()
    {
        var s = new Scene();
        var ball = s.Shape("Ball", PrimitiveType.Sphere, Vector3.Zero);
        s.App.Step(1f / 60f);
        Assert.Equal(new Color(1, 0, 0), s.List.Meshes[0].Color);

        var blue = new Material(MaterialShader.Lit, Color.Blue);
        ball.material = blue;
        s.App.Step(1f / 60f);
        Assert.Equal(Color.Blue, s.List.Meshes[0].Color);

        blue.SetColor(Material.BaseColorName, Color.Yellow);
        s.App.Step(1f / 60f);
        Assert.Equal(Color.Yellow, s.List.Meshes[0].Color);
        Assert.Equal(Color.Yellow, ball.material!.GetColor("_BaseColor"));
    }

    /// <summary>
    /// No step is needed, as this concerns only material ownership. The first InstanceMaterial call
    /// gives the renderer its own copy, with the shader carried over, and later calls return that
    /// same copy; B keeps Red, whose colour stays as it was.
    /// </summary>
    [Fact]
    public void InstanceMaterial_SharedMaterial_CopiesOnceAndLeavesTheSharedOneAlone()
    {
        var s = new Scene();
        var a = s.Shape("A", PrimitiveType.Sphere, Vector3.Zero);
        var b = s.Shape("B", PrimitiveType.Sphere, Vector3.Zero);

        var own = a.InstanceMaterial();
        own.SetColor(Material.BaseColorName, Color.Green);

        Assert.Same(own, a.InstanceMaterial());
        Assert.Same(s.Red, b.material);
        Assert.Equal(new Color(1, 0, 0), s.Red.baseColor);
        Assert.Equal(MaterialShader.Lit, own.shader);
    }

    /// <summary>
    /// The Outline sits on the parent only, yet the child's item must carry its width and colour
    /// too. Disabling it brings the width back to 0 on the next build, which is how an item says it
    /// has no outline.
    /// </summary>
    [Fact]
    public void Build_OutlineOnParent_MarksChildMeshesWhileEnabled()
    {
        var s = new Scene();
        var parent = s.Shape("Screw", PrimitiveType.Cylinder, Vector3.Zero);
        var head = s.Shape("Head", PrimitiveType.Sphere, Vector3.UnitY);
        head.Transform.SetParent(parent.Transform);
        var outline = parent.GameObject.AddComponent<Outline>();
        outline.outlineWidth = 4f;
        outline.outlineColor = Color.Yellow;

        s.App.Step(1f / 60f);
        Assert.All(s.List.Meshes.ToArray(), m => Assert.Equal((4f, Color.Yellow), (m.OutlineWidth, m.OutlineColor)));

        outline.Enabled = false;
        s.App.Step(1f / 60f);
        Assert.All(s.List.Meshes.ToArray(), m => Assert.Equal(0f, m.OutlineWidth));
    }

    [Fact]
    public void Build_TrailWithMaxLengthAndFadeOut_EndsThereTransparentWithARoundHead()
    {
        var s = new Scene();
        var ball = new GameObject(s.App, "Ball", ui: false);
        var trail = ball.AddComponent<TrailRenderer>();
        // Ten frames last about 0.17 s, far less than 10 s, so no point expires by age and
        // maxLength alone decides where the ribbon ends.
        trail.time = 10f;
        trail.maxLength = 0.3f;
        trail.startWidth = 0.2f;
        trail.endWidth = 0f;
        trail.startColor = Color.Red;
        // Both ends are opaque red, so a clear tail can come only from fadeOut and not from the
        // colour blend.
        trail.endColor = Color.Red;
        trail.fadeOut = true;
        // Falling 0.1 a frame: ten points over a unit, of which the ribbon shows the last 0.3.
        for (var i = 0; i < 10; i++)
        {
            ball.Transform.Position = new Vector3(0f, -0.1f * i, 0f);
            s.App.Step(1f / 60f);
        }

        var head = ball.Transform.Position;
        var vertices = s.List.Vertices.ToArray();
        Assert.NotEmpty(vertices);
        // The object falls, so the trail lies above its head. Heights relative to the head run
        // from -0.1, the round cap with half the 0.2 start width as its radius, up to the 0.3
        // maximum length.
        Assert.All(vertices, v => Assert.InRange(v.Position.Y - head.Y, -0.1f - 1e-4f, 0.3f + 1e-4f));
        // Picks the vertices at the cut end of the ribbon; NotEmpty then shows that the trail
        // reaches the full 0.3 and does not stop at an earlier point.
        var tail = vertices.Where(v => v.Position.Y - head.Y > 0.3f - 1e-4f).ToArray();
        Assert.NotEmpty(tail);
        Assert.All(tail, v => Assert.Equal(0f, v.Color.A, 3));
        // The head: half a disc of the start width ahead of the object, in the start colour.
        Assert.Contains(vertices, v => MathF.Abs(v.Position.Y - head.Y + 0.1f) < 1e-4f && v.Color == Color.Red);
    }

    [Theory]
    [InlineData(0f, 500f, 0)]
    [InlineData(0.3f, 500f, 0)]
    // A burst in the view is still drawn beside the culled trail.
    [InlineData(0.3f, 0f, 1)]
    public void Build_EffectsOutsideTheView_AddNoTriangles(float trailLength, float burstX, int burstsSeen)
    {
        // The trail is always near x = 500, outside the view, while burstX puts the burst there
        // too or at the centre. A maxLength of 0 still leaves all five points recorded, so the
        // first two rows cover a trail with and without a length limit.
        var s = new Scene();
        var ball = new GameObject(s.App, "Ball", ui: false);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 10f;
        trail.maxLength = trailLength;
        var burst = new GameObject(s.App, "Burst", ui: false).AddComponent<ParticleSystem>();
        burst.burstCount = 4;
        burst.startLifetime = 10f;
        burst.Transform.Position = new Vector3(burstX, 0, 0);
        for (var i = 0; i < 5; i++)
        {
            // Moving 0.5 a frame gives the trail a new point each step, five in all.
            ball.Transform.Position = new Vector3(500f + i * 0.5f, 0, 0);
            s.App.Step(1f / 60f);
        }

        // The effects keep simulating while out of view: points and particles exist, and only
        // their triangles are left out. This also keeps the zero index count from passing just
        // because nothing was spawned.
        Assert.Equal(5, trail.PositionCount);
        Assert.Equal(4, burst.ParticleCount);
        // Four particles of twelve sides, each a core triangle and a two-triangle rim.
        Assert.Equal(burstsSeen * 4 * 12 * 3 * 3, s.List.Views[0].IndexCount);
    }

    /// <summary>
    /// A sprite becomes a mesh item, while trails and particles are written as triangles straight
    /// into the view's vertex and index ranges. The test checks both routes in one frame and pins
    /// the exact sizes, so a change to the tessellation has to update these sums.
    /// </summary>
    [Fact]
    public void Build_SpriteTrailAndBurst_AddTransparentQuadAndImmediateTriangles()
    {
        var s = new Scene();
        var lens = new GameObject(s.App, "Lens", ui: false);
        var sprite = lens.AddComponent<SpriteRenderer>();
        sprite.color = new Color(0, 1, 0, 0.5f);

        var ball = new GameObject(s.App, "Ball", ui: false);
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 10f;
        var burst = new GameObject(s.App, "Burst", ui: false).AddComponent<ParticleSystem>();
        burst.burstCount = 3;
        burst.startColor = Color.Red;

        for (var i = 0; i < 5; i++)
        {
            ball.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            s.App.Step(1f / 60f);
        }

        var view = s.List.Views[0];
        var quad = Assert.Single(s.List.Meshes.ToArray());
        // The sprite's alpha of 0.5 calls for blending, and the quad is drawn from both sides.
        Assert.True(quad.Transparent && quad.DoubleSided);
        Assert.Equal(sprite.color, quad.Color);
        Assert.Equal(5, trail.PositionCount);
        Assert.Equal(3, burst.ParticleCount);
        // Four ribbon segments of two triangles and its round head of six; three particles of twelve sides, each a
        // core triangle and a two-triangle rim.
        Assert.Equal((4 * 2 + 6 + 3 * 12 * 3) * 3, view.IndexCount);
        // Corners the triangles share are stored once: two a ribbon point and the head's centre and seven rim
        // points; a disc's centre and an inner and outer corner for each of its thirteen rim directions.
        Assert.Equal(5 * 2 + 8 + 3 * 27, view.VertexCount);
        Assert.Contains(s.List.Vertices.ToArray(), v => v.Color.R == 1f && v.Color.G == 0f);

        // Switching the trail off and on drops its points at once, with no step between, so a
        // re-enabled trail does not draw a streak from where it was before.
        trail.Enabled = false;
        trail.Enabled = true;
        Assert.Equal(0, trail.PositionCount);
    }

    /// <summary>
    /// The camera is 10 units from the near label and 40 from the far one, so perspective makes the
    /// near font about four times larger; the test asks for more than three. The third text has no
    /// font and adds no label, hence the count of two.
    /// </summary>
    [Fact]
    public void Build_WorldText_IsALabelAtItsScreenPointScaledByDistance()
    {
        var s = new Scene();
        // The path does not exist. Constructing a Font this way works without the file, and the
        // build only passes the reference on.
        var font = new Font("/nowhere/Sans.ttf");
        var near = new GameObject(s.App, "Near", ui: false);
        near.Transform.Position = new Vector3(0, 0, 0);
        var nearText = near.AddComponent<WorldText>();
        nearText.text = "x2";
        nearText.font = font;
        var far = new GameObject(s.App, "Far", ui: false);
        far.Transform.Position = new Vector3(0, 0, 30);
        var farText = far.AddComponent<WorldText>();
        farText.text = "x4";
        farText.font = font;
        new GameObject(s.App, "NoFont", ui: false).AddComponent<WorldText>().text = "skipped without a default font";

        s.App.Step(1f / 60f);

        var labels = s.List.Labels.ToArray();
        Assert.Equal(2, labels.Length);
        Assert.Same(nearText.text, labels[0].Text);
        // The origin lies on the camera's axis, so the label is centred in the 1080 × 1920 logical
        // screen.
        Assert.Equal(new Vector2(540, 960), labels[0].Rect.Center);
        Assert.True(labels[0].FontSize > labels[1].FontSize * 3f, $"{labels[0].FontSize} vs {labels[1].FontSize}");
    }

    [Fact]
    public void Build_WorldTextSetFromCharacters_DrawsThemWithoutAStringUntilTheTextIsRead()
    {
        var s = new Scene();
        var label = new GameObject(s.App, "Count", ui: false).AddComponent<WorldText>();
        label.font = new Font("/nowhere/Sans.ttf");
        label.text = "0/5";
        label.SetText("12/50");
        s.App.Step(1f / 60f);

        // Taken before label.text is read, because reading it is what turns the characters into a
        // string.
        var drawn = s.List.Labels.ToArray();

        Assert.Null(drawn[0].Text);
        Assert.Equal("12/50", drawn[0].Chars.ToString());
        Assert.Equal("12/50", label.text);
        // Empty characters must read back as an empty string and not as the earlier value, and a
        // later assignment to text must win over characters set before it.
        label.SetText("");
        Assert.Equal("", label.text);
        label.text = "3/5";
        Assert.Equal("3/5", label.text);
    }

    [Fact]
    public void Build_Gizmos_OnlyWhileTheSwitchIsOn()
    {
        var s = new Scene();
        var module = RenderModule.Of(s.App);
        new GameObject(s.App, "Marks", ui: false).AddComponent<Marks>();

        s.App.Step(1f / 60f);
        Assert.Empty(s.List.Lines.ToArray());

        module.GizmosEnabled = true;
        s.App.Step(1f / 60f);
        // A wire cube has 12 edges and a wire sphere is three circles of 32 segments, 108 lines in
        // all. The same count after another step shows that lines are rebuilt each frame and do
        // not pile up.
        Assert.Equal(12 + 3 * 32, s.List.Lines.Length);
        var solid = Assert.Single(s.List.Meshes.ToArray());
        Assert.Equal(Color.Red, solid.Color);
        // The sphere was asked for with radius 0.1; its scale is 0.2 because the shared sphere
        // mesh is one unit across.
        Assert.Equal(0.2f, solid.World.M11, 4);

        s.App.Step(1f / 60f);
        Assert.Equal(12 + 3 * 32, s.List.Lines.Length);
    }

    /// <summary>
    /// The second camera has the lower depth, so its view comes first although it was created last.
    /// Its half-size rect becomes 540 × 960 logical units, and clearing depth only leaves
    /// ClearColor false.
    /// </summary>
    [Fact]
    public void Build_Cameras_OneViewEachInDepthOrder()
    {
        var s = new Scene();
        var overlayCam = new GameObject(s.App, "Second", ui: false).AddComponent<Camera>();
        overlayCam.depth = -1f;
        overlayCam.clearFlags = CameraClearFlags.Depth;
        overlayCam.rect = new RectF(0, 0, 0.5f, 0.5f);

        s.App.Step(1f / 60f);

        var views = s.List.Views.ToArray();
        Assert.Equal(2, views.Length);
        Assert.Equal(new RectF(0, 0, 540, 960), views[0].Viewport);
        Assert.False(views[0].ClearColor);
        Assert.True(views[1].ClearColor);
    }

    [Fact]
    public void Overlay_AddedAfterTheBuild_KeepsSubmissionOrderAndReferences()
    {
        var s = new Scene();
        var font = new Font("/nowhere/Sans.ttf");
        var label = "Level 3";
        // OverlayOrder places this system after the module's own build within the Render phase, so
        // the overlay items are added to a list already filled for this frame.
        s.App.AddSystem(FramePhase.Render, RenderModule.OverlayOrder, a =>
        {
            var list = RenderModule.Of(a).DrawList;
            list.AddRect(new RectF(0, 0, 100, 50), Color.Red);
            list.PushClip(new RectF(0, 0, 50, 50));
            list.AddText(label, font, 40, Color.White, new RectF(0, 0, 100, 50), TextAlignment.UpperLeft, FontStyle.Bold);
            list.PopClip();
            list.AddCoverWithHole(Color.Black, new Vector2(540, 960), 300);
        });

        s.App.Step(1f / 60f);
        // The second step runs the system again; still finding five items shows that the overlay
        // is emptied between frames.
        s.App.Step(1f / 60f);

        var items = s.List.Overlay.ToArray();
        Assert.Equal([OverlayKind.Rect, OverlayKind.PushClip, OverlayKind.Text, OverlayKind.PopClip, OverlayKind.CoverWithHole], items.Select(i => i.Kind));
        Assert.Same(label, items[2].Text);
        Assert.Equal((FontStyle.Bold, TextAlignment.UpperLeft), (items[2].Style, items[2].Alignment));
        Assert.Equal((new Vector2(540, 960), 300f), (items[4].HoleCenter, items[4].HoleDiameter));
    }

    /// <summary>
    /// A mesh needs an open view to belong to, and PopClip needs an earlier PushClip. The first
    /// message must name BeginView so that the caller knows which call is missing.
    /// </summary>
    [Fact]
    public void AddMeshOrPopClip_OutOfPlace_ThrowsSayingWhatToCall()
    {
        var list = new DrawList();
        var mesh = Assert.Throws<InvalidOperationException>(() => list.AddMesh(new MeshItem()));
        Assert.Contains("BeginView", mesh.Message, StringComparison.Ordinal);
        Assert.Throws<InvalidOperationException>(list.PopClip);
    }

    [Fact]
    public void AddTriangle_IndexOutsideTheOpenView_ThrowsAndAddsNothing()
    {
        var list = new DrawList();
        var white = new WorldVertex(Vector3.Zero, Color.White);
        list.BeginView(new ViewItem());
        // Vertex numbers run on across views, so this one lies below the second view's range while
        // c + 1 lies just above it. Both must be refused, since a triangle may use only vertices
        // of the view that is open.
        var earlier = list.AddVertex(white);
        list.EndView();
        list.BeginView(new ViewItem());
        var a = list.AddVertex(white);
        var b = list.AddVertex(white);
        var c = list.AddVertex(white);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.AddTriangle(earlier, b, c));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.AddTriangle(a, b, c + 1));
        list.AddTriangle(c, b, a);
        list.EndView();

        // Only the accepted triangle is stored, in the order given, so the two refused calls left
        // no partial indices behind.
        Assert.Equal([c, b, a], list.Indices.ToArray());
        Assert.Equal(3, list.Views[1].IndexCount);
    }

    /// <summary>
    /// Draws in white or whatever colour is current first, then sets red: Color applies to the
    /// calls after it, so only the solid sphere is red.
    /// </summary>
    private sealed class Marks : Component, IGizmoSource
    {
        public void OnDrawGizmos(Gizmos gizmos)
        {
            gizmos.DrawWireCube(Vector3.Zero, Vector3.One);
            gizmos.DrawWireSphere(Vector3.Zero, 1f);
            gizmos.Color = Color.Red;
            gizmos.DrawSphere(new Vector3(0, 1, 0), 0.1f);
        }
    }
}
