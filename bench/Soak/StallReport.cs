/*
 * Writes a snapshot of the running session as indented text, for a level that did not end in time.
 * Print goes from the general to the particular and leaves out what does not exist: without a
 * session it stops after the clock line, and without a car it goes straight on to the log.
 */
using Splinerush.Engine;
using Splinerush.Game.Data;
using Splinerush.Game.Session;

namespace Splinerush.Bench.Soak;

/// <summary>What the session was doing when a level did not finish: its flags, the open screens, the player's car, the last log lines.</summary>
static class StallReport
{
    public static void Print(TextWriter o)
    {
        var gp = GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;
        o.WriteLine($"  game time {Time.time:0.0} s, level {UserData.current.level}, time scale {Time.timeScale}");
        if (gp == null) { o.WriteLine("  no session"); return; }
        o.WriteLine($"  session: racing {gp.isRacing}, player finished {gp.isPlayerCompleted}, grid ready {gp.vehicleReady}, match {gp.isMultiPlayer}, level {gp.levelRoadMap?.gameObject.name ?? "none"}");
        var open = new List<string>();
        // Accepts null, so a screen that was never created is simply not listed.
        void Note(string name, Component view) { if (view != null && view.gameObject.activeInHierarchy) open.Add(name); }
        Note("start", gp.startView); Note("race HUD", gp.playView); Note("results", gp.levelCompletedView);
        Note("match results", gp.multiPlayerCompleteView); Note("gift", gp.giftItem); Note("chest", gp.rewardchest);
        Note("upgrade", gp.upgradeView); Note("garage", gp.garageView); Note("loading", gp.loadingView);
        o.WriteLine("  open: " + (open.Count > 0 ? string.Join(", ", open) : "nothing"));
        var car = gp.playerCar;
        if (car != null)
        {
            var m = car.vehicleMovement;
            var p = car.transform.Position;
            // A car without a Body is reported with speed 0.0.
            o.WriteLine($"  player car: alive {car.isAlive}, in control {car.canControl}, finished {car.isRaceCompleted}, on its wheels {car.wheelVehicle.IsGrounded()}, " +
                        $"progress {car.Progress:0.0} of {gp.endRoadPoint.progress:0.0} m, lateral {m.currentLateralOffset:0.00} (band {m.maxLateralOffset:0.00}), " +
                        $"speed {car.Body?.velocity.Length() ?? 0f:0.0} m/s, at ({p.X:0.0} {p.Y:0.0} {p.Z:0.0}), rank {car.rank}");
        }
        var recent = Log.Recent();
        o.WriteLine("  last log lines:");
        // Keeps the last eight lines: 50 lines skip 42, while with 5 the difference is negative
        // and Math.Max makes it 0, so all five are printed.
        foreach (var line in recent.Skip(Math.Max(0, recent.Length - 8))) o.WriteLine("    " + line);
    }
}
