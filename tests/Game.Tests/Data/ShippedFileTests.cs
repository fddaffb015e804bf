/*
 * Runs three loaders, for tuning, vehicle catalogue and name pool, against a path with no file and
 * a file of malformed JSON. A row in Readers pairs the label expected in the log with a function
 * that loads a path and tells whether the fallback came back, so a further loader joins the test
 * by one more row.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Vehicles;
using Xunit;

namespace Splinerush.Game.Tests.Data;

/// <summary>The shipped data files share one way in: a missing or broken file is named in the log and play goes on.</summary>
public class ShippedFileTests
{
    public static IEnumerable<object[]> Readers() => new[]
    {
        new object[] { "Tuning", (Func<string, bool>)(p => Tuning.Load(p).nitro.seconds == new Tuning().nitro.seconds) },
        new object[] { "Catalogue", (Func<string, bool>)(p => VehicleCatalogue.Load(p).dataBase.vehicleBodyDatas.Count == 0) },
        new object[] { "Name pool", (Func<string, bool>)(p => PlayerNamePool.Load(p).namePlayer.Length == 0) },
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void AMissingOrBrokenFileIsNamedAndItsReaderPlaysOn(string what, Func<string, bool> loadsItsFallback)
    {
        var dir = Directory.CreateTempSubdirectory("shipped").FullName;
        try
        {
            string missing = Path.Combine(dir, "gone.json"), broken = Path.Combine(dir, "broken.json");
            File.WriteAllText(broken, "{ not json");
            foreach (var (path, says) in new[] { (missing, "could not be read"), (broken, "is unreadable") })
            {
                // Cleared for each path, so a matching line must come from this load.
                Log.ClearRecent();
                Assert.True(loadsItsFallback(path));
                Assert.Contains(Log.Recent(), line => line.Contains($"{what} '{path}' {says}"));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
