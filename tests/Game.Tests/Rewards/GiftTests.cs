/*
 * Tests the gift box that fills by a fifth per race and, once full, reveals a random entry of
 * List_RwGift. Gift adds the step to the profile immediately and then plays the filling; below
 * full the popup closes itself, at full it shows the reward with an unlock button and, later, a
 * dismiss button. Unlocking costs a video, and either way out empties the box. Most tests
 * therefore step the host by set times and check which stage has been reached.
 */
using Splinerush.Game.Data;
using Splinerush.Game.Menus;
using Xunit;

namespace Splinerush.Game.Tests.Rewards;

public sealed class GiftTests
{
    static GiftItem Build(RewardsFixture f) => GiftLayout.Build(f.popups);

    [Theory]
    [InlineData(0, 0f, 20, 0.2f)]
    [InlineData(1, 0.2f, 40, 0.4f)]
    [InlineData(2, 0.4f, 60, 0.6f)]
    [InlineData(3, 0.6f, 80, 0.8f)]
    public void ABoxNotYetFullCountsUpAFifthAndClosesByItself(int races, float shownAt, int countsTo, float after)
    {
        using var f = new RewardsFixture();
        var g = Build(f);
        for (int i = 0; i < races; i++) f.Profile.gift += GiftItem.Step;  // the same float steps as earlier races
        bool closed = false;
        g.OnClose = () => closed = true;
        g.Gift();
        Assert.Equal((int)(shownAt * 100f) + "%", g.txt_gift.text);
        Assert.Equal(shownAt, g.img.fillAmount, 4);
        // The profile already holds the new value while the text and bar still show the old one,
        // so the race counts even if the animation is never finished.
        Assert.Equal(after, f.Profile.gift, 4);
        // The box lands, then ten steps of 2 every 0.1 s; the bar takes 1.5 s and closes the popup.
        Assert.True(f.host.StepUntil(() => g.txt_gift.text == countsTo + "%", 2f));
        Assert.False(closed);
        // The count ends after about 1 s and the bar after 1.5 s, so the popup is still open when
        // the text is done and closes some 0.5 s later.
        Assert.True(f.host.StepUntil(() => closed, 0.6f));
        Assert.Equal(after, g.img.fillAmount, 4);
        f.host.StepSeconds(0.6f);
        Assert.False(g.gameObject.ActiveSelf);
        Assert.Empty(f.videos);
    }

    [Fact]
    public void FiveRacesFillTheBoxExactly()
    {
        float g = 0f;
        for (int i = 0; i < 5; i++) g += GiftItem.Step;
        // No tolerance is given: five added float steps must make exactly 1.
        Assert.Equal(1f, g);
    }

    [Fact]
    public void TheFifthRaceRevealsARewardAndDismissingItGrantsNothing()
    {
        using var f = new RewardsFixture();
        var g = Build(f);
        // Four earlier races leave 0.8, so the Gift call below is the fifth and fills the box.
        for (int i = 0; i < 4; i++) f.Profile.gift += GiftItem.Step;
        // Copies are taken because the live lists could change along with the popup and would then
        // be compared with themselves.
        var before = f.gm.List_RwGift.ToList();
        var wheels = UserData.current.vehicleArchivedData.unlockedWheel.ToList();
        g.Gift();
        f.host.StepSeconds(2.2f);
        Assert.InRange(g.RevealedIndex, 0, before.Count - 1);
        Assert.False(g.txt_gift.gameObject.ActiveSelf);
        Assert.False(g.gift.ActiveSelf);
        Assert.True(g.img_rw.gameObject.ActiveSelf);
        Assert.True(g.Btn_rw.ActiveSelf);
        Assert.False(g.btn_nothank.ActiveSelf);
        f.host.StepSeconds(2.1f);
        Assert.True(g.btn_nothank.ActiveSelf);              // offered 2 s after the reveal
        g.Btn_Nothank();
        Assert.Equal(0f, f.Profile.gift);
        Assert.Equal(before, f.gm.List_RwGift);
        Assert.Equal(wheels, UserData.current.vehicleArchivedData.unlockedWheel);
        f.host.StepSeconds(0.6f);
        Assert.False(g.gameObject.ActiveSelf);
    }

    /// <summary>
    /// A plain number is an index into the unlockitem flags; an entry starting with w_ is a wheel
    /// id and goes to the unlocked wheels.
    /// </summary>
    [Theory]
    [InlineData("2", false)]
    [InlineData("w_3", true)]
    public void UnlockingTheRevealedRewardOwnsItWithoutFittingIt(string entry, bool wheel)
    {
        using var f = new RewardsFixture(d => { d.gift = 0.8f; d.id_spoilerCur = 0; });
        // With a single candidate the random draw can only give index 0.
        f.gm.List_RwGift.Clear();
        f.gm.List_RwGift.AddRange(new[] { entry });
        var g = Build(f);
        g.Gift();
        f.host.StepSeconds(2.2f);
        Assert.Equal(wheel, g.RevealedWheel);
        Assert.Equal(0, g.RevealedIndex);
        var archived = UserData.current.vehicleArchivedData;
        string fitted = archived.currentWheel;
        g.Btn_Unlock();
        Assert.Equal(new[] { "unlock_rwgift" }, f.videos);
        Assert.Empty(f.gm.List_RwGift);
        if (wheel) Assert.Contains("w_3", archived.unlockedWheel);
        else Assert.True(f.Profile.spoiler.unlockitem[2]);
        // Owning is kept apart from fitting: the spoiler and wheel in use stay as they were.
        Assert.Equal(0, f.Profile.id_spoilerCur);
        Assert.Equal(fitted, archived.currentWheel);
        Assert.Equal(0f, f.Profile.gift);
        f.host.StepSeconds(0.6f);
        Assert.False(g.gameObject.ActiveSelf);
    }

    [Fact]
    public void AnUnwatchedUnlockVideoLeavesThePopupAsItWas()
    {
        using var f = new RewardsFixture(d => d.gift = 0.8f);
        var g = Build(f);
        g.Gift();
        // Long enough for the reveal and for the dismiss button that comes 2 s after it, so both
        // buttons are up before the video is refused.
        f.host.StepSeconds(4.5f);
        f.watchVideos = false;
        int candidates = f.gm.List_RwGift.Count;
        g.Btn_Unlock();
        f.host.StepSeconds(1f);
        Assert.True(g.gameObject.ActiveSelf);
        Assert.True(g.Btn_rw.ActiveSelf);
        Assert.True(g.btn_nothank.ActiveSelf);
        Assert.Equal(candidates, f.gm.List_RwGift.Count);
    }

    /// <summary>
    /// The video adds 0.5 on top of the race's 0.2, and the total is capped at 1: 0.4 becomes 0.6
    /// and then 1, not 1.1.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1f, true)]     // 0.6 after this race: the box fills and opens
    [InlineData(0.0f, 0.7f, false)]  // 0.2 after this race: 0.7, then it closes 1 s after the bar stops
    public void HalfABoxByVideo(float before, float after, bool reveals)
    {
        using var f = new RewardsFixture(d => d.gift = before);
        var g = Build(f);
        bool closed = false;
        g.OnClose = () => closed = true;
        g.Gift();
        // The button has to be pressed while the bar is still moving; an unfilled box would
        // otherwise close by itself.
        f.host.StepSeconds(0.6f);
        Assert.True(g.btn_accelerate.ActiveSelf);
        g.Btn_accelerate();
        Assert.Equal(new[] { "accelerate_+50" }, f.videos);
        Assert.Equal(after, f.Profile.gift, 5);
        Assert.False(g.btn_accelerate.ActiveSelf);
        f.host.StepSeconds(1.1f);
        Assert.Equal(after, g.img.fillAmount, 4);
        Assert.Equal(reveals, g.img_rw.gameObject.ActiveSelf);
        Assert.False(closed);
        f.host.StepSeconds(1.1f);
        // By now the box at 0.7 has closed, while the full one stays open and waits for the
        // player.
        Assert.Equal(!reveals, closed);
    }

    [Fact]
    public void AFullBoxWithNothingLeftToGiveCanOnlyBeDismissed()
    {
        using var f = new RewardsFixture(d => d.gift = 0.8f);
        f.gm.List_RwGift.Clear();
        var g = Build(f);
        g.Gift();
        f.host.StepSeconds(2.2f);
        Assert.False(g.Btn_rw.ActiveSelf);
        // With no reward to look at, the dismiss button is there at once instead of 2 s after the
        // reveal.
        Assert.True(g.btn_nothank.ActiveSelf);
        // Called although its button is hidden: it must not ask for a video that could give
        // nothing.
        g.Btn_Unlock();
        Assert.Empty(f.videos);
        g.Btn_Nothank();
        Assert.Equal(0f, f.Profile.gift);
    }
}
