/*
 * Feeds keys, pad and pointer input to a headless host and checks the DriveActions read from it.
 * Every test but the dead zone one goes through Step: the host runs a frame, StepReader reads the
 * devices in its FixedUpdate, and the test looks at the stored result. Steering eases and nitro
 * answers only to a fresh press, so a result depends on the steps before it.
 */
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Game.Controls;
using Xunit;

namespace Splinerush.Game.Tests.Controls;

/// <summary>Keys, stick and pointer turned into one step's actions.</summary>
public sealed class DriveActionTests : IDisposable
{
    /// <summary>
    /// A frame has to hold one physics step. With several, last would keep only the final read, and
    /// a nitro press seen in the first would be lost.
    /// </summary>
    readonly HeadlessHost host = new(0.02f);
    readonly StepReader reader;

    public DriveActionTests()
    {
        // Settings and bindings are shared by the whole process, so they are reset before each
        // test and again in Dispose; changes made elsewhere can't decide which keys work here.
        Settings.Reset(); KeyBindings.Load();
        reader = new SceneObject("reader").AddComponent<StepReader>();
    }

    public void Dispose() { host.Dispose(); Settings.Reset(); KeyBindings.Load(); }

    /// <summary>One frame of one physics step; the actions that step read.</summary>
    DriveActions Step()
    {
        host.Step();
        return reader.last;
    }

    sealed class StepReader : Component
    {
        readonly DeviceDriveActions actions = new();
        public DriveActions last;
        protected override void FixedUpdate() => last = actions.ReadStep(Time.fixedDeltaTime);
    }

    [Fact]
    public void SteerKeysEaseInAndOutAndLetGoToStraight()
    {
        host.KeyDown(KeyCode.RightArrow);
        var steps = new List<float>();
        // Twelve steps are enough for the easing to run its full course, so the last value must be
        // 1.
        for (int i = 0; i < 12; i++) steps.Add(Step().Steer);
        Assert.True(steps[0] > 0f && steps[0] < 0.05f, $"eases in: {steps[0]}");
        for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] >= steps[i - 1]);
        Assert.Equal(1f, steps[^1], 3);
        host.KeyUp(KeyCode.RightArrow);
        var back = new List<float>();
        for (int i = 0; i < 12; i++) back.Add(Step().Steer);
        Assert.True(back[0] > 0.95f, $"eases out: {back[0]}");
        Assert.Equal(0f, back[^1], 3);
        host.KeyDown(KeyCode.A);
        for (int i = 0; i < 12; i++) Step();
        Assert.Equal(-1f, Step().Steer, 3);
    }

    /// <summary>
    /// The range outside the dead zone of 0.2 is stretched back to the full one, so steering starts
    /// from zero at its edge: (0.6 - 0.2) / 0.8 = 0.5, and -1 stays -1.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(-1f, -1f)]
    public void TheStickHasADeadZone(float raw, float steer) => Assert.Equal(steer, DeviceDriveActions.StickAxis(raw), 4);

    [Theory]
    [InlineData(KeyCode.UpArrow)]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.Space)]
    public void ThrottleKeys(KeyCode key)
    {
        Assert.False(Step().Throttle);
        host.KeyDown(key);
        Assert.True(Step().Throttle);
    }

    [Fact]
    public void ThePadDrivesAndAnAbsentPadDoesNothing()
    {
        // Every control is pushed, but connected is false, so none of it may get through.
        host.Input.Pad = new GamepadState { connected = false, leftX = 1f, rightTrigger = 1f, buttons = GamepadButtons.X | GamepadButtons.A };
        var a = Step();
        Assert.False(a.Throttle); Assert.False(a.Nitro); Assert.Equal(0f, a.Steer);
        host.PadTrigger(1f);
        host.PadStick(-1f);
        host.PadDown(GamepadButtons.X);
        a = Step();
        Assert.True(a.Throttle); Assert.True(a.Nitro); Assert.True(a.Steer < 0f); Assert.True(a.SteerByKeys);
        Assert.False(Step().Nitro); // held, not pressed again
        // With the trigger released, only the A button can account for the throttle.
        host.PadTrigger(0f);
        host.PadDown(GamepadButtons.A);
        Assert.True(Step().Throttle);
        host.PlugPad(false); // pulled out mid-race
        a = Step();
        Assert.False(a.Throttle);
        // Steering eases back after the pad is gone, so it gets twelve steps to reach zero, while
        // the throttle had to drop at once.
        for (int i = 0; i < 12; i++) a = Step();
        Assert.Equal(0f, a.Steer, 3);
    }

    [Fact]
    public void WhicheverMovedLastSteers()
    {
        host.PointerDown(new Vector2(200, 300));
        // This step takes in the pointer's first place, so the move that follows counts as
        // movement from it.
        Step();
        host.PointerMove(new Vector2(220, 300));
        Assert.False(Step().SteerByKeys);
        host.KeyDown(KeyCode.D);
        Assert.True(Step().SteerByKeys);
        // D is still held here: the later movement takes over the steering, not the absence of
        // keys.
        host.PointerMove(new Vector2(240, 300));
        var a = Step();
        Assert.False(a.SteerByKeys);
        Assert.Equal(240f, a.PointerX);
    }
}
