/*
 * Checks that JSON scene and asset files reach live rendering components. Each test writes its
 * files to a temporary folder through Write, mounts the folder on a new App, requests the scene
 * and steps a frame, because the load takes effect there. The first test follows authored values
 * through the camera rig, the animator and the draw list. The second checks that a broken
 * controller keeps its object out of the scene and that the log names the missing state.
 */
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

/// <summary>Rendering and animation components and assets authored in data files, as the game's scenes hold them.</summary>
public sealed class RenderingDataFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test, so the tests do not share files, and Dispose
    /// removes the folder even when an assertion fails.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("render-data").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void LoadScene_RenderingComponents_BindTheirAuthoredFields()
    {
        // Scenes refer to an asset by its file name without the .asset.json ending, so this one is
        // Red.
        Write("data/Red.asset.json", """{ "type": "Material", "fields": { "shader": "Lit", "baseColor": "#FF0000" } }""");
        Write("data/Sky.asset.json", """{ "type": "Material", "fields": { "shader": "Gradient", "topColor": "#0000FF", "bottomColor": "#00FF00" } }""");
        // The Pump state lasts 0.2 s and its scale track reaches 2 at 0.1 s, the moment the test
        // samples further down.
        Write("data/Pump.asset.json", """
            { "type": "AnimatorController", "fields": {
                "parameters": [ { "name": "Pump", "type": "Trigger" } ],
                "layers": [ { "defaultState": "Idle",
                  "states": [ { "name": "Idle" },
                              { "name": "Pump", "length": 0.2, "next": "Idle",
                                "tracks": [ { "property": "LocalScale", "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.1, "value": [2, 2, 2] } ] } ] } ],
                  "transitions": [ { "to": "Pump", "conditions": [ { "parameter": "Pump", "mode": "If" } ] } ] } ] } }
            """);
        // The camera is authored with a field of view of 50 and the virtual camera with 45, so the
        // check below can tell whose lens is in use.
        Write("scenes/Level.scene.json", """
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [0, 1, -10],
                "components": [ { "type": "Camera", "fieldOfView": 50, "backgroundColor": "#1E2A38", "rect": { "X": 0, "Y": 0, "Width": 1, "Height": 0.5 } },
                                { "type": "CameraBrain", "defaultBlend": { "style": "Linear", "time": 0.5 } } ] },
              { "name": "Play View", "position": [0, 1, -10], "components": [ { "type": "VirtualCamera", "priority": 20, "fieldOfView": 45 } ] },
              { "name": "Sun", "rotation": [50, -30, 0], "components": [ { "type": "Light", "intensity": 0.8 } ] },
              { "name": "Background", "tag": "Background", "components": [ { "type": "MeshFilter", "primitive": "Quad" }, { "type": "MeshRenderer", "material": { "$asset": "Sky" } } ] },
              { "name": "Ball", "components": [
                  { "type": "MeshFilter", "primitive": "Sphere" },
                  { "type": "MeshRenderer", "material": { "$asset": "Red" } },
                  { "type": "TrailRenderer", "time": 0.3, "startColor": "#FF8000", "endColor": "#FF800000" },
                  { "type": "ParticleSystem", "burstCount": 12, "startLifetime": 0.4, "playOnEnable": false },
                  { "type": "Outline", "outlineColor": "#FFFF00", "outlineWidth": 3 },
                  { "type": "Animator", "controller": { "$asset": "Pump" }, "updateMode": "UnscaledTime" } ] },
              { "name": "Label", "components": [ { "type": "WorldText", "text": "x2", "fontSize": 0.8, "alignment": "MiddleCenter", "fontStyle": "Bold" } ] }
            ] }
            """);
        var app = new App();
        // Mounting makes the scene known by name, so it has to come before LoadScene.
        AssetDatabase.Of(app).Mount(dir);

        app.Scenes.LoadScene("Level");
        // LoadScene only queues the work; this frame builds the objects and runs the camera rig
        // once.
        app.Step(1f / 60f);

        var camera = Camera.Main!;
        // The rig has already handed the camera the live virtual camera's lens.
        Assert.Equal((45f, new RectF(0, 0, 1, 0.5f)), (camera.fieldOfView, camera.rect));
        // Each pair of hex digits is one channel over 255: 0x1E is 30, or about 0.118.
        Assert.Equal(new Color(0x1E / 255f, 0x2A / 255f, 0x38 / 255f), camera.backgroundColor);
        var brain = camera.GetComponent<CameraBrain>()!;
        Assert.Equal((CameraBlendStyle.Linear, 0.5f), (brain.defaultBlend.style, brain.defaultBlend.time));
        Assert.Equal("Play View", brain.ActiveVirtualCamera!.Name);

        var ball = GameObject.Find("Ball")!;
        var material = ball.GetComponent<MeshRenderer>()!.material!;
        // The authored key baseColor is read back as _BaseColor, and the material takes its name
        // from its file.
        Assert.Equal(("Red", Color.Red), (material.Name, material.GetColor("_BaseColor")));
        // Eight digits are read as RGBA, so in #FF800000 the 80 gives green 128/255 and the last
        // pair gives alpha 0.
        Assert.Equal(new Color(1, 128 / 255f, 0, 0), ball.GetComponent<TrailRenderer>()!.endColor);
        Assert.Equal(12, ball.GetComponent<ParticleSystem>()!.burstCount);
        Assert.Equal(3f, ball.GetComponent<Outline>()!.outlineWidth);
        var animator = ball.GetComponent<Animator>()!;
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.updateMode);
        animator.SetTrigger("Pump");
        // Six frames of 1/60 s add up to 0.1 s, the time of the key that holds 2. Changing the
        // frame count or the key time means changing the expected scale as well.
        app.StepFrames(6, 1f / 60f);
        Assert.Equal(2f, ball.Transform.LocalScale.X, 3);

        var list = RenderModule.Of(app).DrawList;
        // For a gradient the mesh's Color carries the authored topColor, and BottomColor the
        // bottomColor.
        Assert.Contains(list.Meshes.ToArray(), m => m.Shader == MaterialShader.Gradient && m.Color == Color.Blue && m.BottomColor == Color.Green);
        // The outline is a separate component, yet its width has to arrive on the ball's own mesh
        // entry.
        Assert.Contains(list.Meshes.ToArray(), m => m.Color == Color.Red && m.OutlineWidth == 3f);
        Assert.Equal(0.8f, GameObject.Find("Label")!.GetComponent<WorldText>()!.fontSize);
    }

    [Fact]
    public void LoadAsset_ControllerWithABadTransition_FailsNamingTheState()
    {
        // Idle is the one state declared, so the transition to Spin has no target.
        Write("data/Broken.asset.json", """
            { "type": "AnimatorController", "fields": { "layers": [ { "states": [ { "name": "Idle" } ], "transitions": [ { "to": "Spin" } ] } ] } }
            """);
        Write("scenes/Level.scene.json", """
            { "objects": [ { "name": "A", "components": [ { "type": "Animator", "controller": { "$asset": "Broken" } } ] } ] }
            """);
        var capture = new CaptureLogSink();
        // The capture has to be in place before the scene loads, since the reason for the failure
        // is read from the log.
        using var _ = Log.CaptureThread(capture);
        var app = new App();
        AssetDatabase.Of(app).Mount(dir);

        app.Scenes.LoadScene("Level");
        app.Step(1f / 60f);

        // LoadScene and Step do not throw for the bad asset: the object is simply absent and the
        // log says why.
        Assert.Null(GameObject.Find("A"));
        Assert.True(capture.Contains("'Spin'"), string.Join("\n", capture.Lines));
    }

    private void Write(string relative, string text)
    {
        var path = Path.Combine(dir, relative);
        // WriteAllText does not create missing folders, so data and scenes are made on demand.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
