namespace Engine.Rendering;

/// <summary>
/// How the backend smooths edges. It draws every frame into an offscreen target and resolves that into the window,
/// so the result never depends on what multisampling the window was granted.
/// </summary>
public enum AntiAliasing
{
    /// <summary>The target at window size, copied as is (hard edges).</summary>
    None,

    /// <summary>The target at window size, resolved through a luma edge filter (cheapest smoothing).</summary>
    Fxaa,

    /// <summary>The target at twice the window size each way, averaged down four samples a pixel.</summary>
    Supersample,
}
