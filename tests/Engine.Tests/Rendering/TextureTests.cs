/*
 * Checks textures whose pixels are painted by a callback at the first read instead of at creation.
 * Reading pixels or GetPixel runs the painter, PaintPending tells whether that is still to come,
 * and Version tells a host that its upload is out of date. The tests cover a single painting,
 * readers on two threads, and painters that throw once or at every attempt.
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
        int version = tex.Version;

        // The painter calls SetPixel and Apply on the same texture, so those calls must not start
        // the painting a second time.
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
        int version = tex.Version;
        var painter = Task.Run(() => tex.pixels);
        // Waits until the painter is inside its callback, so the read below falls in the middle of
        // the painting.
        started.Wait();
        Assert.Equal(255, tex.pixels[^1]); // the last byte is painted by the time this thread gets the pixels
        Assert.True(tex.Version > version, "the pixels came before the version said they changed");
        Join(painter);
    }

    [Fact]
    public void APainterThatThrowsIsTriedAgainOnTheNextRead()
    {
        int calls = 0;
        var tex = Texture2D.PaintedOnFirstUse(2, 2, "Flaky", t =>
        {
            t.SetPixel(0, 0, Color.red);
            if (++calls == 1) throw new InvalidOperationException("not yet");
            t.SetPixel(1, 1, Color.white);
        });
        // The exception reaches the reader, and the half-drawn texture stays pending, so the next
        // read runs the painter again from its start.
        Assert.Throws<InvalidOperationException>(() => tex.pixels);
        Assert.True(tex.PaintPending);
        Assert.Equal(Color.white, tex.GetPixel(1, 1));
        Assert.Equal(2, calls);
        Assert.False(tex.PaintPending);
    }

    [Fact]
    public void APainterThatAlwaysThrowsGivesUpBlankAndSaysSo()
    {
        Log.ClearRecent();
        int calls = 0;
        var tex = Texture2D.PaintedOnFirstUse(2, 2, "Broken", t => { t.SetPixel(0, 0, Color.red); calls++; throw new InvalidOperationException("broken"); });
        // Each of the allowed attempts throws to its reader. After the last one, reads return
        // blank pixels without calling the painter, so calls stays at PaintAttempts.
        for (int i = 0; i < Texture2D.PaintAttempts; i++) Assert.Throws<InvalidOperationException>(() => tex.pixels);
        Assert.Equal(new Color(0, 0, 0, 0), tex.GetPixel(0, 0)); // wiped, not half drawn
        _ = tex.pixels;
        Assert.Equal(Texture2D.PaintAttempts, calls);
        Assert.True(Log.Contains("Texture 'Broken' could not be painted"));
    }

    // The painter thread must end before the test does.
    static void Join(Task thread) => thread.Wait();
}
