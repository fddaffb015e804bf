using Splinerush.Game.Platform;
using Xunit;

namespace Splinerush.Game.Tests.Garage;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://store.example.com/apps/splinerush", true)]
    [InlineData("http://example.com/a?b=c&d=e", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/x", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/a\"; rm -rf ~", false)]
    [InlineData("https://user:secret@example.com/", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    public void OnlyPlainWebAddressesPass(string url, bool safe) => Assert.Equal(safe, UrlOpener.IsSafe(url, out _));

    [Fact]
    public void TheAddressIsOneArgumentAndNoShellIsUsed()
    {
        var info = UrlOpener.StartInfoFor("https://example.com/x?a=1&b=2");
        Assert.False(info.UseShellExecute);
        Assert.Equal("https://example.com/x?a=1&b=2", info.ArgumentList[^1]);
        Assert.True(string.IsNullOrEmpty(info.Arguments));
    }

    [Fact]
    public void ARefusedAddressIsNeverLaunched()
    {
        var before = UrlOpener.Launch;
        int launched = 0;
        UrlOpener.Launch = _ => { launched++; return true; };
        try
        {
            Assert.False(UrlOpener.Open("file:///etc/passwd"));
            Assert.True(UrlOpener.Open("https://example.com/"));
            Assert.Equal(1, launched);
        }
        finally { UrlOpener.Launch = before; }
    }
}
