/*
 * Checks the game's rules as tables of inputs and expected results, without building a scene or
 * running the engine. The tests call static methods directly: the choice made on the start tap,
 * rank cash, gifts and chests, grid slots, the road point search and small display rules. They
 * share no fixture, and AfterRaceSteps is the one that sets a configuration value.
 */
using System.Numerics;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Xunit;
using Gate = Splinerush.Game.Session.GamePlayController.GateAction;

namespace Splinerush.Game.Tests.Session;

public class SessionRulesTests
{
    /// <summary>
    /// Levels 3 and 4 make their offer even with five of each in stock. Level 11 offers nitro only
    /// when the player has none, and level 14 treats the shield in the same way. Level 9 offers
    /// nothing, even with empty stocks.
    /// </summary>
    [Theory]
    // level, nitro, shield, first tap, after the first tap
    [InlineData(1, 0, 0, Gate.StartRace)]
    [InlineData(3, 5, 5, Gate.OfferNitro)]
    [InlineData(3, 0, 0, Gate.OfferNitro)]
    [InlineData(4, 5, 5, Gate.OfferShield)]
    [InlineData(5, 1, 1, Gate.OfferNitro)]
    [InlineData(8, 3, 3, Gate.OfferShield)]
    [InlineData(11, 0, 0, Gate.OfferNitro)]
    [InlineData(11, 1, 0, Gate.StartRace)]
    [InlineData(14, 0, 2, Gate.StartRace)]
    [InlineData(14, 0, 0, Gate.OfferShield)]
    [InlineData(17, 0, 1, Gate.OfferNitro)]
    [InlineData(17, 2, 0, Gate.StartRace)]
    [InlineData(9, 0, 0, Gate.StartRace)]
    public void StartGate(int level, int nitro, int shield, Gate first)
    {
        var profile = new Data_User { nitro = nitro, shield = shield };
        Assert.Equal(first, GamePlayController.StartGate(level, false, profile));
        // Once the first tap has been spent, the same level and profile must start the race, so an
        // offer cannot hold the player back twice.
        Assert.Equal(Gate.StartRace, GamePlayController.StartGate(level, true, profile));
    }

    [Theory]
    [InlineData(1, 200)]
    [InlineData(2, 150)]
    [InlineData(3, 120)]
    [InlineData(4, 100)]
    [InlineData(5, 50)]
    [InlineData(6, 50)]
    [InlineData(8, 50)]
    public void RewardByRank(int rank, int cash) => Assert.Equal(cash, GamePlayController.GetRewardByRank(rank));

    [Theory]
    // next level after the race: gift from 31 (completed 30), chest after completed 6, 9, 12
    [InlineData(30, false, false)]
    [InlineData(31, true, true)]
    [InlineData(7, false, true)]
    [InlineData(10, false, true)]
    [InlineData(13, false, true)]
    [InlineData(4, false, false)]
    [InlineData(5, false, false)]
    public void AfterRaceSteps(int nextLevel, bool gift, bool chest)
    {
        // Set here so that the rows do not depend on the built-in default. A next level of 30
        // means 29 completed, which is too early; 31 means 30 completed and earns the gift.
        RemoteConfigControl.level_gift = 30;
        Assert.Equal(gift, GamePlayController.GiftDue(nextLevel));
        Assert.Equal(chest, GamePlayController.ChestDue(nextLevel));
    }

    /// <summary>
    /// Slot numbers do not follow the order on the grid: slot 4 stands foremost at 10, while slot 0
    /// is fourth at 22.6 in the middle. Slots 3 and 5 are level with each other, 6 to either side.
    /// </summary>
    [Theory]
    [InlineData(4, 10f, 0f)]
    [InlineData(1, 16f, 3f)]
    [InlineData(2, 16.6f, -3f)]
    [InlineData(0, 22.6f, 0f)]
    [InlineData(3, 27.04f, 6f)]
    [InlineData(5, 27.04f, -6f)]
    [InlineData(6, 30.4f, 3f)]
    [InlineData(7, 31f, -3f)]
    public void GridSlots(int slot, float back, float side)
    {
        StartingGrid.Slot(slot, out float b, out float s);
        Assert.Equal(back, b, 3);
        Assert.Equal(side, s, 3);
    }

    [Fact]
    public void OnlineMatchSwapsThePlayerWithOneOpponent()
    {
        // With d = 3, car 0 takes slot 3 and car 3 takes slot 0. The count of distinct slots then
        // shows that no two of the eight cars were given the same place.
        for (int d = 1; d < 8; d++)
        {
            Assert.Equal(d, StartingGrid.SlotOf(0, true, d));
            Assert.Equal(0, StartingGrid.SlotOf(d, true, d));
            var slots = Enumerable.Range(0, 8).Select(i => StartingGrid.SlotOf(i, true, d)).ToArray();
            Assert.Equal(8, slots.Distinct().Count());
        }
        // Outside an online match the opponent number is ignored and the player keeps slot 0.
        Assert.Equal(0, StartingGrid.SlotOf(0, false, 3));
    }

    static RoadPoint[] Line(params float[] zs) => zs.Select(z => new RoadPoint { position = new Vector3(0, 0, z) }).ToArray();

    /// <summary>
    /// The count is the number of steps beyond the starting point: a count of 2 going forward looks
    /// at points 0, 1 and 2, and a count of 1 going backward looks at 3 and 2. A count of 9 on four
    /// points must stop at the end of the road.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 5f, 2)]    // nearest within the first three points
    [InlineData(true, 1, 5f, 1)]    // the search stops at its count
    [InlineData(false, 1, 0f, 2)]   // backward: only the last two are looked at
    [InlineData(true, 9, 1.5f, 1)]  // a tie keeps the lower index going forward
    [InlineData(false, 9, 1.5f, 2)] // and the higher going backward
    public void ClosestRoadPoint(bool forward, int search, float z, int expected)
    {
        var points = Line(0f, 1f, 2f, 3f);
        // Progress is set to the index, so the point that comes back tells which one was chosen.
        for (int i = 0; i < points.Length; i++) points[i].progress = i;
        Assert.Equal(expected, GamePlayController.ClosestRoadPoint(points, new Vector3(0, 0, z), search, forward).progress);
    }

    /// <summary>
    /// 11 takes "th" although it ends in 1.
    /// </summary>
    [Theory]
    [InlineData(0, "th")]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    public void RankSuffix(int rank, string suffix) => Assert.Equal(suffix, Ordinal.Suffix(rank));

    /// <summary>
    /// The dial is full at 240, so 120 fills half of it. 300 would give 1.25 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(120, 0.5f)]
    [InlineData(0, 0f)]
    [InlineData(240, 1f)]
    [InlineData(300, 1f)]
    public void SpeedometerFill(int speed, float fill) => Assert.Equal(fill, GamePlayView.SpeedFill(speed), 4);

    /// <summary>
    /// The limit of 50 is inclusive and applies only ahead; an opponent 80 behind still shows its
    /// tag.
    /// </summary>
    [Theory]
    [InlineData(160f, 100f, false)] // 60 ahead: hidden
    [InlineData(150f, 100f, true)]  // 50 ahead: shown
    [InlineData(20f, 100f, true)]   // behind: shown
    public void NameTagVisibility(float opponent, float player, bool shown)
        => Assert.Equal(shown, CarPlaceInforManager.TagVisible(opponent, player, 50f));

    [Theory]
    [InlineData("", "YOU")]
    [InlineData(null, "YOU")]
    [InlineData("Kai", "Kai")]
    public void PlayerRowName(string profileName, string shown) => Assert.Equal(shown, LevelCompletedView.PlayerRowName(profileName));

    /// <summary>
    /// Each coin carries the whole part of amount divided by coins, and the remainder is not
    /// credited: 155 over 10 coins is 15 each, so 150. With 9 over 10 each coin carries 0.
    /// </summary>
    [Theory]
    [InlineData(155, 10, 150)]
    [InlineData(200, 10, 200)]
    [InlineData(9, 10, 0)]
    public void CoinFlightCreditsWholeCoins(int amount, int coins, int credited) => Assert.Equal(credited, DiamondEffect.CreditedBy(amount, coins));
}
