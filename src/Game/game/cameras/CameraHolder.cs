using Engine.Diagnostics;
using Engine.Objects;
using Engine.Rendering;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

/// <summary>
/// The level's camera objects: it starts on camera 0, the cart switches it to camera 1 at its first ball, and each
/// <see cref="EventTypes.ChangeCamera"/> event steps a cycle of its own to the next camera. A direct switch does not
/// move the cycle, so the cycle and the view can differ.
/// </summary>
public class CameraHolder : Singleton<CameraHolder>
{
    /// <summary>The camera objects to switch between.</summary>
    public GameObject?[] Vcams = [];

    /// <summary>The level's rendering camera.</summary>
    public Camera? MainCamera;

    private int currentCamIndex;
    private readonly Action<BaseArgs?> changeCam;

    public CameraHolder() => changeCam = ChangeCam;

    /// <summary>The position of the cycle.</summary>
    public int CurrentCamIndex => currentCamIndex;

    protected override void OnStart()
    {
        // The cart switches to camera 1 at its first ball: a shorter list left the level on its first view.
        if (Vcams.Length < 2)
            throw SceneFileFault.Bad(this, nameof(Vcams), $"CameraHolder on '{Name}' has {Vcams.Length} cameras; it needs 2: 0 the start view, 1 the cart's view.");
        if (MainCamera != null) MainCamera.GameObject.SetActive(true);
        ChangeCamera(0);
        LevelBus.Bus.Register(EventTypes.ChangeCamera, changeCam, true);
    }

    /// <summary>Shows <c>Vcams[idx]</c> alone, leaving the cycle where it is. An index outside the array is logged and changes nothing.</summary>
    public void ChangeCamera(int idx)
    {
        if (idx < 0 || idx >= Vcams.Length)
        {
            Log.Warning($"CameraHolder on '{Name}' has {Vcams.Length} cameras, so it cannot show camera {idx}; give Vcams at least {idx + 1}.");
            return;
        }
        foreach (var vcam in Vcams)
            if (vcam != null) vcam.SetActive(false);
        if (Vcams[idx] is { } shown && shown) shown.SetActive(true);
    }

    /// <summary>Steps the cycle: switches off its camera, moves to the next (wrapping) and switches that one on.</summary>
    public void ChangeCam(BaseArgs? args)
    {
        if (Vcams.Length == 0 || currentCamIndex < 0 || currentCamIndex >= Vcams.Length) return;
        Vcams[currentCamIndex]?.SetActive(false);
        currentCamIndex = (currentCamIndex + 1) % Vcams.Length;
        Vcams[currentCamIndex]?.SetActive(true);
    }
}
