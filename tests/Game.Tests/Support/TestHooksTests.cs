/*
 * Sets the static test hooks to unusual values, shows through the code that uses them that they
 * took effect, then checks that Reset restores normal behaviour.
 */
using Splinerush.Engine.Storage;
using Splinerush.Game.Data;
using Splinerush.Game.Support;
using Xunit;

namespace Splinerush.Game.Tests.Support;

public class TestHooksTests
{
    [Fact]
    public void ResetPutsEverySeamBack()
    {
        var dir = Directory.CreateTempSubdirectory("hooks").FullName;
        try
        {
            var fixedDay = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
            TestHooks.UtcNow = () => fixedDay;
            TestHooks.DevTools = true;
            TestHooks.SaveQuietSeconds = 0f;
            TestHooks.ReadText = _ => throw new UnauthorizedAccessException("denied");
            TestHooks.BeforeRename = _ => throw new IOException("power cut");
            Assert.Equal(fixedDay, TimeText.Now);
            Assert.True(DevTools.Enabled);
            // The hook throws before the rename, and the write lets that exception through to its
            // caller.
            Assert.Throws<IOException>(() => AtomicFile.WriteAllText(Path.Combine(dir, "a.txt"), "a"));

            TestHooks.Reset();

            Assert.NotEqual(fixedDay, TimeText.Now);
            Assert.False(DevTools.Enabled);
            Assert.Null(TestHooks.SaveQuietSeconds);
            var file = Path.Combine(dir, "b.txt");
            // Writing proves the rename hook is gone, and reading the text back proves the same of
            // the read hook.
            AtomicFile.WriteAllText(file, "b");
            Assert.Equal("b", TestHooks.ReadText(file));
        }
        finally
        {
            // The hooks are static, so a failed assertion must not leave them set for other tests.
            TestHooks.Reset();
            Directory.Delete(dir, true);
        }
    }
}
