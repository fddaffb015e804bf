/*
 * Exercises the garage preview made by VehiclePreviewStage and the Spoiler_Player holder on the
 * race car. Preview tests build a stage, change body, wheel, colour or spoiler through its Update
 * methods, and compare objects by reference to tell kept models from replaced ones. Holder tests
 * write id_spoilerCur into the GameManager's profile and call Init_Player to make the holder
 * follow it. Preview and holder draw spoiler copies from one pool, so a copy given back by one can
 * turn up in the other. The tests that show spoilers therefore create the pool object first.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Support;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Vehicles;

/// <summary>The turning garage preview: what it copies, keeps and repaints.</summary>
public class AssemblyPreviewTests
{
    static VehiclePreview Stage(int body = 11, int wheel = 0, Color? color = null)
    {
        var db = AssemblyFixture.Db;
        // The colour parameter is nullable because Color.white is no compile-time constant and
        // cannot be a default value.
        var p = VehiclePreviewStage.Build(db.vehicleBodyDatas[body].vehicleBody, db.wheelDatas[wheel].wheel, color ?? Color.white, new RenderTexture(64, 48));
        p.spoilerData = AssemblyFixture.Catalogue().spoilers;
        return p;
    }

    /// <summary>
    /// Reads the colour from the property block, as the paint material is shared and does not hold
    /// it. First throws if the model has no painted renderer, so a missing one cannot pass
    /// unnoticed.
    /// </summary>
    static Color PaintOf(SceneObject model) =>
        model.GetComponentsInChildren<MeshRenderer>(true).First(r => CarMaterials.IsPaint(r.sharedMaterial)).PropertyBlock.GetColor("_Color");

    [Fact]
    public void ThePreviewShowsOnlyModelsOnItsOwnLayerThroughItsCamera()
    {
        using var host = AssemblyFixture.NewHost();
        var rt = new RenderTexture(64, 48);
        var p = Stage();
        p.SetCameraTargetTexture(rt);
        Assert.Same(rt, p.camera.targetTexture);
        int layer = p.gameObject.Layer;
        // The mask has the bit of this one layer: layer 5 would give 32. Anything on another layer
        // stays out of the picture.
        Assert.Equal(1 << layer, p.camera.cullingMask);
        foreach (var o in new[] { p.vehicleBodyObject }.Concat(p.vehicleWheelObjects))
        {
            // Only the model is copied from a template. Colliders, suspension or body scripts
            // would take part in the physics and logic of the scene behind the garage.
            Assert.Empty(o.GetComponentsInChildren<Collider>(true));
            Assert.Empty(o.GetComponentsInChildren<WheelSuspension>(true));
            Assert.Empty(o.GetComponentsInChildren<VehicleBody>(true));
            Assert.All(o.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(layer, r.gameObject.Layer));
        }
    }

    [Fact]
    public void ShadowDistanceIsTenWhileShownAndComesBackWhenHidden()
    {
        using var host = AssemblyFixture.NewHost();
        // Set before the stage is built, because the preview is shown at once and has to remember
        // the value it replaces.
        QualitySettings.shadowDistance = 55f;
        var p = Stage();
        Assert.Equal(VehiclePreview.PreviewShadowDistance, QualitySettings.shadowDistance);
        p.gameObject.SetActive(false);
        Assert.Equal(55f, QualitySettings.shadowDistance);
        p.gameObject.SetActive(true);
        Assert.Equal(10f, QualitySettings.shadowDistance);
    }

    [Fact]
    public void ColourKeepsTheModelsAndANewBodyKeepsTheColour()
    {
        using var host = AssemblyFixture.NewHost();
        var red = Color.FromHex("#FF3B30");
        var p = Stage(color: red);
        // The wheel list is copied, so the later comparison is against the first four objects and
        // not the live list.
        var body = p.vehicleBodyObject; var wheels = p.vehicleWheelObjects.ToArray();
        Assert.Equal(red, PaintOf(body));

        var blue = Color.FromHex("#0A84FF");
        p.UpdateColor(blue);
        Assert.Same(body, p.vehicleBodyObject);
        Assert.Equal(wheels, p.vehicleWheelObjects);
        Assert.Equal(blue, PaintOf(body));
        // Glass and lamps are not paint.
        Assert.All(body.GetComponentsInChildren<MeshRenderer>(true).Where(r => !CarMaterials.IsPaint(r.sharedMaterial)), r => Assert.False(r.HasPropertyBlock));

        // The new model has to take the last colour set, blue, and not the red the stage was built
        // with.
        p.UpdateVehicle(AssemblyFixture.Body(3).vehicleBody);
        Assert.NotSame(body, p.vehicleBodyObject);
        Assert.Equal(blue, PaintOf(p.vehicleBodyObject));
        host.Step();
        Assert.True(body.IsDestroyed);
    }

    [Fact]
    public void TheTemplateAlreadyShownChangesNothing()
    {
        using var host = AssemblyFixture.NewHost();
        var p = Stage(body: 4, wheel: 2);
        var body = p.vehicleBodyObject; var wheels = p.vehicleWheelObjects.ToArray();
        var at = p.vehicle.transform.LocalPosition;
        p.UpdateVehicle(AssemblyFixture.Body(4).vehicleBody);
        p.UpdateWheel(AssemblyFixture.Wheel(2).wheel);
        // A destruction put off to the end of the frame would only show after this step.
        host.Step();
        Assert.Same(body, p.vehicleBodyObject);
        Assert.Equal(wheels, p.vehicleWheelObjects);
        Assert.All(wheels, w => Assert.False(w.IsDestroyed));
        // The display height depends on body and wheels together, so asking for the same parts
        // again must not shift it.
        Assert.Equal(at, p.vehicle.transform.LocalPosition);
    }

    [Theory]
    [InlineData(11, 0)]
    [InlineData(2, 4)]   // big wheels on a pickup
    [InlineData(5, 1)]
    public void WheelsStandOnTheBodysPointsAndTheirBottomRestsAtHeightZero(int body, int wheel)
    {
        using var host = AssemblyFixture.NewHost();
        var p = Stage();
        // The wheel is changed before the body, so the body update has to keep the radius and move
        // the wheels already there. In the row (11, 0) both templates are already shown, and the
        // checks fall on the state the stage was built in.
        p.UpdateWheel(AssemblyFixture.Wheel(wheel).wheel);
        p.UpdateVehicle(AssemblyFixture.Body(body).vehicleBody);
        var points = AssemblyFixture.Body(body).vehicleBody.wheelPoints;
        var p0 = points[0].LocalPosition; var p1 = points[1].LocalPosition;
        var expected = new[] { p0, p1, new Vector3(-p0.X, p0.Y, p0.Z), new Vector3(-p1.X, p1.Y, p1.Z) };
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], p.vehicleWheelObjects[i].transform.LocalPosition) < 1e-4f);
        Assert.Equal(AssemblyFixture.Wheel(wheel).shape.radius, p.currentWheelRadius, 4);
        // The bottom of the wheel is the height of its centre in the preview's space less the
        // radius. With a point at 0.34 and a radius of 0.40 the display has to stand 0.06 higher
        // for this to come out at zero.
        float bottom = p.transform.InverseTransformPoint(p.vehicleWheelObjects[0].transform.Position).Y - p.currentWheelRadius;
        Assert.Equal(0f, bottom, 3);
    }

    [Fact]
    public void TheDisplayTurnsAtItsSpeedAndStartsFromItsFirstRotationWhenShownAgain()
    {
        using var host = AssemblyFixture.NewHost();
        var p = Stage();
        var start = p.vehicle.transform.LocalRotation;
        host.StepSeconds(1f);
        // One second at 45 degrees per second. With zero decimals the angle only has to round to
        // 45, which leaves room for the size of the steps.
        Assert.Equal(45f, Mathf.Angle(start, p.vehicle.transform.LocalRotation), 0);
        p.rotateEnabled = false;
        var held = p.vehicle.transform.LocalRotation;
        host.Step(10);
        Assert.Equal(held, p.vehicle.transform.LocalRotation);
        // Turning is still disabled here, so the return to the first rotation must come from
        // showing the preview again.
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        Assert.True(Mathf.Angle(start, p.vehicle.transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void LayersAreSetOnEveryDescendant()
    {
        using var host = AssemblyFixture.NewHost();
        var p = Stage();
        var root = new SceneObject("R");
        var a = new SceneObject("A", root.transform);
        var b = new SceneObject("B", a.transform);
        _ = new SceneObject("C", root.transform);
        p.SetLayerRecursively(root, 13);
        // The tree has a grandchild and a second child, so both going deeper and going on to the
        // next sibling are covered.
        Assert.All(new[] { root, a, b, root.transform.GetChild(1).gameObject }, o => Assert.Equal(13, o.Layer));
    }

    [Fact]
    public void ASpoilerShowsOnTheTailAndReplacesTheOneBefore()
    {
        using var host = AssemblyFixture.NewHost();
        new SceneObject("Pool").AddComponent<orcaPoolManager>();
        var p = Stage();
        SceneObject reported = null;
        // The callback is also told when the spoiler goes away, with null, which is checked after
        // choosing entry 0.
        p.onSpoilerShown = s => reported = s;
        p.Update_spoile(3);
        var first = p.spoilerShown;
        Assert.NotNull(first);
        Assert.Same(first, reported);
        // Body model and spoiler share a parent, which lets their local positions be compared
        // directly with the mount.
        Assert.Same(p.vehicleBodyObject.transform.Parent, first.transform.Parent);
        Assert.Equal(p.gameObject.Layer, first.Layer);
        var mount = p.currentBody.spoilerMount.LocalPosition;
        Assert.True(Vector3.Distance(mount, first.transform.LocalPosition) < 1e-4f);

        p.Update_spoile(4);
        // The earlier spoiler is hidden and not destroyed, which is what allows it to be reused at
        // the end of the test.
        Assert.False(first.ActiveSelf);
        Assert.True(p.spoilerShown.ActiveSelf);
        p.Update_spoile(0);
        Assert.Null(p.spoilerShown);
        Assert.Null(reported);
        p.Update_spoile(3);
        Assert.Same(first, p.spoilerShown); // the pool hands the hidden copy back
    }
}

/// <summary>The race car's spoiler holder.</summary>
public class AssemblySpoilerTests : IDisposable
{
    /// <summary>
    /// xunit calls this after each test. The instance is static, so without the reset a later test
    /// would find this test's manager.
    /// </summary>
    public void Dispose() => GameManager.Instance = null;

    static (Spoiler_Player holder, GameManager manager, PlayerCarController car) Scene()
    {
        new SceneObject("Pool").AddComponent<orcaPoolManager>();
        // The manager's profile and spoiler list without its start-up (no saved data, no country lookup).
        var gm = SceneObject.CreateTemplate("GameManager").AddComponent<GameManager>();
        gm.spoilerData = AssemblyFixture.Catalogue().spoilers;
        // The profile is sized by the spoiler list, so the list has to be set first.
        gm.data = Data_User.CreateInitial(gm.spoilerData.Length, 0, 0);
        // Set before the car is activated, so that the holder finds the profile and the spoiler
        // list when it starts.
        GameManager.Instance = gm;
        var ctor = new SceneObject("C").AddComponent<VehicleConstructor>();
        var db = AssemblyFixture.Db;
        var car = RaceCarBuilder.BuildAssembled<PlayerCarController>("Player", 0, ctor, db.vehicleBodyDatas[11], db.wheelDatas[0], db.colorDatas[0]);
        car.gameObject.SetActive(true);
        return (car.GetComponentInChildren<Spoiler_Player>(), gm, car);
    }

    /// <summary>
    /// Counts active children only, as a spoiler put back into the pool is hidden rather than
    /// destroyed.
    /// </summary>
    static SceneObject[] Shown(Spoiler_Player h) =>
        h.transform.Children.Select(c => c.gameObject).Where(o => o.ActiveSelf).ToArray();

    [Fact]
    public void SpoilerZeroShowsNoSpoiler()
    {
        using var host = AssemblyFixture.NewHost();
        var (holder, gm, _) = Scene();
        Assert.Same(holder, Spoiler_Player.Instance);
        Assert.Equal(0, gm.data.id_spoilerCur);
        Assert.Null(holder.spoilerCur);
        Assert.Empty(Shown(holder));
    }

    [Fact]
    public void ChoosingSpoilerTwoAndClosingTheGarageShowsOnlySpoilerTwo()
    {
        using var host = AssemblyFixture.NewHost();
        var (holder, gm, car) = Scene();
        // Spoiler 3 is shown first, so choosing 2 has to take something away as well as add
        // something.
        gm.data.id_spoilerCur = 3;
        holder.Init_Player();
        gm.data.id_spoilerCur = 2;
        holder.Init_Player();
        var shown = Shown(holder);
        Assert.Single(shown);
        Assert.Same(holder.spoilerCur, shown[0]);
        Assert.Equal(2, holder.id_intcur);
        // The copy bears the template's exact name, with nothing added to it.
        Assert.Equal(gm.spoilerData[2].spoilerTemplate.name, shown[0].name);
        // It stands on the tail of the body the car carries.
        var mount = ((VehicleBody)car.wheelVehicle.body).spoilerMount.Position;
        // Compared in world space, because the holder and the mount sit under different parents.
        Assert.True(Vector3.Distance(mount, shown[0].transform.Position) < 1e-3f);

        gm.data.id_spoilerCur = 0;
        holder.Init_Player();
        Assert.Empty(Shown(holder));
        gm.data.id_spoilerCur = 2;
        holder.Init_Player();
        Assert.Same(shown[0], holder.spoilerCur); // pooled, not copied again
    }

    [Fact]
    public void ASpoilerIdOutsideTheListShowsNoneAndSaysSo()
    {
        using var host = AssemblyFixture.NewHost();
        var (holder, gm, _) = Scene();
        // An id past the end of the list must neither throw nor keep an old spoiler; it shows none
        // and leaves a line in the log.
        gm.data.id_spoilerCur = 99;
        holder.Init_Player();
        Assert.Null(holder.spoilerCur);
        Assert.True(Log.Contains("Spoiler id 99"));
    }

    [Fact]
    public void ACopyTheGaragePreviewGaveBackComesOntoTheCarsLayer()
    {
        using var host = AssemblyFixture.NewHost();
        var (holder, gm, _) = Scene();
        var preview = VehiclePreviewStage.Build(AssemblyFixture.Body(4).vehicleBody, AssemblyFixture.Wheel(0).wheel, Color.white);
        preview.Update_spoile(2);
        var copy = preview.spoilerShown;
        // Entry 0 gives the copy back to the pool, still carrying the preview's layer.
        preview.Update_spoile(0);
        gm.data.id_spoilerCur = 2;
        holder.Init_Player();
        Assert.Same(copy, holder.spoilerCur);
        // Left on the preview's layer, the reused copy would not belong to what the race camera
        // draws of the car.
        Assert.Equal(holder.gameObject.Layer, copy.Layer);
        Assert.True(copy.transform.IsChildOf(holder.transform));
    }

    [Fact]
    public void ANewBodyCarriesTheSpoilerOnItsOwnTail()
    {
        using var host = AssemblyFixture.NewHost();
        var (holder, gm, car) = Scene();
        gm.data.id_spoilerCur = 1;
        holder.Init_Player();
        var ctor = new SceneObject("C2").AddComponent<VehicleConstructor>();
        ctor.vehicleObject = car.gameObject;
        ctor.bodyTemplate = AssemblyFixture.Body(3).vehicleBody;
        ctor.ConstructBody(true);
        // Read after the rebuild, so this is the new body's mount. Init_Player is not called
        // again, so the spoiler has to follow the body change without it.
        var mount = ((VehicleBody)car.wheelVehicle.body).spoilerMount.Position;
        Assert.True(Vector3.Distance(mount, holder.spoilerCur.transform.Position) < 1e-3f);
    }
}
