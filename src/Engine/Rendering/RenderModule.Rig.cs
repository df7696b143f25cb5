/*
 * Picks the live virtual camera and hands it to each camera brain in late update, before the
 * render phase builds the views.
 */
namespace Engine.Rendering;

public sealed partial class RenderModule
{
    private long activationStamps;

    internal ComponentRegistry<VirtualCamera> VirtualCameras { get; } = new();
    internal ComponentRegistry<CameraBrain> Brains { get; } = new();

    /// <summary>
    /// Stamps rise strictly, so equal priorities still have one winner: with priority 10 at stamps
    /// 3 and 5, the camera stamped 5 is live.
    /// </summary>
    internal long NextActivationStamp() => ++activationStamps;

    /// <summary>The live virtual camera: highest priority, then the most recently enabled; null when none is enabled.</summary>
    public VirtualCamera? LiveVirtualCamera
    {
        get
        {
            VirtualCamera? best = null;
            for (var i = 0; i < VirtualCameras.Count; i++)
            {
                var v = VirtualCameras[i];
                if (best is null || v.priority > best.priority || (v.priority == best.priority && v.ActivationStamp > best.ActivationStamp)) best = v;
            }
            return best;
        }
    }

    /// <summary>
    /// Asks what the brains are using, not which camera ranks highest, so without an enabled brain
    /// the answer is false.
    /// </summary>
    internal bool IsLive(VirtualCamera v)
    {
        for (var i = 0; i < Brains.Count; i++)
            if (ReferenceEquals(Brains[i].ActiveVirtualCamera, v)) return true;
        return false;
    }

    private void UpdateRigs()
    {
        if (Brains.Count == 0) return;
        // Chosen once so that the brains agree within a frame; may be null.
        var live = LiveVirtualCamera;
        var dt = App.Time.DeltaTime;
        var unscaled = App.Time.UnscaledDeltaTime;
        for (var i = 0; i < Brains.Count; i++) Brains[i].Tick(live, dt, unscaled);
    }
}
