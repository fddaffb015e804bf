/*
 * Builds a small level with one occluder and moves the chase rig past it, one host step per
 * position. Entering the radius must switch the tower's renderer on, and leaving must set the
 * state to Exit. The manager is given the camera's transform, which moves only through its parent
 * rig.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;
using Xunit;

namespace Splinerush.Game.Tests.ChaseCamera;

public sealed class OccluderTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(250f)]   // a level placed away from the origin
    public void TheChaseCameraOnItsRigTriggersTheOccluder(float levelX)
    {
        var level = new SceneObject("Level");
        level.transform.Position = new Vector3(levelX, 0, 0);
        var occRoot = new SceneObject("Occluders", level.transform);
        var manager = occRoot.AddComponent<OccluderManager>();
        var o = new SceneObject("Occluder0", occRoot.transform);
        // This place is local to the level, so at levelX = 250 the occluder stands at (250, 0,
        // 300) in the world. Comparing the local place with the camera's world place would miss
        // it.
        o.transform.LocalPosition = new Vector3(0, 0, 300);
        var occ = o.AddComponent<Occluder>();
        var tower = new SceneObject("Tower").AddComponent<MeshRenderer>();
        // Off at the start, so only entering the occluder can turn it on.
        tower.enabled = false;
        occ.radius = 40f;
        occ.onEnterEnabled = true;
        occ.onEnterRenderers = new Renderer[] { tower };
        manager.occuluders = new[] { occ };

        // The race camera: a child of the chase rig at its origin, as the game scene builds it.
        var rig = new SceneObject("CameraRig");
        var cam = new SceneObject("Main Camera", rig.transform) { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        manager.cameraTransform = cam.transform;
        rig.transform.Position = new Vector3(levelX, 5, 0);
        host.Step();
        Assert.False(tower.enabled);
        // Now 10 along and 5 up from the occluder, about 11 m and inside the radius of 40. The
        // first place was 300 m short of it, and the last is 100 m past.
        rig.transform.Position = new Vector3(levelX, 5, 290);
        host.Step();
        Assert.True(tower.enabled);
        Assert.Equal(OccluderState.Enter, occ.state);
        rig.transform.Position = new Vector3(levelX, 5, 400);
        host.Step();
        Assert.Equal(OccluderState.Exit, occ.state);
    }
}
