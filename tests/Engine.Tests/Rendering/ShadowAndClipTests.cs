/*
 * Sets up a flat board under an orthographic camera and a tilted light, steps the App and reads
 * the shadow, clip and window settings from the draw list. Board holds the shared setup; its View
 * and Item helpers pick out the one view and a renderer's mesh item after a step. The fixed camera
 * size makes world-to-screen sums exact, and the clip test relies on that. The last test follows
 * one particle through two moments of its life.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>What the draw list says about shadows, clip regions and the window-wide settings, headless.</summary>
public sealed class ShadowAndClipTests
{
    private const float Frame = 1f / 60f;

    private sealed class Board
    {
        public Board()
        {
            App = new App();
            var cam = new GameObject(App, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
            Camera.orthographic = true;
            // Half the view's height in world units: 12.8 units over 1920 logical ones is 150 to
            // the unit, and the width shows 7.2 units.
            Camera.orthographicSize = 6.4f;
            var sun = new GameObject(App, "Sun", ui: false);
            // Tilted on two axes, so the shadow tests do not depend on a light that happens to
            // line up with the world axes.
            sun.Transform.LocalEulerAngles = new Vector3(35, -25, 0);
            Light = sun.AddComponent<Light>();
        }

        public App App { get; }
        public Camera Camera { get; }
        public Light Light { get; }
        public DrawList List => RenderModule.Of(App).DrawList;
        /// <summary>
        /// Also an assertion: it fails the test unless the frame has exactly one view.
        /// </summary>
        public ViewItem View => Assert.Single(List.Views.ToArray());

        public MeshRenderer Shape(string name, Vector3 position, Vector3 scale, MaterialShader shader = MaterialShader.Lit, float alpha = 1f)
        {
            var go = new GameObject(App, name, ui: false);
            go.Transform.Position = position;
            go.Transform.LocalScale = scale;
            go.AddComponent<MeshFilter>().primitive = PrimitiveType.Box;
            var r = go.AddComponent<MeshRenderer>();
            r.material = new Material(shader, new Color(1, 1, 1, alpha));
            return r;
        }

        /// <summary>
        /// Mesh items do not name their renderer, so it is found by its world matrix. Single throws
        /// if none or several match, so shapes looked up this way need different transforms and
        /// must have been drawn in the latest step.
        /// </summary>
        public MeshItem Item(MeshRenderer r) => List.Meshes.ToArray().Single(m => m.World == r.Transform.LocalToWorldMatrix);
    }

    [Fact]
    public void ShadowMatrix_CastersOfTheView_LandInsideTheMapAndTheLightRunsAlongDepth()
    {
        var s = new Board();
        s.Shape("Board", new Vector3(0, 0, 2), new Vector3(6, 10, 0.1f));
        s.Shape("Plate", new Vector3(1, 2, 0.5f), new Vector3(2, 0.5f, 0.2f));
        s.App.Step(Frame);

        var view = s.View;
        Assert.True(view.HasShadows);
        // Opposite corners of the two boxes. The board, centred at z = 2 with size 6 × 10 × 0.1,
        // spans (-3, -5, 1.95) to (3, 5, 2.05); the plate spans (0, 1.75, 0.4) to (2, 2.25, 0.6).
        foreach (var corner in (ReadOnlySpan<Vector3>)[new(-3, -5, 1.95f), new(3, 5, 2.05f), new(2, 2.25f, 0.4f), new(0, 1.75f, 0.6f)])
        {
            // The result is checked without dividing by W, as the light's rays are parallel. All
            // three axes, depth included, have to fall in -1 to 1.
            var p = Vector4.Transform(new Vector4(corner, 1f), view.ShadowMatrix);
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, -1f, 1f);
            Assert.InRange(p.Z, -1f, 1f);
        }
        // A point further along the light keeps its place on the map and only gets deeper.
        var direction = Vector3.Normalize(s.Light.Transform.Forward);
        var near = Vector4.Transform(new Vector4(1, 2, 0.5f, 1), view.ShadowMatrix);
        var far = Vector4.Transform(new Vector4(new Vector3(1, 2, 0.5f) + direction, 1), view.ShadowMatrix);
        Assert.Equal(near.X, far.X, 4);
        Assert.Equal(near.Y, far.Y, 4);
        Assert.True(far.Z > near.Z);
        Assert.True(view.ShadowExtent.X > 6f && view.ShadowExtent.Y > 5f, $"extent {view.ShadowExtent}");
    }

    /// <summary>
    /// Casting and receiving are decided separately. An unlit shape casts but is not shaded, a
    /// half-transparent one does not cast, and the renderer's own switches turn both off. The four
    /// shapes sit at different x so that Item can tell them apart.
    /// </summary>
    [Fact]
    public void ShadowFlags_PerMaterialAndRenderer_CastOnlyOpaqueAndReceiveOnlyLit()
    {
        var s = new Board();
        var lit = s.Shape("Lit", Vector3.Zero, Vector3.One);
        var unlit = s.Shape("Unlit", new Vector3(1, 0, 0), Vector3.One, MaterialShader.Unlit);
        var glass = s.Shape("Glass", new Vector3(2, 0, 0), Vector3.One, alpha: 0.5f);
        var optedOut = s.Shape("OptedOut", new Vector3(-1, 0, 0), Vector3.One);
        optedOut.castShadows = false;
        optedOut.receiveShadows = false;
        s.App.Step(Frame);

        Assert.Equal((true, true), (s.Item(lit).CastShadows, s.Item(lit).ReceiveShadows));
        Assert.Equal((true, false), (s.Item(unlit).CastShadows, s.Item(unlit).ReceiveShadows));
        Assert.False(s.Item(glass).CastShadows);
        Assert.Equal((false, false), (s.Item(optedOut).CastShadows, s.Item(optedOut).ReceiveShadows));
        Assert.Equal(s.Light.shadowStrength, s.List.ShadowStrength);
        Assert.Equal(s.Light.shadowSoftness, s.List.ShadowSoftness);
    }

    [Theory]
    [InlineData("light off", false, 0.5f, true)]
    [InlineData("strength 0", true, 0f, true)]
    [InlineData("nothing casts", true, 0.5f, false)]
    public void ShadowMap_NothingToShade_ViewHasNone(string why, bool shadows, float strength, bool casts)
    {
        // Each row removes one thing a shadow needs: the light's switch, its strength, or the only
        // caster. Any one of them is enough for the view to go without a shadow map.
        var s = new Board();
        s.Light.shadows = shadows;
        s.Light.shadowStrength = strength;
        s.Shape("Box", Vector3.Zero, Vector3.One).castShadows = casts;
        s.App.Step(Frame);

        Assert.False(s.View.HasShadows, why);
    }

    [Fact]
    public void ClipRegion_OnTheBoard_CutsTheViewToItsScreenRectAndFollowsTheCamera()
    {
        var s = new Board();
        var board = s.Shape("Board", new Vector3(0, -0.3f, 2), new Vector3(6.6f, 11.4f, 0.1f));
        // The margin is added on every side: 6.6 + 2 × 0.15 = 6.9 wide and 11.4 + 0.3 = 11.7 high.
        board.GameObject.AddComponent<ClipRegion>().margin = 0.15f;
        s.App.Step(Frame);

        // 150 logical units a world unit at half-height 6.4; the board is 6.9 × 11.7 with its margin.
        var clip = s.View.Clip;
        Assert.True(s.View.HasClip);
        // Worked through: x = 540 - 517.5 = 22.5 and width 1035; y = 960 - 922.5 = 37.5 and height
        // 1755. The board's lower edge gives y, so logical y grows upwards.
        Assert.Equal(540f - 3.45f * 150f, clip.X, 2);
        Assert.Equal(6.9f * 150f, clip.Width, 2);
        Assert.Equal(960f + (-0.3f - 5.85f) * 150f, clip.Y, 2);
        Assert.Equal(11.7f * 150f, clip.Height, 2);

        // Zoomed out, the board (and its clip) gets smaller on screen; zoomed in past the viewport, it is cut to it.
        s.Camera.orthographicSize = 12.8f;
        s.App.Step(Frame);
        Assert.Equal(6.9f * 75f, s.View.Clip.Width, 2);
        s.Camera.orthographicSize = 2f;
        s.App.Step(Frame);
        Assert.Equal(new RectF(0, 0, 1080, 1920), s.View.Clip);
    }

    [Fact]
    public void ClipRegion_OnALayerTheCameraDoesNotSee_LeavesTheViewWhole()
    {
        var s = new Board();
        var region = s.Shape("Board", new Vector3(0, 0, 2), new Vector3(6, 10, 0.1f)).GameObject.AddComponent<ClipRegion>();
        region.GameObject.Layer = 5;
        s.Camera.cullingMask = ~(1 << 5);
        s.App.Step(Frame);
        Assert.False(s.View.HasClip);

        // All bits set, so the camera sees layer 5 again. Only the disabled component can now
        // explain the missing clip, which keeps the two reasons apart.
        s.Camera.cullingMask = -1;
        region.Enabled = false;
        s.App.Step(Frame);
        Assert.False(s.View.HasClip);
    }

    [Fact]
    public void RenderSettings_InAScene_SetBarColourAndAntiAliasingOfEveryFrame()
    {
        var s = new Board();
        var settings = new GameObject(s.App, "Settings", ui: false);
        // The object is inactive while the fields are filled in, so the values are in place before
        // the component first becomes active.
        settings.SetActive(false);
        var component = settings.AddComponent<RenderSettings>();
        component.barColor = new Color(0.14f, 0.23f, 0.33f);
        component.antiAliasing = AntiAliasing.Fxaa;
        settings.SetActive(true);
        s.App.Step(Frame);

        Assert.Equal(new Color(0.14f, 0.23f, 0.33f), s.List.BarColor);
        Assert.Equal(AntiAliasing.Fxaa, s.List.AntiAliasing);
    }

    [Fact]
    public void Particles_OverTheirLife_AreRoundSoftDotsThatGrow()
    {
        var s = new Board();
        var ps = new GameObject(s.App, "Fx", ui: false).AddComponent<ParticleSystem>();
        ps.burstCount = 1;
        // With no speed the single particle stays put, so any change in the measured radius is
        // growth and not movement.
        ps.startSpeed = 0f;
        ps.startSize = 0.2f;
        ps.startLifetime = 1f;
        ps.startColor = Color.Red;
        s.App.Step(Frame);
        var young = Spread(s.List);
        var triangles = s.List.Indices.Length / 3;

        // About 0.62 s of a 1 s lifetime has passed by then, so the particle is older but still
        // drawn.
        s.App.StepSeconds(0.6f, Frame);
        var old = Spread(s.List);

        Assert.True(triangles >= 24, $"{triangles} triangles: not a round dot");
        Assert.True(old.Radius > young.Radius * 1.4f, $"radius {young.Radius} then {old.Radius}: it does not grow");
        // The rim fades to clear while the centre keeps the colour.
        Assert.Equal(0f, young.RimAlpha);
        Assert.True(young.CentreAlpha > 0.9f);
    }

    /// <summary>
    /// Expects one particle, whose first vertex is its centre. The farthest vertex from it lies on
    /// the outer rim, so its distance is the radius and its alpha shows how soft the edge is.
    /// </summary>
    private static (float Radius, float RimAlpha, float CentreAlpha) Spread(DrawList list)
    {
        var vertices = list.Vertices.ToArray();
        var centre = vertices[0].Position;
        var rim = vertices.MaxBy(v => Vector3.Distance(v.Position, centre));
        return (Vector3.Distance(rim.Position, centre), rim.Color.A, vertices[0].Color.A);
    }
}
