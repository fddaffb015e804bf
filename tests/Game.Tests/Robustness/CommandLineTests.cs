/*
 * Checks how the desktop program reads its options and how it recognises software rendering.
 * Options.Parse reports a bad value through its error output, which stays null when the values are
 * usable. The renderer test goes from the GL name to the quality preset that the automatic setting
 * picks.
 */
using Splinerush.Desktop;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>Unusable command-line values are refused with a reason (the program prints the usage and exits 2).</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each value fails in its own way: /dev/null exists but is no folder, a path cannot hold a NUL
    /// character, /tmp is a folder rather than an image file, and 99999999999 does not fit an int.
    /// The message has to begin with the option, so the user sees which one to correct.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "/dev/null")]
    [InlineData("--data-dir", "a\0b")]
    [InlineData("--data-dir", "--autoplay")]   // the folder was forgotten: no folder named "--autoplay"
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", "/tmp")]
    [InlineData("--size", "100000x100000")]
    [InlineData("--size", "99999999999x5")]
    [InlineData("--quality", "ultra")]
    [InlineData("--quality", "")]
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

    /// <summary>
    /// "LLVM" occurs in the llvmpipe name and in that of the AMD card, so that word alone cannot
    /// decide. An empty name counts as hardware and leads to the high preset.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    public void SoftwareRenderersAreToldByTheirGlName(string renderer, bool software)
    {
        Assert.Equal(software, Splinerush.Desktop.Rendering.SoftwareGl.IsSoftwareRenderer(renderer));
        // And software GL makes the automatic preset the low one.
        Assert.Equal(software ? Engine.Rendering.QualityPreset.Low : Engine.Rendering.QualityPreset.High,
            Engine.Rendering.QualityProfile.For(Engine.Rendering.QualityPreset.Auto, Splinerush.Desktop.Rendering.SoftwareGl.Detected(renderer == "" ? "none" : renderer)).Preset);
    }
}
