using Splinerush.Engine;
using Splinerush.Game.Race;
using Splinerush.Game.Session;

namespace Splinerush.Game.Tests.Controls;

/// <summary>
/// A test driver that plays with the keyboard or the pad only: it asks the autopilot where the car should be
/// and steers there with ← / → (or the stick), holds the throttle and fires nitro when it is offered.
/// </summary>
sealed class KeyPilot : Component
{
    public PlayerCarController car;
    public HeadlessHost host;
    public bool usePad;
    /// <summary>Fire the nitro from 45 % of the race on, into the late-race bonus, instead of before it.</summary>
    public bool lateNitro;
    Autopilot brain;

    public static KeyPilot Attach(PlayerCarController car, HeadlessHost host, bool usePad)
    {
        var obj = new SceneObject("KeyPilot");
        var p = obj.AddComponent<KeyPilot>();
        (p.car, p.host, p.usePad) = (car, host, usePad);
        p.brain = obj.AddComponent<Autopilot>(); // no input of its own: only asked where to go
        p.brain.car = car;
        return p;
    }

    protected override void Update()
    {
        var gp = GamePlayController.IsInstanceExisting ? GamePlayController.Instance : null;
        if (gp == null || !gp.isRacing || gp.isPlayerCompleted) { Steer(0f); return; }
        var m = car.vehicleMovement;
        float diff = m.maxLateralOffset <= 0f ? 0f : brain.WantedNormalized(m) * m.maxLateralOffset - m.targetLateralOffset;
        Steer(Math.Abs(diff) < 0.35f ? 0f : Math.Clamp(diff / 1.5f, -1f, 1f));
        // Nitro early, one burst after another while the stock lasts, done before the late-race speed bonus (or late, when asked).
        bool fire = (lateNitro ? car.progressPercent > 0.45f : car.progressPercent > 0.08f && car.progressPercent < 0.4f) && !car.check_nitro && car.isAlive;
        if (usePad)
        {
            if (fire) host.PadDown(GamepadButtons.X);
            else host.PadUp(GamepadButtons.X);
        }
        else if (fire) host.TapKey(KeyCode.N);
    }

    void Steer(float s)
    {
        if (usePad)
        {
            host.Input.Pad.leftX = s;
            return;
        }
        host.Input.Keys.Remove(KeyCode.LeftArrow);
        host.Input.Keys.Remove(KeyCode.RightArrow);
        if (s > 0f) host.Input.Keys.Add(KeyCode.RightArrow);
        else if (s < 0f) host.Input.Keys.Add(KeyCode.LeftArrow);
    }
}
