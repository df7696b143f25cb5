/*
 * Checks which camera object is active after level events and direct calls. The tests build
 * cameras in code on a PlayRig, hand them to a CameraSystem or CameraHolder, raise events through
 * EventRunner, and compare the indices of the active objects, which Shown joins into text. xUnit
 * creates the class anew for each test, so no two tests share a rig, and Dispose tears the game
 * down after each.
 */
using Engine.Objects;
using Engine.Rendering;
using Qorvanel.Managers.Events;

namespace Game.Tests.Gameplay;

public sealed class CameraTests : IDisposable
{
    private readonly PlayRig rig = new();

    public void Dispose() => rig.Dispose();

    private VirtualCamera[] VirtualCameras(int count) =>
        [.. Enumerable.Range(0, count).Select(i => rig.Object("VCam" + i).AddComponent<VirtualCamera>())];

    /// <summary>
    /// Comparing the whole list checks both sides at once: "1" means index 1 is on and the others
    /// are off, while two active cameras would read "1,5".
    /// </summary>
    private static string Shown(IEnumerable<GameObject> cameras) =>
        string.Join(",", cameras.Select((c, i) => (c, i)).Where(p => p.c.ActiveSelf).Select(p => p.i));

    [Fact]
    public void CameraSystem_LevelStartAndLevelFail_ShowThePlayThenTheFailView()
    {
        var vcams = VirtualCameras(6);
        var system = rig.Object("CameraSystem").AddComponent<CameraSystem>();
        system.Vcams = vcams;
        var objects = vcams.Select(v => v.GameObject).ToArray();
        // Called by hand because the test builds its objects in code and loads no level.
        system.OnSceneLoadComplete();

        EventRunner.LevelStart();
        Assert.Equal("1", Shown(objects));
        EventRunner.LevelFail();
        Assert.Equal("5", Shown(objects));
        EventRunner.LevelStart();
        Assert.Equal("1", Shown(objects));
        // A won level keeps the play view, also when a fail comes after the win.
        EventRunner.LevelSuccess();
        EventRunner.LevelFail();
        Assert.Equal("1", Shown(objects));

        // The level end drops its subscriptions.
        EventRunner.LevelRestart();
        EventRunner.LevelStart();
        EventRunner.LevelFail();
        Assert.Equal("1", Shown(objects));
    }

    [Fact]
    public void CameraSystem_ChangeCameraOutOfRange_LogsAndChangesNothing()
    {
        var vcams = VirtualCameras(3);
        var system = rig.Object("CameraSystem").AddComponent<CameraSystem>();
        system.Vcams = vcams;
        system.ChangeCamera(1);

        // Three cameras make 0 to 2 the valid range, so 5 and -1 miss it at either end. Each call
        // must log one line, hence the 2 below.
        system.ChangeCamera(5);
        system.ChangeCamera(-1);

        Assert.Equal("1", Shown(vcams.Select(v => v.GameObject)));
        Assert.Equal(2, rig.Game.Log.Lines.Count(l => l.Contains("cannot show camera", StringComparison.Ordinal)));
    }

    [Fact]
    public void CameraHolder_CartAndChangeCameraEvents_StepTheCycleFromItsOwnIndex()
    {
        var cameras = Enumerable.Range(0, 4).Select(i => rig.Object("Cam" + i)).ToArray();
        var main = rig.Object("Main Camera").AddComponent<Camera>();
        // Switched off first, so that finding it active after the step shows the holder turned it
        // on.
        main.GameObject.SetActive(false);
        var holder = rig.Object("CameraHolder").AddComponent<CameraHolder>();
        holder.Vcams = cameras;
        holder.MainCamera = main;
        rig.Step();
        Assert.True(main.GameObject.ActiveSelf);
        Assert.Equal("0", Shown(cameras));

        holder.ChangeCamera(1);
        var seen = new List<string> { Shown(cameras) };
        for (var i = 0; i < 5; i++)
        {
            EventRunner.ChangeCamera();
            seen.Add(Shown(cameras));
        }

        // The direct call shows camera 1 without moving the holder's cycle, so the first event
        // steps from 0 to 1 and repeats "1". The cycle then wraps from 3 to 0.
        Assert.Equal(["1", "1", "2", "3", "0", "1"], seen);
        // Index 4 is one past the last of four cameras, so the view must stay put.
        holder.ChangeCamera(4);
        Assert.Equal("1", Shown(cameras));
    }

    [Fact]
    public void ChangeCameraEvent_WithoutCameraHolder_DoesNothing()
    {
        rig.Object("Controls").AddComponent<NewCameraSystem>().ChangeCamera();

        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }
}
