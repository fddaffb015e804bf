/*
 * Checks that input briefer than a frame or a physics step still takes effect, and does so once.
 * Each theory creates a headless host whose frame lasts 1/fps, feeds it pointer or key events and
 * advances it with Step before looking at the outcome. The two race tests then call RacingPlayer
 * for a started car, while the menu test needs only a canvas, a button and a BackKey.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Controls;
using Splinerush.Game.Race;
using Splinerush.Game.Tests.RaceActors;
using Xunit;

namespace Splinerush.Game.Tests.Controls;

/// <summary>No press or release is lost between frames and physics steps, at low, normal and high frame rates.</summary>
public class InputLatchTests
{
    public static TheoryData<int> FrameRates => new() { 30, 60, 144 };

    static PlayerCarController RacingPlayer()
    {
        // Bindings are static, so keys changed by another test would still apply here; the key tap
        // test relies on N and left Ctrl.
        KeyBindings.ResetToDefaults();
        RaceFixture.StraightRoad(2000);
        var player = RaceFixture.Car<PlayerCarController>(0);
        RaceFixture.Manager(player);
        RaceFixture.Activate(player);
        player.StartRace();
        player.vehicleMovement.OnFallOutOfRoad = null; // the bare road has no surface; the car stays in the race
        return player;
    }

    [Theory, MemberData(nameof(FrameRates))]
    public void AReleaseShorterThanAStepEndsTheDragAndTheNextPressOverAButtonDoesNotSteer(int fps)
    {
        using var host = RaceFixture.NewHost(1f / fps);
        var p = RacingPlayer();
        // The right part of the screen stands for a button.
        Input.PointerOverUI = () => Input.mousePosition.X > 350f;
        // Rounds 0.1 s up to whole frames: 3 at 30 fps, 6 at 60, and 14.4 becomes 15 at 144.
        int hold = (int)MathF.Ceiling(0.1f * fps);
        for (int cycle = 0; cycle < 6; cycle++) // each cycle starts at another phase of frames against steps
        {
            host.PointerDown(new Vector2(270, 300));
            host.Step(hold);
            Assert.True(p.isTouchDrag);
            float target = p.vehicleMovement.targetLateralOffset;
            host.PointerUp();
            // This one frame is the whole gap between the two presses, about 7 ms at 144 fps.
            host.Step();
            host.PointerDown(new Vector2(420, 300));
            host.Step(hold);
            Assert.False(p.isTouchDrag);
            Assert.Equal(target, p.vehicleMovement.targetLateralOffset, 4);
            host.PointerUp();
            host.Step(hold + cycle);
        }
    }

    [Theory, MemberData(nameof(FrameRates))]
    public void AKeyTapShorterThanAFrameReachesTheNextStepOnce(int fps)
    {
        using var host = RaceFixture.NewHost(1f / fps);
        RacingPlayer();
        int nitro = 0, shield = 0;
        RaceHooks.HudButtonKey = (n, s) => { if (n) nitro++; if (s) shield++; };
        // The N and Ctrl taps lie 1 to 4 frames apart as phase grows. A lost tap would leave a
        // total below 4, a repeated one would push it above.
        for (int phase = 0; phase < 4; phase++)
        {
            host.TapKey(KeyCode.N);
            host.Step(1 + phase);
            host.TapKey(KeyCode.LeftControl);
            host.Step(4);
        }
        Assert.Equal(4, nitro);
        Assert.Equal(4, shield);
    }

    [Theory, MemberData(nameof(FrameRates))]
    public void AnEscTapShorterThanAFramePressesTheWayOut(int fps)
    {
        using var host = new HeadlessHost(1f / fps);
        var canvasObj = new SceneObject("Popup");
        canvasObj.AddComponent<Canvas>();
        var close = new SceneObject("BTN_Close", canvasObj.transform).AddComponent<Button>();
        int clicks = 0;
        close.onClick.AddListener(() => clicks++);
        new SceneObject("Back").AddComponent<BackKey>();
        host.Step();
        host.TapKey(KeyCode.Escape);
        host.Step();
        Assert.Equal(1, clicks);
        // Further frames without input must not replay the tap.
        host.Step(3);
        Assert.Equal(1, clicks);
    }
}
