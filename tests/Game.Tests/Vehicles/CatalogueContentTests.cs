/*
 * Checks the content of the default vehicle catalogue, together with the parser, validator and
 * serialiser behind it. Most tests read one shared static catalogue, through Db for bodies, wheels
 * and colours, and assert numbering, value ranges, body proportions and that rewards name existing
 * parts. The authoring test reads the JSON file itself, so that Validate sees the records as
 * written. The last three tests build their own small inputs and do not depend on the shipped
 * data.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Vehicles;

public class CatalogueContentTests
{
    static readonly VehicleCatalogue Catalogue = VehicleCatalogue.Default;
    static VehicleDataBase Db => Catalogue.dataBase;
    /// <summary>
    /// The order matters: the starting-set test compares this list, position by position, with the
    /// catalogue's bodies that are not in UserData.StartingBodies.
    /// </summary>
    static readonly string[] LockedAtStart = { "bd_0", "bd_5", "bd_7", "bd_15", "bd_18", "bd_19" };

    [Fact]
    public void FileHasNoAuthoringProblems()
    {
        var file = Splinerush.Engine.Storage.JsonRecord.FromJson<CatalogueFile>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, VehicleCatalogue.RelativePath)));
        Assert.Empty(VehicleCatalogue.Validate(file));
    }

    [Fact]
    public void BodiesAreNumberedWithoutGaps()
    {
        Assert.True(Db.vehicleBodyDatas.Count >= 20);
        // The number in a name must equal the list index, so the fourth body has to be "bd_3".
        // Inserting or reordering entries fails here; new parts go at the end.
        for (int i = 0; i < Db.vehicleBodyDatas.Count; i++) Assert.Equal("bd_" + i, Db.vehicleBodyDatas[i].name);
        for (int i = 0; i < Db.wheelDatas.Count; i++) Assert.Equal("w_" + i, Db.wheelDatas[i].name);
        for (int i = 0; i < Db.colorDatas.Count; i++) Assert.Equal("c_" + i, Db.colorDatas[i].name);
        Assert.True(Db.wheelDatas.Count >= 8);
        Assert.Equal(12, Db.colorDatas.Count);
    }

    [Fact]
    public void StartingSetAndDefaultsExistAndTheRestIsLocked()
    {
        foreach (var id in UserData.StartingBodies) Assert.NotNull(Db.GetVehicleBodyData(id));
        Assert.NotNull(Db.GetWheelData("w_0"));
        Assert.NotNull(Db.GetColorData("c_0"));
        // Except keeps the order of its first sequence, so the locked names stay in catalogue
        // order and can be compared with a prefix below. Locking a starting body, or giving away a
        // listed one, changes that prefix and fails.
        var locked = Db.vehicleBodyDatas.Select(b => b.name).Except(UserData.StartingBodies).ToArray();
        // Bodies added later are locked too: they come after these in catalogue order.
        Assert.Equal(LockedAtStart, locked.Take(LockedAtStart.Length));
        // The race needs one more body and colour than there are computer drivers.
        Assert.True(Db.vehicleBodyDatas.Count > GameManager.OpponentCount);
        Assert.True(Db.colorDatas.Count > GameManager.OpponentCount);
    }

    [Fact]
    public void StatsArePlausibleAndLockedBodiesAreWorthTheirPrice()
    {
        foreach (var b in Db.vehicleBodyDatas)
        {
            Assert.InRange(b.maxSpeed, 120, 200);
            Assert.InRange(b.acceleration, 60, 120);
            Assert.InRange(b.handling, 10, 40);
            Assert.True(b.unlockCost.amount > 0, b.name);
        }
        // Only the averages are compared, so a single locked body may still be slower than a
        // starting one. Bodies added after the LockedAtStart ones do not count towards either
        // side.
        double startAvg = UserData.StartingBodies.Average(id => Db.GetVehicleBodyData(id).maxSpeed);
        double lockedAvg = LockedAtStart.Average(id => Db.GetVehicleBodyData(id).maxSpeed);
        Assert.True(lockedAvg > startAvg);
        // Both kinds of price must occur among the locked bodies: at least one with useCash off
        // and at least one with it on.
        Assert.Contains(LockedAtStart, id => !Db.GetVehicleBodyData(id).unlockCost.useCash);
        Assert.Contains(LockedAtStart, id => Db.GetVehicleBodyData(id).unlockCost.useCash);
    }

    [Fact]
    public void BodyShapesAreVariedAndBuildable()
    {
        Assert.True(Db.vehicleBodyDatas.Select(b => b.shape.kind).Distinct().Count() >= 8);
        foreach (var b in Db.vehicleBodyDatas)
        {
            var s = b.shape;
            Assert.True(s.length > s.wheelBase && s.wheelBase > 0, b.name);
            Assert.True(s.width > 0 && s.hullHeight > 0 && s.cabinHeight > 0 && s.wheelRadius > 0, b.name);
            Assert.True(s.cabinLength < s.length, b.name);
            // The cabin is placed by its offset from the middle of the body, so half its length
            // plus the offset must fit in half the body. With length 4 and cabin length 2 the
            // offset may be at most 1 either way.
            Assert.True(Math.Abs(s.cabinOffset) + s.cabinLength / 2 <= s.length / 2, b.name);
            Assert.InRange(s.noseDrop, 0f, 1f);
            Assert.InRange(s.tailDrop, 0f, 1f);
            Assert.InRange(s.roofTaper, 0.1f, 1f);
        }
        // These rules run one way: other silhouettes may have exposed wheels or a bed too.
        // Assert.All also passes on an empty sequence, so neither line demands that such a body
        // exists.
        Assert.All(Db.vehicleBodyDatas.Where(b => b.shape.kind is BodySilhouette.Buggy or BodySilhouette.OpenWheelRacer), b => Assert.True(b.shape.exposedWheels));
        Assert.All(Db.vehicleBodyDatas.Where(b => b.shape.kind == BodySilhouette.Pickup), b => Assert.True(b.shape.bedLength > 0));
    }

    [Fact]
    public void ColoursAreBrightAndSaturated()
    {
        foreach (var c in Db.colorDatas)
        {
            // The largest channel is the brightness and (max - min) / max the saturation, as in
            // HSV. A colour of (1, 0.4, 0.2) gives 1 and 0.8 and passes. The brightness check
            // comes first, which also keeps a black colour from reaching the division by zero.
            float max = Math.Max(c.color.r, Math.Max(c.color.g, c.color.b)), min = Math.Min(c.color.r, Math.Min(c.color.g, c.color.b));
            Assert.True(max >= 0.75f, c.name);
            Assert.True((max - min) / max >= 0.6f, c.name);
            Assert.Equal(1f, c.color.a);
        }
        // Two entries with equal colour values would shrink the distinct count, so each colour
        // must differ from the others and not merely have its own name.
        Assert.Equal(Db.colorDatas.Count, Db.colorDatas.Select(c => c.color).Distinct().Count());
    }

    [Fact]
    public void SpoilerZeroIsTheNoSpoilerChoice()
    {
        Assert.Equal(6, Catalogue.spoilers.Length);
        Assert.True(Catalogue.spoilers[0].none);
        // Every entry after the first must be a real spoiler, with a width to build and a price to
        // pay.
        Assert.All(Catalogue.spoilers.Skip(1), s => { Assert.False(s.none); Assert.True(s.shape.width > 0 && s.unlockCost.amount > 0); });
    }

    [Fact]
    public void RewardTablesNameRealParts()
    {
        var r = Catalogue.rewards;
        Assert.True(r.dailyBonus.Length >= 7);
        Assert.True(r.timedBonus.Length >= 1 && r.timedBonus.All(b => b.coin > 0 && b.time > 0));
        Assert.True(r.battlePassExp.Length >= 31 && r.battlePassExp.All(e => e > 0));
        // The two tracks must have the same number of entries; a reward added to one needs a
        // partner in the other.
        Assert.Equal(r.battlePassVip.Length, r.battlePassFree.Length);
        foreach (var d in r.dailyBonus)
        {
            // The id is looked up only when the reward kind names a part; for other kinds id_rw is
            // not checked here.
            if (d.rw == RW_Dailybonus.car) Assert.NotNull(Db.GetVehicleBodyData(d.id_rw));
            if (d.rw == RW_Dailybonus.color) Assert.NotNull(Db.GetColorData(d.id_rw));
            if (d.rw == RW_Dailybonus.wheel) Assert.NotNull(Db.GetWheelData(d.id_rw));
        }
        foreach (var i in r.battlePassVip.Concat(r.battlePassFree))
        {
            if (i.rw == Type_RW.car) Assert.NotNull(Db.GetVehicleBodyData(i.id_rw));
            if (i.rw == Type_RW.color) Assert.NotNull(Db.GetColorData(i.id_rw));
            if (i.rw == Type_RW.wheel) Assert.NotNull(Db.GetWheelData(i.id_rw));
        }
    }

    [Fact]
    public void ValidationFindsGapsRepeatsAndAMissingNoSpoiler()
    {
        // Each record plants a fault: "bd_2" stands at index 1 where "bd_1" is due, the third body
        // repeats "bd_0", and the only spoiler does not set none, so no entry offers the
        // no-spoiler choice.
        var file = new CatalogueFile
        {
            bodies = { new VehicleBodyData { name = "bd_0" }, new VehicleBodyData { name = "bd_2" }, new VehicleBodyData { name = "bd_0" } },
            spoilers = { new SpoilerData { name = "sp_0" } },
        };
        var problems = VehicleCatalogue.Validate(file).ToArray();
        Assert.Contains(problems, p => p.Contains("expected 'bd_1'"));
        Assert.Contains(problems, p => p.Contains("'bd_0' appears twice"));
        Assert.Contains(problems, p => p.Contains("no-spoiler"));
    }

    [Fact]
    public void BrokenCatalogueTextGivesAnEmptyCatalogueAndALogLine()
    {
        // The recent log is shared between tests, so it is emptied first; otherwise an earlier
        // line could satisfy the check at the end.
        Log.ClearRecent();
        // The text stops in the middle of a value. Parse must still return a catalogue with an
        // empty body list, since an exception here would fail the test.
        var c = VehicleCatalogue.Parse("{\"bodies\":[{\"name\":", "test");
        Assert.Empty(c.dataBase.vehicleBodyDatas);
        Assert.True(Log.Contains("Catalogue 'test' is unreadable"));
    }

    [Fact]
    public void ColourSurvivesTheRecordSerialiser()
    {
        // The four channels differ and are exact in binary, so swapped or dropped channels show up
        // and decimal rounding cannot upset the equality. Alpha is below 1 so that a lost alpha is
        // noticed.
        var json = Splinerush.Engine.Storage.JsonRecord.ToJson(new ColorData { name = "c_x", color = new Color(0.25f, 0.5f, 1f, 0.75f) });
        var back = Splinerush.Engine.Storage.JsonRecord.FromJson<ColorData>(json);
        Assert.Equal(new Color(0.25f, 0.5f, 1f, 0.75f), back.color);
        Assert.DoesNotContain("iconSprite", json);
    }
}
