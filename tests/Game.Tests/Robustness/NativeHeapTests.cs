/*
 * Checks through a weak reference that trimming the native heap after a level change does not keep
 * that level in memory.
 */
using System.Runtime.CompilerServices;
using Splinerush.Desktop.Rendering;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

public class NativeHeapTests
{
    /// <summary>
    /// Kept out of line so that no local of the test method still refers to the level during
    /// collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference TrimFor()
    {
        var level = new object();
        NativeHeap.AfterLevelChange(level);
        NativeHeap.AfterLevelChange(level); // the same level again: nothing to do
        return new WeakReference(level);
    }

    [Fact]
    public void TheLevelLastTrimmedForIsNotKeptAlive()
    {
        var left = TrimFor();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(left.IsAlive, "the heap trim kept the left level alive");
    }
}
