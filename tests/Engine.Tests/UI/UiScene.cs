using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>An app with one canvas (sort order 0) and a scripted pointer, stepped one frame per pointer event.</summary>
public sealed class UiScene
{
    public UiScene()
    {
        App = new App();
        InputModule.Of(App).SetSource(Pointer);
        Canvas = AddCanvas("Canvas", 0);
    }

    public App App { get; }

    public PointerScript Pointer { get; } = new();

    public Canvas Canvas { get; }

    public List<string> Journal { get; } = [];

    public UiSystem Ui => UiSystem.Of(App);

    public Canvas AddCanvas(string name, int sortOrder)
    {
        App.MakeCurrent();
        var canvas = GameObject.CreateUi(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A UI object whose lower-left corner sits at (x, y) of its parent's lower-left corner, w × h in size.</summary>
    public static GameObject Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = GameObject.CreateUi(name, parent);
        var rt = go.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>A box with an image and a probe that records into <see cref="Journal"/>.</summary>
    public GameObject ProbedImage(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = Box(name, parent, x, y, w, h);
        go.AddComponent<Image>();
        go.AddComponent<PointerProbe>().Journal = Journal;
        return go;
    }

    public void Step() => App.Step(1f / 60f);

    public void Down(float x, float y)
    {
        Pointer.Down(x, y);
        Step();
    }

    public void Move(float x, float y)
    {
        Pointer.Move(x, y);
        Step();
    }

    public void Up(float x, float y)
    {
        Pointer.Up(x, y);
        Step();
    }

    public void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
    }

    /// <summary>This frame's overlay items as the UI drew them.</summary>
    public OverlayItem[] Overlay() => RenderModule.Of(App).DrawList.Overlay.ToArray();

    public static RectF Rect(float x, float y, float w, float h) => new(x, y, w, h);
}
