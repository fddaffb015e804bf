/*
 * Pins the numbers of the upgrade rules: stat gains per level, price tables, the conversion of
 * ratings into physics values, and the speed shown to the player. Each theory row is a worked case
 * passed straight to the static utility class, so the tests share no state. A balance change has
 * to update these rows.
 */
using Xunit;
using U = Splinerush.Game.Vehicles.VehicleUpgradeUtility;

namespace Splinerush.Game.Tests.Vehicles;

public class UpgradeRulesTests
{
    [Theory]
    [InlineData(150, 4, 162)]
    [InlineData(150, 0, 150)]
    [InlineData(200, 10, 230)]
    public void SpeedGainsThreePerLevel(int baseValue, int level, int expected) => Assert.Equal(expected, U.GetSpeed(baseValue, level));

    [Theory]
    [InlineData(80, 0, 80)]
    [InlineData(80, 5, 100)]
    [InlineData(118, 9, 154)]
    public void AccelerationGainsFourPerLevel(int baseValue, int level, int expected) => Assert.Equal(expected, U.GetAccelration(baseValue, level));

    [Theory]
    [InlineData(20, 0, 20)]
    [InlineData(20, 3, 23)]
    [InlineData(39, 8, 47)]
    public void HandlingGainsOnePerLevel(int baseValue, int level, int expected) => Assert.Equal(expected, U.GetHandling(baseValue, level));

    // level, speed price, acceleration price, handling price
    [Theory]
    [InlineData(0, 50, 50, 50)]
    [InlineData(1, 75, 75, 110)]
    [InlineData(2, 125, 100, 120)]
    [InlineData(3, 200, 150, 140)]
    [InlineData(4, 300, 200, 160)]
    [InlineData(5, 450, 300, 180)]
    [InlineData(6, 600, 400, 200)]
    [InlineData(7, 800, 500, 240)]
    [InlineData(9, 800, 500, 240)]
    [InlineData(50, 800, 500, 240)]
    public void PricesFollowTheTablesAndStayAtTheLastEntry(int level, int speed, int acceleration, int handling)
    {
        Assert.Equal(speed, U.GetSpeedUpgradeCost(level));
        Assert.Equal(acceleration, U.GetAccelrationUpgradeCost(level));
        Assert.Equal(handling, U.GetHandlingUpgradeCost(level));
    }

    /// <summary>
    /// The rows lie on two straight lines: boost is 65 * acc + 3950 and gearing is 0.16 * acc -
    /// 2.7. For 100 that gives 10450 and 13.3. Boost is compared exactly, gearing to four decimals.
    /// </summary>
    [Theory]
    [InlineData(100, 10450f, 13.3f)]
    [InlineData(70, 8500f, 8.5f)]
    [InlineData(60, 7850f, 6.9f)]
    [InlineData(120, 11750f, 16.5f)]
    public void AccelerationBecomesBoostAndGearing(int acc, float boost, float gearing)
    {
        Assert.Equal(boost, U.Acc_To_Boost(acc));
        Assert.Equal(gearing, U.Acc_To_DiffGearing(acc), 4);
    }

    [Fact]
    public void SpeedConversionFactorIsTheSinglePrecisionValueJustBelowThirteenThirtieths()
    {
        Assert.Equal(0.4333333f, U.KmphSpeed_To_physicsSpeed);
        // The float is widened to double for this comparison, so its exact stored value is
        // measured against the fraction.
        Assert.True(U.KmphSpeed_To_physicsSpeed < 13.0 / 30.0);
        Assert.Equal(240, U.maxSpeed);
        Assert.Equal(120, U.maxAcceleration);
        Assert.Equal(40, U.maxHandling);
    }

    /// <summary>
    /// The reading drops the fraction towards zero, as -3.7 to -3 shows, except within a small
    /// tolerance below the next whole number: 159.9949 reads 160 while 159.98 still reads 159.
    /// </summary>
    [Theory]
    [InlineData(159.9949f, 160)]   // a float's hair short: rounding to 0.01 first made this 159.99, then 159
    [InlineData(159.996f, 160)]
    [InlineData(159.98f, 159)]
    [InlineData(159.5f, 159)]
    [InlineData(0.004f, 0)]
    [InlineData(-3.7f, -3)]
    public void TheHudReadsTheWholeKmhReached(float kmh, int reading)
        => Assert.Equal(reading, U.ToDisplaySpeed(kmh * U.KmphSpeed_To_physicsSpeed));

    [Theory]
    [InlineData(160)]   // the round trip lands a hair below 160 in floats; the reading is still 160
    [InlineData(128)]
    [InlineData(140)]
    [InlineData(237)]
    [InlineData(0)]
    public void AtItsTopSpeedTheHudReadsTheTopSpeedTheGarageShows(int rating)
    {
        float physics = U.ToPhysicsSpeed(rating);
        Assert.Equal(U.KmphSpeed_To_physicsSpeed * rating, physics);
        Assert.Equal(rating, U.ToDisplaySpeed(physics));
        // For a rating of 160 this feeds in 159.5, which must read 159. Zero is left out because
        // -0.5 drops to 0 and not to -1.
        if (rating > 0) Assert.Equal(rating - 1, U.ToDisplaySpeed(physics - 0.5f * U.KmphSpeed_To_physicsSpeed)); // half a km/h short
    }

    /// <summary>
    /// The half-full row guards against integer division, which would turn 120 / 240 into 0.
    /// </summary>
    [Theory]
    [InlineData(120, 240, 0.5f)]
    [InlineData(40, 40, 1f)]
    [InlineData(0, 120, 0f)]
    public void BarFillIsValueOverFullScale(int value, int scale, float fill) => Assert.Equal(fill, U.BarFill(value, scale));
}
