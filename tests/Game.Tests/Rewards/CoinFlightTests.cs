/*
 * Tests the coin animation that pays out cash: a grant is split over ten coins, and the balance
 * grows only as each one lands. Startfreecoin starts a grant on the fixture's effect, and
 * LandCoins or a stepped host carries the flight to its end. The cases also cover overlapping
 * grants and flights cut short by disabling the effect, quitting or losing focus, where the cash
 * still due must be credited once and not again.
 */
using Splinerush.Engine;
using Splinerush.Engine.Audio;
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Xunit;

namespace Splinerush.Game.Tests.Rewards;

public sealed class CoinFlightTests
{
    /// <summary>
    /// Each coin carries a tenth of the amount by integer division: 155 gives 15 a coin and 150 in
    /// all, while 9 gives 0 a coin.
    /// </summary>
    [Theory]
    [InlineData(155, 150)]   // 15 a coin
    [InlineData(200, 200)]
    [InlineData(1234, 1230)]
    [InlineData(9, 0)]       // less than a coin's share credits nothing
    [InlineData(0, 0)]
    public void AGrantCreditsTheAmountRoundedDownToTenCoins(int amount, int credited)
    {
        using var f = new RewardsFixture();
        f.Cash = 1000;
        DiamondEffect.Startfreecoin(amount);
        f.LandCoins();
        Assert.Equal(1000 + credited, f.Cash);
        Assert.All(f.coins.star, c => Assert.False(c.gameObject.ActiveSelf));
    }

    [Fact]
    public void CashArrivesCoinByCoinNotAtOnce()
    {
        using var f = new RewardsFixture();
        f.Cash = 0;
        DiamondEffect.Startfreecoin(300);
        var seen = new List<int>();
        // The condition doubles as a recorder, noting the balance whenever it changes. Two coins
        // landing in the same step would skip a value and fail the comparison with 0, 30, 60 up to
        // 300.
        f.host.StepUntil(() => { if (seen.Count == 0 || seen[^1] != f.Cash) seen.Add(f.Cash); return f.Cash == 300; }, 10f);
        Assert.Equal(Enumerable.Range(0, 11).Select(i => i * 30), seen);
    }

    [Fact]
    public void GrantsDuringAFlightEachCreditTheirOwnCoins()
    {
        using var f = new RewardsFixture();
        f.Cash = 0;
        DiamondEffect.Startfreecoin(155);
        f.host.Step(5);
        DiamondEffect.Startfreecoin(500);
        DiamondEffect.Startfreecoin(33);
        f.LandCoins();
        // Rounding is done per grant, 155 to 150 and 33 to 30. Rounding the sum of 688 would also
        // give 680, so the order of calls is what this test exercises.
        Assert.Equal(150 + 500 + 30, f.Cash);
    }

    [Fact]
    public void SwitchingTheEffectOffMidFlightCreditsWhatIsStillInTheAir()
    {
        using var f = new RewardsFixture();
        f.Cash = 0;
        DiamondEffect.Startfreecoin(400);
        DiamondEffect.Startfreecoin(100);
        // Waits for the first coin, so that some cash is already paid when the effect goes off;
        // the rest of both grants must follow at once, without paying the landed part twice.
        f.host.StepUntil(() => f.Cash > 0, 5f);
        f.coins.gameObject.SetActive(false);
        Assert.Equal(500, f.Cash);
        f.host.StepSeconds(3f);
        Assert.Equal(500, f.Cash);
    }

    /// <summary>
    /// With no stored setting the sound stays off, just as with 0.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheArrivalSoundFollowsTheSoundSwitch(int? sound, bool plays)
    {
        using var f = new RewardsFixture();
        if (sound.HasValue) PlayerPrefs.SetInt("sound", sound.Value);
        f.coins.audio = f.coins.gameObject.AddComponent<AudioSource>();
        f.coins.audio.clip = AudioClip.Create("tick", new float[4800], 1);
        // Without this the source could start by itself and pass for an arrival sound.
        f.coins.audio.playOnAwake = false;
        DiamondEffect.Startfreecoin(100);
        f.host.StepUntil(() => f.Cash > 0 || f.coins.audio.isPlaying, 5f);
        Assert.Equal(plays, f.coins.audio.isPlaying);
    }

    [Fact]
    public void CoinsGivenAfterTheEffectWokeStillStartFromTheFirstCoin()
    {
        using var f = new RewardsFixture(); // the layout hands the coins to an effect that is already awake
        var start = f.coins.star[0].anchoredPosition;
        DiamondEffect.Startfreecoin(100);
        f.host.Step(1);
        // The remembered start must be the position the layout gave the coin, not one read when
        // the effect woke; the first scatter is measured from it.
        Assert.Equal(start, f.coins.cache);
        var offset = f.coins.star[0].anchoredPosition - start;
        Assert.InRange(offset.X, f.coins.xRan.X, f.coins.xRan.Y);
        Assert.InRange(offset.Y, f.coins.yRan.X, f.coins.yRan.Y);
    }

    [Theory]
    [InlineData(true)]   // quit
    [InlineData(false)]  // the window loses focus
    public void CoinsStillFlyingWhenTheGameQuitsAreCreditedAndSaved(bool quit)
    {
        using var f = new RewardsFixture();
        new SceneObject("Save").AddComponent<SerializeEventHandler>();
        f.Cash = 40;
        DiamondEffect.Startfreecoin(500);
        f.host.StepSeconds(0.4f);
        Assert.Equal(40, f.Cash);                     // not one coin has landed yet
        if (quit) f.host.Runtime.NotifyQuit(); else f.host.Runtime.NotifyFocusLoss(true);
        Assert.Equal(540, f.Cash);
        // The balance is read back from the stored record too, so crediting after the save would
        // be caught.
        PlayerPrefs.Reload();
        Assert.Equal(540, JsonRecord.FromJson<UserData>(PlayerPrefs.GetString(UserData.PrefsKey)).cash);
        f.host.StepSeconds(3f);
        Assert.Equal(540, f.Cash);                    // and the coins do not land a second time
    }
}
