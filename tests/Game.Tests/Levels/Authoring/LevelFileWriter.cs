using Splinerush.Game.Levels;
using Splinerush.Game.Trial;
using Xunit;

namespace Splinerush.Game.Tests.Levels.Authoring;

/// <summary>
/// The level files are written from <see cref="LevelDesigns"/>. Run with SPLINERUSH_WRITE_LEVELS=1 to
/// write them into src/Game/content/levels; otherwise this checks that the committed files are current.
/// </summary>
public class LevelFileWriter
{
    public static string SourceFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Splinerush.sln"))) dir = dir.Parent;
        return dir == null ? null : Path.Combine(dir.FullName, "src", "Game", "content", "levels");
    }

    public static IEnumerable<(string file, string json)> Generate()
    {
        int seed = 11;
        var folder = SourceFolder();
        foreach (var (file, design) in LevelDesigns.All)
        {
            var level = LevelComposer.Compose(design(), seed++);
            // Medal times are measured (bench -- medals), not designed: they stay as the committed file has them.
            level.medals = folder != null ? CommittedMedals(Path.Combine(folder, file)) : null;
            yield return (file, LevelJson.Write(level) + "\n");
        }
    }

    static LevelMedals CommittedMedals(string path)
    {
        try { return File.Exists(path) ? LevelJson.Parse(File.ReadAllBytes(path)).medals : null; }
        catch (LevelLoadException) { return null; }
    }

    public static string Catalogue() => System.Text.Json.JsonSerializer.Serialize(new LevelCatalogue.Listing { levels = LevelDesigns.All.Select(d => d.file).ToList() }, LevelJson.Options) + "\n";

    [Fact]
    public void CommittedLevelFilesAreWrittenFromTheDesigns()
    {
        var folder = SourceFolder();
        if (folder == null) return; // not run from a source tree
        bool write = Environment.GetEnvironmentVariable("SPLINERUSH_WRITE_LEVELS") == "1";
        if (write)
        {
            Directory.CreateDirectory(folder);
            foreach (var (file, json) in Generate()) File.WriteAllText(Path.Combine(folder, file), json);
            File.WriteAllText(Path.Combine(folder, LevelCatalogue.CatalogueFile), Catalogue());
            return;
        }
        foreach (var (file, json) in Generate())
            Assert.True(File.Exists(Path.Combine(folder, file)) && File.ReadAllText(Path.Combine(folder, file)) == json,
                $"{file} differs from its design: run the tests with SPLINERUSH_WRITE_LEVELS=1");
        Assert.Equal(Catalogue(), File.ReadAllText(Path.Combine(folder, LevelCatalogue.CatalogueFile)));
    }
}
