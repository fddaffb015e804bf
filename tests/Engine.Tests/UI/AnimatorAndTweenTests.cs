/*
 * Checks UiAnimator, which moves a panel between named states, and the tween shortcuts on UI
 * elements. Each test starts a HeadlessHost, builds its elements under a canvas, starts a move and
 * steps a known number of frames before reading the properties back. Panel gives the animator
 * tests a shared setup with an open and a back state that differ in alpha, scale and position, so
 * a single Play call exercises all three. Half-second linear moves make halfway values easy to
 * work out.
 */
using System.Numerics;
using Splinerush.Engine.Tweening;
using Splinerush.Engine.UI;
using Xunit;

namespace Splinerush.Engine.Tests.UI;

public class AnimatorAndTweenTests
{
    /// <summary>
    /// A half-second move takes 32 frames, so stepping 16 lands exactly halfway.
    /// </summary>
    const float Frame = 1f / 64f;

    /// <summary>
    /// Returns the animator together with the group and rectangle it drives, so tests can read the
    /// effects directly. No state is played here: the panel begins with alpha 1, unscaled and at
    /// position zero, which matches the open state.
    /// </summary>
    static (UiAnimator anim, CanvasGroup group, RectTransform rt) Panel()
    {
        var rt = Ui.At("Menu", Ui.Canvas("C"), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500, 500));
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var anim = rt.gameObject.AddComponent<UiAnimator>();
        anim.AddState("Pn_menuOpen", 0.5f, alpha: 1f, scale: Vector2.One, position: Vector2.Zero, ease: Ease.Linear);
        anim.AddState("Pn_menuBack", 0.5f, alpha: 0f, scale: new Vector2(0.5f), position: new Vector2(0, -400), ease: Ease.Linear);
        return (anim, group, rt);
    }

    [Fact]
    public void PlayMovesFromWhereverItIsToTheState()
    {
        using var host = new HeadlessHost(Frame);
        var (anim, group, rt) = Panel();
        var reached = new List<string>();
        anim.onStateReached.AddListener(reached.Add);

        anim.Play("Pn_menuBack");
        // Halfway from open to back: alpha 1 to 0 gives 0.5, scale 1 to 0.5 gives 0.75, and y 0 to
        // -400 gives -200.
        host.Step(16);                                 // 0.25 s of 0.5
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.Equal(0.75f, rt.transform.LocalScale.X, 3);
        Assert.Equal(-200f, rt.anchoredPosition.Y, 2);
        Assert.True(anim.isPlaying);

        // The new move starts from the current alpha of 0.5 and takes its full 0.5 s, so 16 frames
        // later alpha is 0.5 + 0.5 * 0.5 = 0.75. Jumping to the back state first would give 0.5
        // here.
        anim.Play("Pn_menuOpen");                      // turn back halfway
        host.Step(16);
        Assert.Equal(0.75f, group.alpha, 3);
        host.Step(20);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        Assert.False(anim.isPlaying);
        Assert.Equal("Pn_menuOpen", anim.currentState);
        // The back state was interrupted before its end, so it must never be reported. Only the
        // state that was really arrived at raises the event.
        Assert.Equal(new[] { "Pn_menuOpen" }, reached);
    }

    [Fact]
    public void UnknownStateIsLoggedAndIgnored()
    {
        using var host = new HeadlessHost(Frame);
        var (anim, group, _) = Panel();
        anim.Play("Nope");
        Assert.True(Log.Contains("no state Nope"));
        Assert.Null(anim.currentState);
        Assert.Equal(1f, group.alpha);
    }

    /// <summary>
    /// Play on an inactive object applies the state's values at once; no frame is stepped before
    /// the assertions. Waiting for a tween instead would leave the panel in its old look when it is
    /// shown again.
    /// </summary>
    [Fact]
    public void InactiveAnimatorJumpsToTheStateAndOutStatesDeactivate()
    {
        using var host = new HeadlessHost(Frame);
        var (anim, group, rt) = Panel();
        anim.AddState("gone", 0.3f, alpha: 0f, deactivateAtEnd: true);
        rt.gameObject.SetActive(false);
        anim.Play("Pn_menuBack");
        Assert.Equal(0f, group.alpha);
        Assert.Equal(-400f, rt.anchoredPosition.Y);

        rt.gameObject.SetActive(true);
        // This state lasts 0.3 s, so 0.35 s is enough to reach its end, where deactivateAtEnd
        // switches the object off.
        anim.Play("gone");
        host.StepSeconds(0.35f);
        Assert.False(rt.gameObject.ActiveSelf);
    }

    /// <summary>
    /// Menus have to move at time scale 0, so the animator must run on real time. The 0.6 s stepped
    /// covers the 0.5 s state; on scaled time alpha would still be 1.
    /// </summary>
    [Fact]
    public void AnimatorRunsWhileTheGameIsPaused()
    {
        using var host = new HeadlessHost(Frame);
        var (anim, group, _) = Panel();
        Time.timeScale = 0f;
        anim.Play("Pn_menuBack");
        host.StepSeconds(0.6f);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void TweenShortcutsReachTheirEnds()
    {
        using var host = new HeadlessHost(Frame);
        var canvas = Ui.Canvas("C");
        var rt = Ui.At("E", canvas, Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        var img = Ui.Image(rt, null, Color.white, ImageType.Filled);
        var text = Ui.Text(Ui.Stretch("T", rt), "GO", 48);
        // Starting from empty makes the halfway check below exactly 0.5.
        img.fillAmount = 0f;

        // Six tweens run at once, three of them on the image or text themselves and the rest on
        // the group and rectangle. They must not overwrite each other, even where fill and colour
        // share one image.
        group.TweenAlpha(0.25f, 0.5f);
        text.TweenAlpha(0f, 0.5f);
        img.TweenFillAmount(1f, 0.5f).SetEase(Ease.Linear);
        rt.TweenAnchoredPosition(new Vector2(200, -50), 0.5f);
        rt.TweenScale(0.95f, 0.5f);
        img.TweenColor(Color.FromHex("34C759"), 0.5f);
        host.Step(16);
        Assert.Equal(0.5f, img.fillAmount, 2);
        // Brings the total to 36 frames, a few past the 32 the tweens need, so the end values must
        // also hold.
        host.Step(20);

        Assert.Equal(0.25f, group.alpha, 4);
        Assert.Equal(0f, text.color.a, 4);
        Assert.Equal(1f, img.fillAmount);
        Assert.Equal(new Vector2(200, -50), rt.anchoredPosition);
        // The single scale number applies to x and y only; z keeps its 1.
        Assert.Equal(new Vector3(0.95f, 0.95f, 1f), rt.transform.LocalScale);
        var green = Color.FromHex("34C759");
        Assert.Equal(green.r, img.color.r, 4); Assert.Equal(green.g, img.color.g, 4); Assert.Equal(green.b, img.color.b, 4);
    }

    [Fact]
    public void KillingAnElementsTweensStopsThem()
    {
        using var host = new HeadlessHost(Frame);
        var rt = Ui.At("E", Ui.Canvas("C"), Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        rt.TweenAnchoredPositionX(500f, 1f).SetEase(Ease.Linear);
        host.Step(16);
        // KillTweens returns the number of tweens it stopped. The position is read after the kill,
        // and 16 more frames must leave it exactly there, since the tween was only a quarter
        // through its 1 s.
        Assert.Equal(1, rt.KillTweens());
        float x = rt.anchoredPosition.X;
        host.Step(16);
        Assert.Equal(x, rt.anchoredPosition.X);
    }
}
