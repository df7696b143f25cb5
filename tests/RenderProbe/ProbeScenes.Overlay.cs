/*
 * Fills the overlay draw list with one of each kind of item: rounded panel, text, ellipse,
 * sprites, rotated and clipped rectangles, and a cover with a hole. The method prepares two
 * textures, then registers a render system that submits the items when the render phase runs,
 * after the method has returned. The points it returns are fixed pixel positions worked out by
 * hand from the rectangles in that system, so a change to a rectangle needs its points checked as
 * well.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace RenderProbe;

internal static partial class ProbeScenes
{
    public static readonly Color Panel = new(0.15f, 0.2f, 0.3f);
    public static readonly Color Accent = new(0.95f, 0.55f, 0.1f);

    // Overlay items straight into the draw list, the way the UI submits them.
    private static Dictionary<string, Vector2> Overlay(App app, Font font)
    {
        var cameraObject = new GameObject(app, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>().backgroundColor = new Color(0.08f, 0.08f, 0.1f);
        var stripes = new Texture(8, 2);
        // Both rows get the same colours, giving eight upright stripes whose green rises from 0.4
        // to 0.89. Point filtering below keeps their edges sharp.
        for (var x = 0; x < 8; x++)
        {
            stripes.SetPixel(x, 0, new Color(0.1f, 0.4f + x * 0.07f, 0.9f));
            stripes.SetPixel(x, 1, new Color(0.1f, 0.4f + x * 0.07f, 0.9f));
        }
        stripes.FilterMode = FilterMode.Point;
        stripes.Apply();

        // A soft disc, drawn smaller than its texels (mipmapped, smooth) and rotated.
        var disc = new Texture(128, 128);
        for (var y = 0; y < 128; y++)
            for (var x = 0; x < 128; x++)
            {
                // The distance from the centre, scaled to 0 in the middle and 1 at the rim; the
                // added halves measure from texel centres. Alpha stays at 1 up to d = 0.875 and
                // falls to 0 at the rim, and the clamp keeps the corners, where d passes 1, from
                // going negative.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(64, 64)) / 64f;
                disc.SetPixel(x, y, new Color(1f, 0.85f * (1f - d * 0.5f), 0.2f, Math.Clamp((1f - d) * 8f, 0f, 1f)));
            }
        // A single dark texel near the rim, the one thing that breaks the disc's round symmetry.
        disc.SetPixel(64, 120, Color.Black);
        disc.Apply();

        app.AddSystem(FramePhase.Render, RenderModule.OverlayOrder, a =>
        {
            var list = RenderModule.Of(a).DrawList;
            list.AddRoundedRect(new RectF(90, 1300, 900, 500), 60, Panel);
            list.AddText("Overlay", font, 120, Color.White, new RectF(90, 1600, 900, 180), TextAlignment.MiddleCenter, FontStyle.Bold);
            list.AddText("Regular, bold and italic text", font, 48, new Color(0.9f, 0.9f, 0.9f), new RectF(90, 1500, 900, 80));
            list.AddText("Italic", font, 56, Accent, new RectF(120, 1330, 400, 100), TextAlignment.MiddleLeft, FontStyle.Italic);
            list.AddEllipse(new RectF(780, 1340, 160, 160), Accent);
            // With fill at 0.5 the stripes cover x = 90 to 540 of the 900 wide area. The faint
            // white rectangle that follows spans all of it, so the empty half is tinted too.
            list.AddSprite(new RectF(90, 1000, 900, 160), stripes, Color.White, fill: 0.5f);
            list.AddRect(new RectF(90, 1000, 900, 160), new Color(1, 1, 1, 0.15f));
            list.AddRect(new RectF(440, 700, 200, 200), new Color(0.3f, 0.9f, 0.4f), rotationDegrees: 30f);
            list.AddSprite(new RectF(760, 680, 90, 90), disc, Color.White, rotationDegrees: 20f);
            list.PushClip(new RectF(90, 420, 450, 160));
            list.AddRect(new RectF(90, 420, 900, 160), new Color(0.9f, 0.2f, 0.3f));
            // Must come before the cover: a clip still in force would confine it to the 450 by 160
            // area.
            list.PopClip();
            list.AddCoverWithHole(new Color(0, 0, 0, 0.85f), new Vector2(540, 960), 1400);
        });

        // Pairs test both sides of an edge. "rotatedCorner" lies inside the unturned square but
        // outside it after 30 degrees, and "ellipseCorner" is 106 from the centre of a circle of
        // radius 80. "discOutside" is 61 from a centre whose radius is 45, and "clippedOut" is in
        // the red rectangle but beyond x = 540.
        return new Dictionary<string, Vector2>
        {
            ["panel"] = new(150, 1400),
            ["title"] = new(540, 1690),
            ["ellipse"] = new(860, 1420),
            ["ellipseCorner"] = new(785, 1345),
            ["spriteFilled"] = new(300, 1080),
            ["spriteEmpty"] = new(800, 1080),
            ["rotated"] = new(540, 800),
            ["rotatedCorner"] = new(450, 710),
            ["disc"] = new(805, 725),
            ["discOutside"] = new(762, 682),
            ["clipped"] = new(300, 500),
            ["clippedOut"] = new(800, 500),
            ["coverCorner"] = new(30, 30),
        };
    }
}
