/*
 * Checks that Options.Parse reports an unusable value through an error that starts with the
 * option's name, and leaves the error null when all values are usable.
 */
using Splinerush.Desktop;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>Unusable command-line values are refused with a reason (the program prints the usage and exits 2).</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Among the cases, /dev/null is no directory, /tmp is a directory where an image file is
    /// wanted, and 99999999999 does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "/dev/null")]
    [InlineData("--data-dir", "a\0b")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", "/tmp")]
    [InlineData("--size", "100000x100000")]
    [InlineData("--size", "99999999999x5")]
    public void AnUnusableValueIsRefused(string option, string value)
    {
        Options.Parse(new[] { option, value }, out var error);
        Assert.NotNull(error);
        Assert.StartsWith(option, error);
    }

    [Fact]
    public void UsableValuesPass()
    {
        var o = Options.Parse(new[] { "--data-dir", Path.GetTempPath(), "--screenshot", "/tmp/sr-shot.png", "--size", "540x960" }, out var error);
        Assert.Null(error);
        Assert.True(o.SizeGiven);
    }
}
