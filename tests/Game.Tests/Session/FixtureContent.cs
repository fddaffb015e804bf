using Splinerush.Game.Vehicles;

namespace Splinerush.Game.Tests;

/// <summary>
/// Content the scoped tests play with: the shipped catalogue as it was when their outcomes were set, so adding a
/// car to the game changes no race result or reward order a test expects.
/// </summary>
public static class FixtureContent
{
    static readonly Lazy<VehicleCatalogue> catalogue = new(() => VehicleCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "Session", "Fixtures", "catalogue.json")));

    public static void Use() => VehicleCatalogue.UseForTests(catalogue.Value);
    public static void Release() => VehicleCatalogue.UseForTests(null);
}
