/*
 * Checks that pointer and key events become a stable per-frame Input state. The tests feed events
 * into a HeadlessHost between steps, and probe components record what Input reports from inside
 * Update or FixedUpdate. An event shows up in the next stepped frame: presses and releases last
 * for exactly one frame, while held states last until the release.
 */
using System.Numerics;
using Xunit;

namespace Splinerush.Engine.Tests.Core;

public class InputTests
{
    /// <summary>
    /// Builds one string per frame from the active states, always in the same order, so a whole
    /// gesture can be compared as a list. A frame without input gives an empty string.
    /// </summary>
    class Probe : Component
    {
        public readonly List<string> frames = new();
        protected internal override void Update()
        {
            var parts = new List<string>();
            if (Input.GetMouseButtonDown(0)) parts.Add("down");
            if (Input.GetMouseButton(0)) parts.Add("held");
            if (Input.GetMouseButtonUp(0)) parts.Add("up");
            if (Input.touchCount > 0) parts.Add("touch:" + Input.GetTouch(0).phase);
            if (Input.GetKeyDown(KeyCode.Space)) parts.Add("space-down");
            if (Input.GetKey(KeyCode.Space)) parts.Add("space");
            if (Input.GetKeyUp(KeyCode.Space)) parts.Add("space-up");
            frames.Add(string.Join(" ", parts));
        }
    }

    [Fact]
    public void PressHoldMoveAndReleaseAcrossFrames()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p").AddComponent<Probe>();
        host.Step();
        // Sent between frames, so the press belongs to the step that follows.
        host.PointerDown(new Vector2(100, 200));
        host.Step();
        host.Step();
        host.PointerMove(new Vector2(130, 190));
        host.Step();
        Assert.Equal(new Vector2(130, 190), Input.mousePosition);
        // The delta is the move since the previous frame: 130 - 100 = 30 and 190 - 200 = -10.
        Assert.Equal(new Vector2(30, -10), Input.mouseDelta);
        Assert.Equal(new Vector2(30, -10), Input.GetTouch(0).deltaPosition);
        host.PointerUp();
        host.Step();
        host.Step();

        // On the release frame the touch is still present, in phase Ended, while the button no
        // longer counts as held. The frame after that has no touch at all, so index 0 is then out
        // of range.
        Assert.Equal(new[]
        {
            "",
            "down held touch:Began",
            "held touch:Stationary",
            "held touch:Moved",
            "up touch:Ended",
            "",
        }, p.frames);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        Assert.False(Input.GetMouseButton(1));
    }

    [Fact]
    public void TapIsOneDownAndOneUp()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p").AddComponent<Probe>();
        // Tap steps the host itself, one frame for the press and one for the release, so no Step
        // call is needed here.
        host.Tap(new Vector2(10, 10));
        Assert.Equal(new[] { "down held touch:Began", "up touch:Ended" }, p.frames);
    }

    [Fact]
    public void KeysReportPressHoldAndRelease()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("p").AddComponent<Probe>();
        // Keys holds what is down right now. The press and release notices come from comparing it
        // with the previous frame, so clearing the set counts as a release.
        host.Input.Keys.Add(KeyCode.Space);
        host.Step(2);
        host.Input.Keys.Clear();
        host.Step();
        Assert.Equal(new[] { "space-down space", "space", "space-up" }, p.frames);
    }

    [Fact]
    public void InputStaysFixedForTheWholeFrame()
    {
        using var host = new HeadlessHost(frameTime: 0.05f); // two physics steps a frame
        var seen = new List<bool>();
        var probe = new SceneObject("p").AddComponent<FixedProbe>();
        probe.onFixed = () => seen.Add(Input.GetMouseButtonDown(0));
        host.PointerDown(Vector2.Zero);
        host.Step();
        host.Step();
        // The entries fit a physics step of 0.02 s: 0.05 s runs two steps and leaves 0.01, then
        // 0.06 runs three. Both steps of the first frame see the press, and the second frame's
        // three do not.
        Assert.Equal(new[] { true, true, false, false, false }, seen);
    }

    class FixedProbe : Component
    {
        public Action onFixed;
        protected internal override void FixedUpdate() => onFixed?.Invoke();
    }

    [Fact]
    public void NewHostClearsInput()
    {
        // Input is reached through static members, so a pointer still down when the first host is
        // disposed would leak into the next one if a new host did not reset it.
        using (var first = new HeadlessHost()) { first.PointerDown(new Vector2(5, 5)); first.Step(); }
        using var host = new HeadlessHost();
        Assert.False(Input.GetMouseButton(0));
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.PointerOverUI());
    }
}
