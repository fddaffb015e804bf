/*
 * Checks how key bindings are stored in the settings file, read back and protected against
 * clashes. Settings and KeyBindings hold static state, so the constructor points them at a
 * temporary file of this test's own and Dispose resets both. Bindings are read out of the loaded
 * settings, which is why Settings.Load comes before KeyBindings.Load wherever a file is read.
 */
using Splinerush.Engine;
using Splinerush.Game.Controls;
using Xunit;

namespace Splinerush.Game.Tests.Controls;

public sealed class KeyBindingTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sr-keys-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This property hides System.IO.File inside the class, so the tests write the framework type's
    /// name in full.
    /// </summary>
    string File => Path.Combine(folder, "settings.json");

    public KeyBindingTests() { Settings.Reset(); Settings.Load(File); KeyBindings.Load(); }

    public void Dispose()
    {
        Settings.Reset(); KeyBindings.Load();
        // A test that saved nothing has no folder to delete; the DirectoryNotFoundException is an
        // IOException and is swallowed here too.
        try { Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
    }

    [Fact]
    public void ABindingIsSavedWithTheSettingsAndReadAtStart()
    {
        Assert.True(KeyBindings.TryBind(GameAction.Nitro, KeyCode.J, out _));
        Assert.Equal(KeyCode.J, KeyBindings.KeysOf(GameAction.Nitro)[0]);
        Assert.Null(KeyBindings.ActionOf(KeyCode.N));
        // Without the file the shipped N returns, so the J read after the next load can only have
        // come from disk.
        Settings.Reset(); KeyBindings.Load();
        Assert.Equal(KeyCode.N, KeyBindings.KeysOf(GameAction.Nitro)[0]);
        Settings.Load(File); KeyBindings.Load();
        Assert.Equal(KeyCode.J, KeyBindings.KeysOf(GameAction.Nitro)[0]);
        Assert.Equal(GameAction.Nitro, KeyBindings.ActionOf(KeyCode.J));
    }

    [Theory]
    [InlineData(GameAction.Nitro, KeyCode.W, "W is already used by Throttle")]
    [InlineData(GameAction.Throttle, KeyCode.Escape, "Esc is kept for the game")]
    [InlineData(GameAction.Pause, KeyCode.LeftArrow, "← is already used by Steer left")]
    [InlineData(GameAction.Throttle, KeyCode.Tab, "Tab is kept for the game")]
    public void AConflictIsRefusedWithAMessage(GameAction action, KeyCode key, string message)
    {
        // ToArray takes a copy, so the comparison below is against the keys as they were before
        // the attempt.
        var before = KeyBindings.KeysOf(action).ToArray();
        Assert.False(KeyBindings.TryBind(action, key, out var refusal));
        Assert.Equal(message, refusal);
        Assert.Equal(before, KeyBindings.KeysOf(action));
        // Neither the constructor nor a refused binding writes the file.
        Assert.False(System.IO.File.Exists(File));
    }

    [Fact]
    public void AHandEditedFileWithClashesOrNonsenseKeepsEveryKeyOnOneAction()
    {
        Directory.CreateDirectory(folder);
        System.IO.File.WriteAllText(File, "{\"input.key.Throttle\": \"N,Escape\", \"input.key.Shield\": \"banana\"}");
        Settings.Load(File); KeyBindings.Load();
        // Escape is dropped from the stored pair, and N goes to Throttle although Nitro ships with
        // it. "banana" names no key, so Shield still has its shipped E.
        Assert.Equal(new[] { KeyCode.N }, KeyBindings.KeysOf(GameAction.Throttle));
        Assert.DoesNotContain(KeyCode.N, KeyBindings.KeysOf(GameAction.Nitro));
        Assert.Contains(KeyCode.E, KeyBindings.KeysOf(GameAction.Shield));
        var all = KeyBindings.Actions.SelectMany(a => KeyBindings.KeysOf(a)).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void KeyNamesReadInAnyCaseAndTabIsNeverBound()
    {
        Directory.CreateDirectory(folder);
        // Covers lower case, a space after the comma, and a reserved key beside a valid one:
        // "TAB,p" leaves only P.
        System.IO.File.WriteAllText(File, "{\"input.key.Nitro\": \"j, leftshift\", \"input.key.Pause\": \"TAB,p\", \"input.key.Shield\": \"return\"}");
        Settings.Load(File); KeyBindings.Load();
        Assert.Equal(new[] { KeyCode.J, KeyCode.LeftShift }, KeyBindings.KeysOf(GameAction.Nitro));
        Assert.Equal(new[] { KeyCode.P }, KeyBindings.KeysOf(GameAction.Pause));
        Assert.Equal(new[] { KeyCode.Return }, KeyBindings.KeysOf(GameAction.Shield));
    }
}
