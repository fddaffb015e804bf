/*
 * Checks textures whose pixels are painted by a callback on first read. The callback runs once,
 * raises the version, and makes readers on other threads wait until it has finished.
 */
using Splinerush.Engine;
using Splinerush.Engine.Rendering;
using Xunit;

namespace Splinerush.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void APictureMadeForFirstUseIsPaintedOnceWhenItsPixelsAreFirstRead()
    {
        int painted = 0;
        var tex = Texture2D.PaintedOnFirstUse(4, 2, "Lazy", t => { painted++; t.SetPixel(1, 1, Color.red); t.Apply(); });
        Assert.Equal(0, painted);
        Assert.True(tex.PaintPending);
        // Reading the version must not start the painting, or the later comparison would find no
        // increase.
        int version = tex.Version;

        Assert.Equal(Color.red, tex.GetPixel(1, 1));
        Assert.Equal(1, painted);
        Assert.False(tex.PaintPending);
        Assert.True(tex.Version > version, "a host that uploaded before sees it changed");
        _ = tex.pixels;
        Assert.Equal(1, painted);
    }

    [Fact]
    public void ReadersOnOtherThreadsWaitForThePainting()
    {
        var started = new ManualResetEventSlim();
        var tex = Texture2D.PaintedOnFirstUse(64, 64, "Slow", t =>
        {
            started.Set();
            Thread.Sleep(50);
            t.Fill(Color.white);
        });
        var painter = Task.Run(() => tex.pixels);
        // Waits until the painter is inside the callback; the sleep there holds it while this
        // thread asks for the same pixels.
        started.Wait();
        Assert.Equal(255, tex.pixels[^1]); // the last byte is painted by the time this thread gets the pixels
        Join(painter);
    }

    // The painter thread must end before the test does.
    static void Join(Task thread) => thread.Wait();
}
