/*
 * Runs the share-code commands in process, through the same option parsing as a command line, and
 * checks exit code, standard output and standard error. Run captures the two output streams, and
 * Check adds a replaced standard input for --check-code. Imports go into a temporary data folder,
 * so a test can tell from the missing levels folder that a refused code left nothing behind.
 */
using Splinerush.Desktop;
using Splinerush.Game.Levels;
using Xunit;

namespace Splinerush.Game.Tests.Robustness;

/// <summary>--export-code and --import-code: a level out to a line of text and back into the data folder, or exit 2 with a reason and nothing kept.</summary>
public sealed class ShareCodeCommandTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sr-codes-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A test whose import is refused may never create the folder, so its absence is expected here.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { /* a leftover temporary folder is harmless */ } }

    /// <summary>
    /// The console writers belong to the whole process, so they are put back in the finally block
    /// even when the command throws. A parsing error fails the assertion first, which means a
    /// returned exit code comes from the command itself.
    /// </summary>
    static (int rc, string output, string errors) Run(params string[] args)
    {
        var o = Options.Parse(args, out var error);
        Assert.Null(error);
        var (stdout, stderr) = (Console.Out, Console.Error);
        var (outText, errText) = (new StringWriter(), new StringWriter());
        Console.SetOut(outText); Console.SetError(errText);
        // Tuple parts are evaluated from left to right: the command has to run before the two
        // texts are read, or they would be empty.
        try { return (ShareCodeCommand.Run(o), outText.ToString().Trim(), errText.ToString().Trim()); }
        finally { Console.SetOut(stdout); Console.SetError(stderr); }
    }

    [Fact]
    public void ALevelGoesOutAsACodeAndComesBackAsAFile()
    {
        string file = Path.Combine(LevelCatalogue.DefaultFolder, "05-snow-saws.json");
        var (rc, code, _) = Run("--export-code", file);
        Assert.Equal(0, rc);
        Assert.StartsWith(LevelShareCode.Prefix, code);
        // On success the import prints the path of the file it wrote, which the next assertions
        // use.
        var (rc2, path, _) = Run("--data-dir", folder, "--import-code", code);
        Assert.Equal(0, rc2);
        Assert.Equal(Path.Combine(folder, "levels"), Path.GetDirectoryName(path));
        // Both files are parsed and written again before comparing, so a difference in layout does
        // not count, only one in content.
        Assert.Equal(LevelJson.Write(LevelJson.Parse(File.ReadAllBytes(file))), LevelJson.Write(LevelJson.Parse(File.ReadAllBytes(path))));
    }

    [Fact]
    public void ABadCodeExitsTwoWithItsReasonAndKeepsNothing()
    {
        var (rc, output, errors) = Run("--data-dir", folder, "--import-code", "SR1-AAAA.00000000");
        Assert.Equal(2, rc);
        Assert.Equal("", output);
        Assert.Contains("checksum", errors);
        Assert.False(Directory.Exists(Path.Combine(folder, "levels")));
    }

    [Fact]
    public void AValidatedLevelTravelsWithItsRunAndAFalseClaimKeepsNothing()
    {
        var (level, run) = Splinerush.Game.Tests.Levels.LevelValidationTests.validated.Value;
        var (rc, path, _) = Run("--data-dir", folder, "--import-code", LevelShareCode.Export(level, run));
        Assert.Equal(0, rc);
        Assert.True(File.Exists(MyLevelStore.RunPathOf(path)));
        // Out again from the levels folder: the run goes with it, and the game's own check believes it.
        var (rc2, code, _) = Run("--export-code", path);
        Assert.Equal(0, rc2);
        Assert.True(LevelShareCode.TryImport(code, out _, out var carried, out _));
        Assert.Equal(run.authorMs, carried.authorMs);
        Assert.Equal((0, $"validated {run.authorMs}"), Check(code));

        // Seed, replay and course hash are the real ones and only the time is false, 2000 ms less
        // than the run takes. The refusal therefore has to come from comparing the claim with the
        // run.
        var lie = new LevelValidation { seed = run.seed, replay = run.replay, authorMs = run.authorMs - 2000, courseHash = run.courseHash };
        string other = Path.Combine(folder, "other");
        var (rc3, output, errors) = Run("--data-dir", other, "--import-code", LevelShareCode.Export(level, lie));
        Assert.Equal(2, rc3);
        Assert.Equal("", output);
        Assert.Contains("does not finish in the claimed", errors);
        Assert.False(Directory.Exists(Path.Combine(other, "levels")));
        var (rc4, verdict) = Check(LevelShareCode.Export(level, lie));
        Assert.Equal(2, rc4);
        Assert.StartsWith("refused: the validating run does not finish", verdict);
        // A code without a run is valid and gives "none" with exit 0, while an empty input is
        // refused with exit 2.
        Assert.Equal((0, "none"), Check(LevelShareCode.Export(level)));
        Assert.Equal((2, "refused: the code is empty"), Check(""));
    }

    /// <summary>
    /// The code is passed on standard input, not as an argument. Run nests inside and swaps only
    /// the output streams, so each method restores what it replaced.
    /// </summary>
    static (int rc, string verdict) Check(string code)
    {
        var stdin = Console.In;
        Console.SetIn(new StringReader(code));
        try { var (rc, output, _) = Run("--check-code"); return (rc, output); }
        finally { Console.SetIn(stdin); }
    }

    [Fact]
    public void AFileThatIsNoLevelExitsTwo()
    {
        Directory.CreateDirectory(folder);
        string junk = Path.Combine(folder, "junk.json");
        // This is well-formed JSON with a number under "splines", so it is refused as a level and
        // not for its syntax.
        File.WriteAllText(junk, "{ \"splines\": 3 }");
        var (rc, _, errors) = Run("--export-code", junk);
        Assert.Equal(2, rc);
        Assert.Contains("can't be shared", errors);
    }
}
