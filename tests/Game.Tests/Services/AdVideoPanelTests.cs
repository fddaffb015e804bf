/*
 * Checks the ad video panel, the toast and the notification on a headless host, moving game time
 * by hand and reading the widgets' state after each move. The presenter, the current toast and the
 * notification's instance are static and outlive a host, so the set-up, the clean-up and the
 * notification test itself put them back. Otherwise one test's leftovers would decide the next
 * one's result.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Menus.Widgets;
using Splinerush.Game.Platform;
using Xunit;

namespace Splinerush.Game.Tests.Services;

public sealed class AdVideoPanelTests : IDisposable
{
    readonly HeadlessHost host = new();
    public AdVideoPanelTests() { MainThread.Clear(); ToastMessage.Clear(); }
    public void Dispose() { AdPresenter.Current = new TimedAdPresenter(); host.Dispose(); }

    /// <summary>
    /// The video lasts 3 seconds. In the first row 3.2 seconds pass and the countdown ends by
    /// itself; in the second only 1 second passes, so there is no result until CloseEarly gives
    /// false.
    /// </summary>
    [Theory]
    [InlineData(false, 3.2f, true)]  // watched to the end
    [InlineData(true, 1f, false)]    // closed early: nothing earned
    public void VideoEndsByCountdownOrClose(bool closeEarly, float secondsBeforeCheck, bool expectWatched)
    {
        // Present below goes through AdPresenter.Current and the panel then shows, so Create has
        // to come first.
        var panel = AdVideoPanel.Create();
        MainThread.Attach();
        bool? result = null;
        AdPresenter.Current.Present("AdMob", 3f, w => result = w);
        host.Step();
        Assert.True(panel.IsShowing);
        host.StepSeconds(closeEarly ? 1f : secondsBeforeCheck);
        if (closeEarly) { Assert.Null(result); panel.CloseEarly(); }
        Assert.Equal(expectWatched, result);
        Assert.False(panel.IsShowing);
        // Closed early, the player is told why nothing came; watched, nothing is said.
        Assert.Equal(closeEarly ? "Watch to the end to get the reward" : null, ToastMessage.Current);
    }

    [Fact]
    public void ToastShowsAndFades()
    {
        ToastView.Create();
        ToastMessage.Show("资金不够");
        host.Step();
        Assert.Equal("资金不够", ToastMessage.Current);
        host.StepSeconds(ToastMessage.ShortSeconds + 0.1f);
        Assert.Null(ToastMessage.Current);
    }

    [Fact]
    public void AToastOfAnEndedRuntimeIsNotShownByTheNextOne()
    {
        // Puts the first clock at 5 seconds, so the toast ends at 5 plus its own length, far ahead
        // of a clock that starts at 0.
        host.StepSeconds(5f);
        ToastMessage.Show("资金不够");
        Assert.Equal("资金不够", ToastMessage.Current);
        // The next runtime's clock starts again at 0: the old toast's end time must not keep it showing there.
        using var next = new HeadlessHost();
        var view = ToastView.Create();
        next.Step();
        Assert.Null(ToastMessage.Current);
        // Hidden labels are searched too, so the old words may not linger even in an inactive
        // text.
        Assert.DoesNotContain(Component.FindObjectsOfType<Text>(includeInactive: true), t => t.text == "资金不够");
    }

    [Fact]
    public void TheNotificationShowsForASecondAndASecondOneStandsAside()
    {
        // Cleared so that Create builds a new control here, and cleared again at the end so that
        // no later test gets one from an ended host.
        IOSControl.instance = null;
        var control = IOSControl.Create();
        Assert.Same(control, IOSControl.Create());
        host.Step();
        Assert.Same(control, IOSControl.instance);
        Assert.Single(Component.FindObjectsOfType<IOSControl>());
        control.ShowMessage("Saved");
        host.Step();
        Assert.True(control.textNoti.gameObject.activeInHierarchy);
        Assert.Equal("Saved", control.textNoti.text);
        host.StepSeconds(IOSControl.ShowSeconds + 0.1f);
        Assert.False(control.textNoti.gameObject.activeInHierarchy);
        IOSControl.instance = null;
    }
}
