/*
 * Plays the wobble on a plain rectangle in a headless host and samples its angle after each step.
 * Every sample must stay within the widget's own limit, and the swing must pass 3 degrees both
 * ways.
 */
using Splinerush.Engine;
using Splinerush.Engine.UI;
using Splinerush.Game.Menus.Widgets;
using Xunit;

namespace Splinerush.Game.Tests.Menus;

/// <summary>The chest's rattle turns it side to side about its pivot, then leaves it upright.</summary>
public sealed class WobbleTests
{
    [Fact]
    public void TheRattleSwingsBothWaysWithinItsReachAndEndsUpright()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas("C");
        var chest = Ui.At("chest", canvas, new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 200));
        var wobble = chest.gameObject.AddComponent<UiWobble>();
        host.Step();
        wobble.Play();
        float min = 0f, max = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            float a = UiTurn.DegreesOf(chest.transform.LocalRotation);
            min = MathF.Min(min, a); max = MathF.Max(max, a);
            Assert.InRange(a, -wobble.degrees - 0.01f, wobble.degrees + 0.01f);
        }
        Assert.True(min < -3f && max > 3f, $"swung {min}..{max}");
        // Waiting the full length again on top of the 40 steps makes sure the motion is over,
        // whatever its duration is set to.
        host.StepSeconds(wobble.seconds);
        Assert.Equal(0f, UiTurn.DegreesOf(chest.transform.LocalRotation), 3);
        Assert.Equal(0f, chest.CanvasTurn.degrees, 3);
    }
}
