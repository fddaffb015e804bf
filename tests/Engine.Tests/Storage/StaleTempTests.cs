/*
 * Checks that opening a PreferencesStore deletes a temporary file left beside it by a save that
 * was killed, while the finished file keeps its values.
 */
using Splinerush.Engine.Storage;
using Xunit;

namespace Splinerush.Engine.Tests.Storage;

public class StaleTempTests
{
    [Fact]
    public void TemporariesOfKilledSavesAreRemovedAndTheFileKept()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sr-tmp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            var first = new PreferencesStore(path);
            first.SetInt("level", 4);
            first.Save();
            // The leftover shares the store's path plus a .tmp- suffix, which ties it to this
            // file.
            File.WriteAllText(path + ".tmp-999999", "{ half written");
            var again = new PreferencesStore(path);
            Assert.Equal(4, again.GetInt("level"));
            Assert.False(File.Exists(path + ".tmp-999999"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
