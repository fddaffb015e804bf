using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Race;
using Splinerush.Game.Services;
using Splinerush.Game.Session;
using Splinerush.Game.Tests.Controls;
using Splinerush.Game.Tests.Session;

namespace Splinerush.Game.Tests.Runs;

/// <summary>
/// One whole race of the session, driven by the keyboard pilot from the start screen to the player's finish,
/// told as a line: every car's finish step and place, and a hash of every car's pose bits at every frame.
/// </summary>
static class ScriptedSessionRace
{
    public const string Prefix = "race ";

    public static string Run()
    {
        using var scope = new SessionScope();
        var host = scope.Host;
        RemoteConfigControl.time_load_startads = 1;
        var scene = GameScene.Build(withAds: false);
        UserData.current.level = 6; // a pack on a short road: cars touch from the first seconds
        if (!host.StepUntil(() => scene.controller.vehicleReady && !scene.loading.gameObject.ActiveSelf, 30f)) return "not ready";
        KeyPilot.Attach(scene.player, host, usePad: false);
        if (!host.StepUntil(() => scene.start.DailyBonusOpen, 2f)) return "no daily bonus";
        host.TapKey(KeyCode.Escape);
        if (!host.StepUntil(() => !scene.start.DailyBonusOpen, 2f)) return "daily bonus still open";
        host.Step(30);
        host.KeyDown(KeyCode.W);
        if (!host.StepUntil(() => scene.controller.isRacing, 2f)) return "no race";
        var cars = scene.controller.carActors;
        ulong hash = 14695981039346656037UL;
        int frames = 0;
        while (!scene.controller.isPlayerCompleted && frames < 180 * 60)
        {
            host.Step();
            frames++;
            foreach (var car in cars)
            {
                var t = car.transform;
                hash = Mix(hash, t.Position.X); hash = Mix(hash, t.Position.Y); hash = Mix(hash, t.Position.Z);
                hash = Mix(hash, t.Rotation.X); hash = Mix(hash, t.Rotation.Y); hash = Mix(hash, t.Rotation.Z); hash = Mix(hash, t.Rotation.W);
            }
        }
        var manager = CarActorManager.Instance;
        var finishes = string.Join(" ", cars.Select(c => $"{manager.FinishStepsOf(c)}@{c.rank}"));
        return $"{Prefix}frames {frames} finish steps@place {finishes} poses {hash:x16}";
    }

    static ulong Mix(ulong hash, float value)
    {
        uint bits = (uint)BitConverter.SingleToInt32Bits(value);
        for (int i = 0; i < 4; i++) { hash ^= (bits >> (8 * i)) & 0xff; hash *= 1099511628211UL; }
        return hash;
    }
}
