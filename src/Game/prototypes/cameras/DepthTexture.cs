using Engine.Objects;
using Engine.Rendering;

/// <summary>Makes the camera on its object render a depth texture, for effects that read scene depth.</summary>
public class DepthTexture : Component
{
    private Camera? cam;

    protected override void OnStart()
    {
        cam = GetComponent<Camera>()
            ?? throw new InvalidOperationException($"DepthTexture on '{Name}' needs a Camera on the same object.");
        cam.depthTextureMode = DepthTextureMode.Depth;
    }
}
