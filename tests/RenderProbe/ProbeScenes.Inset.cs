using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

namespace RenderProbe;

internal static partial class ProbeScenes
{
    public const int InsetLayer = 8;

    // A full-screen camera over a grey backdrop and an inset camera in a small rect low on the screen, which alone
    // sees two world labels: one in front of it, one off to its side, whose projection lands outside the inset.
    private static Dictionary<string, Vector2> Inset(App app, Font font)
    {
        RenderModule.Of(app).DefaultFont = font;

        var mainObject = new GameObject(app, "Main Camera", ui: false) { Tag = Camera.MainCameraTag };
        mainObject.Transform.Position = new Vector3(0, 0, -10);
        var main = mainObject.AddComponent<Camera>();
        main.backgroundColor = new Color(0.2f, 0.2f, 0.2f);
        main.cullingMask = ~(1 << InsetLayer);

        var insetObject = new GameObject(app, "Inset Camera", ui: false);
        insetObject.Transform.Position = new Vector3(0, 0, -10);
        var inset = insetObject.AddComponent<Camera>();
        inset.backgroundColor = new Color(0.2f, 0.4f, 0.8f);
        inset.depth = 1;
        inset.rect = new RectF(0.3f, 0.03f, 0.4f, 0.17f);
        inset.cullingMask = 1 << InsetLayer;

        var inside = Label(app, "Inside", new Vector3(0, 0, 0));
        var outside = Label(app, "Outside", new Vector3(12, 0, 0));

        return new Dictionary<string, Vector2>
        {
            ["inside"] = Screen(inset, inside.Transform.Position),
            ["outside"] = Screen(inset, outside.Transform.Position),
        };
    }

    private static GameObject Label(App app, string name, Vector3 at)
    {
        var label = new GameObject(app, name, ui: false) { Layer = InsetLayer };
        label.Transform.Position = at;
        var text = label.AddComponent<WorldText>();
        text.text = "WWW";
        text.fontSize = 2f;
        return label;
    }
}
