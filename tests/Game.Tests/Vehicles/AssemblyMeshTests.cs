/*
 * Checks the generated meshes for bodies, wheels and spoilers, the templates that
 * CarTemplates.Fill makes from them, and the icons painted from the models. The theories run once
 * per catalogue id and look the record up again by that id. Mesh tests share two helpers, one that
 * tells from the enclosed volume whether faces point outward and one that compares stored normals
 * with the winding. Icon tests measure how much of a picture is opaque, and reading the pixels for
 * that also triggers the painting.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Splinerush.Game.Race;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Vehicles;

/// <summary>The procedural meshes: sizes, faces turned outward, caching, the templates built from them.</summary>
public class AssemblyMeshTests
{
    /// <summary>
    /// Passes the name and not the record: xunit can serialise a string, so each id is listed as a
    /// test case of its own.
    /// </summary>
    public static IEnumerable<object[]> BodyIds => VehicleCatalogue.Default.dataBase.vehicleBodyDatas.Select(b => new object[] { b.name });
    public static IEnumerable<object[]> WheelIds => VehicleCatalogue.Default.dataBase.wheelDatas.Select(w => new object[] { w.name });
    /// <summary>
    /// Entries flagged none have no mesh to measure and are left to
    /// NoSpoilerHasNoMeshAndNoTemplate.
    /// </summary>
    public static IEnumerable<object[]> SpoilerIds => VehicleCatalogue.Default.spoilers.Where(s => !s.none).Select(s => new object[] { s.name });

    /// <summary>Volume enclosed by the faces, positive when they face outward (closed parts only add up).</summary>
    static float SignedVolume(Mesh m)
    {
        var v = m.Vertices; var t = m.Triangles;
        double sum = 0;
        // Each triangle forms a tetrahedron with the origin, whose signed volume is a·(b×c) / 6.
        // Corners (1,0,0), (0,1,0), (0,0,1) give +1/6, and swapping two of them gives -1/6. Over a
        // closed surface the parts outside the shape cancel, so the place of the origin does not
        // matter.
        for (int i = 0; i < t.Length; i += 3) sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        return (float)(sum / 6.0);
    }

    static void NormalsAreFlatAndUnit(Mesh m)
    {
        var v = m.Vertices; var n = m.Normals; var t = m.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The direction comes from the winding of the corners, independent of the stored
            // normals. A triangle without area yields NaN here, which fails the comparison below.
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            for (int k = 0; k < 3; k++)
            {
                Assert.Equal(1f, n[t[i + k]].Length(), 3);
                // A dot product of 0.999 allows about 2.5 degrees. Since each corner must match
                // its own face, faces at an angle to each other cannot share vertices.
                Assert.True(Vector3.Dot(face, n[t[i + k]]) > 0.999f, $"{m.name}: face {i / 3} normal off its face");
            }
        }
    }

    [Theory]
    [MemberData(nameof(BodyIds))]
    public void BodiesFitTheirShapeAndFaceOutward(string id)
    {
        var data = VehicleCatalogue.Default.dataBase.GetVehicleBodyData(id);
        var s = data.shape;
        var m = CarMeshes.Body(data);
        foreach (var mesh in m.All()) NormalsAreFlatAndUnit(mesh);
        Assert.True(m.paint.triangleCount > 50 && m.details.triangleCount > 20 && m.lights.triangleCount >= 4, id);
        var b = m.bounds;
        // The lowest point may dip 1 cm under the ground plane and lie at most 5 cm above the
        // stated clearance.
        Assert.InRange(b.min.Y, -0.01f, s.groundClearance + 0.05f);
        Assert.InRange(b.size.Z, s.length * 0.9f, s.length * 1.25f);
        // The upper limit starts from the wider of body and track, so a narrow body on a wide
        // track is not refused.
        Assert.InRange(b.size.X, s.width * 0.8f, Math.Max(s.width, s.track) * 1.4f);
        Assert.InRange(b.size.Y, 0.6f, 3f);
        float box = b.size.X * b.size.Y * b.size.Z;
        float hull = SignedVolume(m.paint);
        // A bare sign test would pass with some parts turned inward, as long as others outweigh
        // them. Asking for 5% of the box is stricter: 1.8 × 1.4 × 4.2 m is about 10.6 m³, so the
        // hull needs more than 0.53.
        Assert.True(hull > box * 0.05f, $"{id}: hull volume {hull:F2} of box {box:F2}");
        foreach (var mesh in new[] { m.paintUpper, m.paintTrim, m.details, m.lights })
            Assert.True(SignedVolume(mesh) > 0f, $"{id}: {mesh.name} turned inward");
        // Wheels: left side, front and rear axle, at the height of the wheel centre.
        Assert.Equal(new Vector3(-s.track * 0.5f, s.wheelRadius, s.wheelBase * 0.5f), m.wheelPointFront);
        Assert.Equal(new Vector3(-s.track * 0.5f, s.wheelRadius, -s.wheelBase * 0.5f), m.wheelPointRear);
        Assert.True(m.colliderSize.X > 0.5f && m.colliderSize.Y > 0.3f && m.colliderSize.Z > s.length * 0.8f);
        // The front is +Z, so this range is the rear half of the car, from the middle back to the
        // tail.
        Assert.InRange(m.spoilerMount.Z, -s.length * 0.5f, 0f);
        Assert.InRange(m.spoilerMount.Y, s.groundClearance, b.max.Y + 0.1f);
    }

    [Theory]
    [MemberData(nameof(WheelIds))]
    public void WheelsAreRoundOfTheirRadiusAndClosed(string id)
    {
        var data = VehicleCatalogue.Default.dataBase.GetWheelData(id);
        var w = CarMeshes.Wheel(data);
        NormalsAreFlatAndUnit(w.rim); NormalsAreFlatAndUnit(w.tyre);
        // Exact equality, because the radius is carried over from the record and not measured on
        // the mesh.
        Assert.Equal(data.shape.radius, w.radius);
        var b = w.tyre.bounds;
        // Extents are half sizes, so Y is compared with the radius itself and X with about half
        // the width. A tyre 0.2 wide must have an X extent between 0.09 and 0.12.
        Assert.InRange(b.extents.Y, data.shape.radius * 0.97f, data.shape.radius * 1.12f);
        Assert.InRange(b.extents.X, data.shape.width * 0.45f, data.shape.width * 0.6f);
        Assert.True(w.rim.bounds.extents.Y < data.shape.radius);
        Assert.True(SignedVolume(w.tyre) > 0f && SignedVolume(w.rim) > 0f);
    }

    [Theory]
    [MemberData(nameof(SpoilerIds))]
    public void SpoilersStandBehindAndAboveTheirMount(string id)
    {
        var data = VehicleCatalogue.Default.spoilers.First(s => s.name == id);
        var mesh = CarMeshes.Spoiler(data);
        NormalsAreFlatAndUnit(mesh);
        Assert.True(SignedVolume(mesh) > 0f);
        // The foot of the spoiler lies at height zero of its own mesh, so placing its origin on
        // the mount makes it stand there.
        Assert.InRange(mesh.bounds.min.Y, -0.05f, 0.05f);
        Assert.True(mesh.bounds.center.Z < 0f);
        Assert.InRange(mesh.bounds.size.X, data.shape.width * 0.95f, data.shape.width * 1.1f);
    }

    [Fact]
    public void NoSpoilerHasNoMeshAndNoTemplate()
    {
        var none = VehicleCatalogue.Default.spoilers[0];
        Assert.True(none.none);
        Assert.Null(CarMeshes.Spoiler(none));
        // Fill runs first, so the null below means that filling passed this entry over, not that
        // it had not happened yet.
        AssemblyFixture.Catalogue();
        Assert.Null(none.spoilerTemplate);
    }

    [Fact]
    public void MeshesAreBuiltOncePerIdAndAgainWhenTheShapeChanges()
    {
        var data = new VehicleBodyData { name = "bd_test", shape = new BodyShape { kind = BodySilhouette.Van } };
        var first = CarMeshes.Body(data);
        Assert.Same(first, CarMeshes.Body(data));
        // The name stays the same and only the shape object changes, so a cache that looked at the
        // name alone would return the van here.
        data.shape = new BodyShape { kind = BodySilhouette.Buggy, exposedWheels = true };
        Assert.NotSame(first, CarMeshes.Body(data));
    }

    [Fact]
    public void SilhouettesOfDifferentKindsDiffer()
    {
        var bodies = VehicleCatalogue.Default.dataBase.vehicleBodyDatas;
        var byKind = bodies.GroupBy(b => b.shape.kind).Select(g => g.First()).ToList();
        // Guards the pair loop below, which would pass without comparing anything if there were
        // only one kind.
        Assert.True(byKind.Count >= 10);
        var outlines = byKind.Select(b =>
        {
            var m = CarMeshes.Body(b);
            return (b.shape.kind, m.bounds.size, count: m.paint.triangleCount + m.details.triangleCount + m.paintUpper.triangleCount);
        }).ToList();
        // Starting j at i + 1 visits each pair once and never compares a kind with itself. Two
        // kinds count as alike only if both the triangle count and the size, to within 5 cm,
        // agree.
        for (int i = 0; i < outlines.Count; i++)
            for (int j = i + 1; j < outlines.Count; j++)
                Assert.False(outlines[i].count == outlines[j].count && Vector3.Distance(outlines[i].size, outlines[j].size) < 0.05f,
                    $"{outlines[i].kind} and {outlines[j].kind} look alike");
    }

    [Fact]
    public void TemplatesHaveTheModelFirstAndEverythingTheAssemblyNeeds()
    {
        using var host = AssemblyFixture.NewHost();
        var catalogue = AssemblyFixture.Catalogue();
        foreach (var b in catalogue.dataBase.vehicleBodyDatas)
        {
            var t = b.vehicleBody;
            Assert.NotNull(t);
            Assert.True(t.gameObject.IsTemplate);
            Assert.Equal(CarTemplates.ModelName, t.transform.GetChild(0).name);
            Assert.True(t.meshRenderers.Length >= 3);
            // With the painted renderers under child 0, a copy of the model alone still has
            // everything that takes paint.
            Assert.All(t.meshRenderers, r => Assert.True(r.transform.IsChildOf(t.transform.GetChild(0))));
            Assert.Equal(2, t.wheelPoints.Length);
            Assert.NotNull(t.centerOfMass);
            Assert.NotNull(t.transform.Find(VehicleBody.RoadColliderName));
            // The shield trigger starts switched off, so a fresh car is not shielded until
            // something turns it on.
            Assert.False(t.transform.Find(VehicleBody.TriggerName).gameObject.ActiveSelf);
        }
        foreach (var w in catalogue.dataBase.wheelDatas)
        {
            var t = w.wheel;
            Assert.NotNull(t.wheelCollider);
            Assert.Same(t.transform.GetChild(0), t.wheelModel);
            Assert.Equal(CarTemplates.TyreName, t.transform.GetChild(0).GetChild(0).name);
            Assert.Equal(w.shape.radius, t.wheelCollider.radius);
            // Ensure returns a layer number and the mask needs a bit: layer 8 would become 1 << 8
            // = 256. The wheel therefore feels for the road layer alone.
            Assert.Equal(1 << RoadLayer.Ensure(), t.wheelCollider.groundMask);
        }
        foreach (var s in catalogue.spoilers.Where(s => !s.none)) Assert.NotNull(s.spoilerTemplate);
    }

    [Fact]
    public void TemplatesAreMadeOnceAndAgainWhenDestroyed()
    {
        // Records of its own, so the template destroyed below is not the one held by a record of
        // the default catalogue.
        var db = new VehicleDataBase
        {
            vehicleBodyDatas = { new VehicleBodyData { name = "bd_0" } },
            wheelDatas = { new WheelData { name = "w_0" } },
            colorDatas = { new ColorData { name = "c_0" } },
        };
        using var host = AssemblyFixture.NewHost();
        CarTemplates.Fill(db, null);
        var body = db.vehicleBodyDatas[0].vehicleBody;
        var wheel = db.wheelDatas[0].wheel;
        CarTemplates.Fill(db, null);
        Assert.Same(body, db.vehicleBodyDatas[0].vehicleBody);
        // Destroyed at once, with no frame needed, so the next Fill already meets a dead template.
        SceneObject.DestroyImmediate(body.gameObject);
        CarTemplates.Fill(db, null);
        // Only the destroyed entry is made anew; the wheel beside it keeps its template.
        Assert.Same(wheel, db.wheelDatas[0].wheel);
        Assert.NotSame(body, db.vehicleBodyDatas[0].vehicleBody);
        Assert.False(db.vehicleBodyDatas[0].vehicleBody.IsDestroyed);
    }
}

/// <summary>Icons painted from the models, one for every id, found by the number in the id.</summary>
public class AssemblyIconTests
{
    /// <summary>
    /// The share of pixels with an alpha above 128, from 0 to 1. Pixels are four bytes with alpha
    /// last, so the loop visits bytes 3, 7, 11 and so on. Two opaque pixels out of four give 0.5.
    /// </summary>
    static float Coverage(Sprite s)
    {
        int opaque = 0;
        var px = s.texture.pixels;
        for (int i = 3; i < px.Length; i += 4) if (px[i] > 128) opaque++;
        return opaque / (float)(s.texture.width * s.texture.height);
    }

    [Fact]
    public void EveryPartHasAPictureOnItsRecord()
    {
        var c = AssemblyFixture.Catalogue();
        var all = c.dataBase.vehicleBodyDatas.Select(b => b.iconSprite)
            .Concat(c.dataBase.wheelDatas.Select(w => w.iconSprite))
            .Concat(c.dataBase.colorDatas.Select(x => x.iconSprite))
            .Concat(c.spoilers.Select(s => s.iconSprite)).ToList();
        Assert.All(all, s =>
        {
            Assert.NotNull(s);
            // The lower limit catches a blank picture, the upper one a picture filled from edge to
            // edge.
            Assert.InRange(Coverage(s), 0.05f, 0.9f);
            Assert.Equal(0, s.texture.pixels[3]); // the corner is see-through
        });
    }

    [Fact]
    public void BodyPicturesShowTheirOwnShape()
    {
        var bodies = AssemblyFixture.Catalogue().dataBase.vehicleBodyDatas;
        var van = CarIcons.ForId("bd_3"); var racer = CarIcons.ForId("bd_5");
        // The number in the id is the position in the list, so reordering the catalogue changes
        // which picture an id finds.
        Assert.Same(bodies[3].iconSprite, van);
        // Compares the pixel arrays by content, so two separate but identical pictures would fail.
        Assert.NotEqual(van.texture.pixels, racer.texture.pixels);
        Assert.True(Coverage(van) > Coverage(racer), "the van fills more of its picture than the single-seater");
    }

    [Theory]
    [InlineData("bd_7", "bd_", 7)]
    [InlineData("w_0", "w_", 0)]
    [InlineData("c_11", "c_", 11)]
    [InlineData("sp_5", "sp_", 5)]
    public void IdsSplitIntoKindAndNumber(string id, string prefix, int n)
    {
        Assert.True(CarIcons.TryParseId(id, out var p, out int i));
        Assert.Equal(prefix, p);
        Assert.Equal(n, i);
        // Parsing alone is not enough here: the number must also exist in the catalogue, so c_11
        // needs at least twelve colours.
        Assert.NotNull(CarIcons.ForId(id));
    }

    /// <summary>
    /// Parsing is strict about case, sign and spaces. A plain int.Parse would accept the "-1" and
    /// the "1 " in these rows, so the digits need a check of their own.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("bd_")]
    [InlineData("bd_x")]
    [InlineData("bd_-1")]
    [InlineData("BD_1")]
    [InlineData("zz_1")]
    [InlineData("bd_1 ")]
    public void OtherTextsAreNoIds(string id)
    {
        Assert.False(CarIcons.TryParseId(id, out _, out _));
        Assert.Null(CarIcons.ForId(id));
    }

    /// <summary>
    /// The id is well formed, so it is the lookup that has to answer null instead of running off
    /// the end of the list.
    /// </summary>
    [Fact]
    public void ANumberPastTheCatalogueHasNoPicture() => Assert.Null(CarIcons.ForId("bd_999"));

    [Fact]
    public void PicturesArePaintedWhenFirstShownNotWhenHandedOut()
    {
        // Start-up hands every part its picture; painting them all then held up the first frames.
        var icon = CarIcons.Wheel(new WheelData { name = "w_painted_later" });
        // Must come before Coverage, which reads the pixels and so causes the painting.
        Assert.True(icon.texture.PaintPending);
        Assert.InRange(Coverage(icon), 0.05f, 0.9f);
        Assert.False(icon.texture.PaintPending);
    }
}
