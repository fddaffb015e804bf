/*
 * Checks editing of key bindings by slot, both directly through KeyBindings and through the
 * controls list, and then the brake's effect on a car and on replay bytes. Settings and
 * KeyBindings are static, so each test starts on a temporary settings file and Dispose resets
 * both. Restart drops the state in memory and reloads the file, settings first and bindings
 * second; an assertion after it therefore proves that a change was saved, not just applied. The
 * brake test uses a seeded headless race instead of the menu scene.
 */
using Splinerush.Engine;
using Splinerush.Game.Controls;
using Splinerush.Game.Menus;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.RaceActors;
using Splinerush.Game.Tests.Session;
using Xunit;

namespace Splinerush.Game.Tests.Controls;

/// <summary>Any key of an action replaced or cleared, two actions swapped, everything back to the shipped keys; the brake.</summary>
public sealed class KeyRemapTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sr-remap-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Hides System.IO.File within this class, hence the full name where a test writes the file
    /// itself.
    /// </summary>
    string File => Path.Combine(folder, "settings.json");

    public KeyRemapTests() { Settings.Reset(); Settings.Load(File); KeyBindings.Load(); }

    public void Dispose()
    {
        Settings.Reset(); KeyBindings.Load();
        // Tests that never save leave no folder; the resulting DirectoryNotFoundException is an
        // IOException and is caught as well.
        try { Directory.Delete(folder, true); } catch (IOException) { /* a leftover temporary folder is harmless */ }
    }

    /// <summary>
    /// Returns a copy, so a result kept from before a swap or reset still shows the old keys
    /// afterwards.
    /// </summary>
    static KeyCode[] Keys(GameAction a) => KeyBindings.KeysOf(a).ToArray();

    /// <summary>What the settings file gives back at the next start.</summary>
    void Restart() { Settings.Reset(); Settings.Load(File); KeyBindings.Load(); }

    [Fact]
    public void TheBrakeIsDownOrSAndTheShieldMovedToE()
    {
        Assert.Equal(new[] { KeyCode.DownArrow, KeyCode.S }, Keys(GameAction.Brake));
        Assert.Equal(KeyCode.E, Keys(GameAction.Shield)[0]);
        Assert.Equal(GameAction.Brake, KeyBindings.ActionOf(KeyCode.S));
    }

    [Fact]
    public void AShieldRebindingStoredBeforeTheBrakeKeepsItsKeys()
    {
        Directory.CreateDirectory(folder);
        // S is also a shipped Brake key. The stored choice wins: Shield keeps S, and Brake is left
        // with the down arrow alone.
        System.IO.File.WriteAllText(File, "{\"input.key.Shield\": \"S,LeftControl\"}");
        Restart();
        Assert.Equal(new[] { KeyCode.S, KeyCode.LeftControl }, Keys(GameAction.Shield));
        Assert.Equal(new[] { KeyCode.DownArrow }, Keys(GameAction.Brake));
    }

    /// <summary>
    /// Slots count from 0. Slot 3 equals the number of shipped keys, so the key is appended. In the
    /// last row Space already sits in slot 2; it moves to slot 0 and the other two shift down, so
    /// no key appears twice.
    /// </summary>
    [Theory]
    // slot, key → the throttle's keys after (shipped: ↑ W Space)
    [InlineData(1, KeyCode.I, new[] { KeyCode.UpArrow, KeyCode.I, KeyCode.Space })]       // the second key replaced
    [InlineData(2, KeyCode.I, new[] { KeyCode.UpArrow, KeyCode.W, KeyCode.I })]           // the third
    [InlineData(3, KeyCode.I, new[] { KeyCode.UpArrow, KeyCode.W, KeyCode.Space, KeyCode.I })] // one past the last: added
    [InlineData(0, KeyCode.Space, new[] { KeyCode.Space, KeyCode.UpArrow, KeyCode.W })]  // its own key moves up
    public void AnyKeyOfAnActionCanBeReplacedAndIsKept(int slot, KeyCode key, KeyCode[] after)
    {
        // The refusal text doubles as the assertion message, so a failing row shows why the key
        // was turned down.
        Assert.True(KeyBindings.TryBind(GameAction.Throttle, key, out var refusal, slot), refusal);
        Assert.Equal(after, Keys(GameAction.Throttle));
        Restart();
        Assert.Equal(after, Keys(GameAction.Throttle));
    }

    [Fact]
    public void ASecondKeyTakenByAnotherActionIsRefusedAndSaysWhy()
    {
        // Slot 1 holds W, which must survive because S belongs to Brake.
        Assert.False(KeyBindings.TryBind(GameAction.Throttle, KeyCode.S, out var refusal, 1));
        Assert.Equal("S is already used by Brake", refusal);
        Assert.Equal(new[] { KeyCode.UpArrow, KeyCode.W, KeyCode.Space }, Keys(GameAction.Throttle));
    }

    [Fact]
    public void AnyKeyButTheLastCanBeCleared()
    {
        Assert.True(KeyBindings.TryClear(GameAction.Nitro, 1, out _));
        Assert.Equal(new[] { KeyCode.N, KeyCode.RightShift }, Keys(GameAction.Nitro));
        Assert.Null(KeyBindings.ActionOf(KeyCode.LeftShift));
        // Clearing closes the gap: N, L-Shift, R-Shift became N, R-Shift, and now R-Shift alone
        // moves to slot 0. The next clear of slot 0 therefore meets the last key and is refused.
        Assert.True(KeyBindings.TryClear(GameAction.Nitro, 0, out _));
        Assert.False(KeyBindings.TryClear(GameAction.Nitro, 0, out var refusal));
        Assert.Equal("Nitro needs at least one key", refusal);
        Assert.Equal(new[] { KeyCode.RightShift }, Keys(GameAction.Nitro));
        Restart();
        Assert.Equal(new[] { KeyCode.RightShift }, Keys(GameAction.Nitro));
        // Pause has one key, P, so slot 1 is one past its last and N is added there.
        Assert.True(KeyBindings.TryBind(GameAction.Pause, KeyCode.N, out _, 1));   // a cleared key is free again
    }

    [Fact]
    public void TwoActionsSwapTheirKeysAndResetPutsBackTheShippedOnes()
    {
        // Taken before any change, these are the shipped keys; they serve as the expected values
        // for both the swap and the reset.
        var nitro = Keys(GameAction.Nitro);
        var shield = Keys(GameAction.Shield);
        KeyBindings.Swap(GameAction.Nitro, GameAction.Shield);
        Assert.Equal(shield, Keys(GameAction.Nitro));
        Assert.Equal(nitro, Keys(GameAction.Shield));
        Restart();
        Assert.Equal(shield, Keys(GameAction.Nitro));
        // Gives Pause a second key, so the reset also has to undo a change in an action outside
        // the swap.
        KeyBindings.TryBind(GameAction.Pause, KeyCode.O, out _, 1);
        KeyBindings.RestoreDefaults();
        Restart();
        Assert.Equal(nitro, Keys(GameAction.Nitro));
        Assert.Equal(shield, Keys(GameAction.Shield));
        Assert.Equal(new[] { KeyCode.P }, Keys(GameAction.Pause));
    }

    [Fact]
    public void TheControlsListReachesASecondKeyClearsSwapsAndResets()
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        host.Step(2);
        scene.start.settingView.Open();
        var view = scene.start.settingView.GetComponentInChildren<KeyBindingsView>(true);
        view.Open();
        host.Step();
        // A tap only queues the key; the frame that follows reads it.
        void Press(KeyCode k) { host.TapKey(k); host.Step(); }
        string Text(GameAction a) => view.keyTexts[(int)a].text;

        // Pressed twice: the throttle's second key.
        view.Listen(GameAction.Throttle);
        view.Listen(GameAction.Throttle);
        Assert.Equal("Throttle, key 2: press a key (Esc keeps it)", view.MessageText);
        host.Step();
        Press(KeyCode.I);
        Assert.Equal("↑  I  Space", Text(GameAction.Throttle));

        // CLEAR takes the awaited key off; the last key stays, with the reason.
        view.Listen(GameAction.Pause);
        // P is the only key of Pause, so this clear is refused, whereas Brake below can give up S
        // and keep the down arrow.
        view.ClearKey();
        Assert.Equal("Pause needs at least one key", view.MessageText);
        Assert.Equal(KeyBindingsView.Refused, view.message.color);
        view.Listen(GameAction.Brake);
        view.Listen(GameAction.Brake);
        view.ClearKey();
        Assert.Equal("↓", Text(GameAction.Brake));

        // SWAP, then the other action.
        view.Listen(GameAction.Nitro);
        // Nitro is the awaited action here, so it becomes one side of the swap. The next Listen
        // then picks the partner instead of waiting for a key.
        view.SwapKeys();
        Assert.Equal("Swap Nitro with: choose an action", view.MessageText);
        view.Listen(GameAction.Shield);
        Assert.Equal("Nitro and Shield swapped their keys", view.MessageText);
        Assert.Equal("E  L-Ctrl  R-Ctrl", Text(GameAction.Nitro));
        Assert.False(KeyBindingsView.IsListening);

        view.ResetKeys();
        Assert.Equal("↑  W  Space", Text(GameAction.Throttle));
        Assert.Equal("↓  S", Text(GameAction.Brake));
        Assert.Equal("N  L-Shift  R-Shift", Text(GameAction.Nitro));
        Assert.Equal("Every key is back to its default", view.MessageText);
    }

    [Fact]
    public void TheBrakeSlowsTheCarAndARaceWithItReplaysStepForStep()
    {
        using var host = RaceFixture.NewHost(0.02f);
        // A fixed seed makes the random draws the same on each run, so the speed limits below are
        // tested against the same race.
        Rng.Seed(3);
        var race = HeadlessRace.Build(host.Input, 0);
        host.Step(5);
        race.Start();
        host.StepSeconds(6f);
        var m = race.player.vehicleMovement;
        float fast = m.surfaceSpeed;
        Assert.True(fast > 20f, $"{fast} m/s");
        // Replaces the car's source of actions, so from here on the brake is held and the throttle
        // released.
        race.player.actionSource = new HeldBrake();
        host.StepSeconds(1.5f);
        Assert.True(m.surfaceSpeed < fast * 0.5f, $"{fast} → {m.surfaceSpeed} m/s");
        Assert.True(race.player.isAlive);

        // One step sets brake and throttle together and the other throttle alone, so the round
        // trip must keep the two flags apart, step by step.
        var replay = new RaceReplay { steps = new[] { new DriveActions { Brake = true, Throttle = true }, new DriveActions { Throttle = true } } };
        var back = RaceReplay.FromBytes(replay.ToBytes(), 10, out var problem);
        Assert.Null(problem);
        Assert.Equal(replay.steps, back.steps);
        // A run without the brake is written as before, so older readers still read it.
        var plain = new RaceReplay { steps = new[] { new DriveActions { Throttle = true } } };
        // Reads the two bytes at offset 4 of the unpacked data; with no brake in any step they
        // must hold 1.
        Assert.Equal(1, BitConverter.ToUInt16(Unzip(plain.ToBytes()), 4));
    }

    /// <summary>
    /// Ignores the step length and returns the same actions at each step: brake on, all else at its
    /// default.
    /// </summary>
    sealed class HeldBrake : IDriveActionSource
    {
        public DriveActions ReadStep(float stepLength) => new() { Brake = true };
    }

    static byte[] Unzip(byte[] packed)
    {
        // The replay bytes are gzip-compressed, so offsets into them mean something only after
        // unpacking.
        using var gz = new System.IO.Compression.GZipStream(new MemoryStream(packed), System.IO.Compression.CompressionMode.Decompress);
        using var into = new MemoryStream();
        gz.CopyTo(into);
        return into.ToArray();
    }
}
