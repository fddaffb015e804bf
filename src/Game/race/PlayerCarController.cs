using System.Collections;
using System.Numerics;
using Splinerush.Engine;
using Splinerush.Engine.Physics;
using Splinerush.Game.Access;
using Splinerush.Game.Controls;
using Splinerush.Game.Data;

namespace Splinerush.Game.Race;

/// <summary>
/// The player's car: a finger held down is the throttle and a sideways drag steers; late in the race the
/// speed cap rises; nitro and shield spend the profile's stock.
/// </summary>
public class PlayerCarController : CarActor
{
    public const string RoadColliderName = "Collider_Road";
    public const string ShieldTriggerName = "Trigger";

    public static PlayerCarController Instance { get; set; }

    public Component cameraFollowTarget;
    public float maxTouchDragDelta = 0.6f;
    public bool isTouchDrag;
    public Vector3 cameraRelativePosition;
    public Quaternion cameraRelativeRotation = Quaternion.Identity;
    [NonSerialized] public float progressPercent;
    public SceneObject shield;
    public WheelVehicle wheelplayer;
    /// <summary>The shield count label's text.</summary>
    public string txt_shield = "";
    /// <summary>The nitro time label's text.</summary>
    public string txt_time_nitro = "";
    public SceneObject img_barnitro;
    /// <summary>The nitro bar's "_Fill" value: 1 full, 0 empty.</summary>
    public float nitroFill;
    public SceneObject Obj_nitro;
    public bool check_shield;
    public bool check_nitro;
    public Routine shield_Routine, nitro_Routine;
    public Vector2 previousTouchPosition;
    /// <summary>Where each step's actions come from: the devices unless a recording is fed in.</summary>
    public IDriveActionSource actionSource;
    /// <summary>The actions the last physics step read.</summary>
    public DriveActions lastActions;
    /// <summary>Raised each physics step with the actions it read (for recording).</summary>
    public Action<DriveActions> OnActionsRead;
    /// <summary>The shield material's "_ColorRimMin" value.</summary>
    public float shieldRimMin = 0.65f;

    /// <summary>Nitro keeps the car protected until its bar has run out.</summary>
    public bool nitroProtects;
    /// <summary>After a hit has spent a shield: still protected until the next one is armed or the car is clear.</summary>
    public bool shieldGrace;
    /// <summary>The boost meter the race's feats fill; full, it gives a nitro charge.</summary>
    public readonly BoostMeter boostMeter = new();
    /// <summary>Credits the boost meter from the driving.</summary>
    public RaceCraft craft;
    /// <summary>One-touch driving: the throttle is held without a finger down; steering alone drives.</summary>
    public bool autoThrottle;
    /// <summary>One-touch driving: when steering stops, the target settles on a lane centre (<see cref="SteeringAssist"/>).</summary>
    public bool steeringAssist;
    float steerDirection, sinceSteer;
    /// <summary>The car's own top speed and boost, put back when nitro ends.</summary>
    float ownMaxSpeed, ownBoostForce;

    // The bar counts physics steps, not frame time: its end takes nitro's speed away, so it is part of the race.
    int nitroBarSteps, nitroBarLeft;
    Routine shieldFlashRoutine;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void Initialize()
    {
        base.Initialize();
        isPlayer = true;
        vehicleMovement.SetControlledCamera(cameraFollowTarget);
        if (craft == null)
        {
            craft = new RaceCraft(this, boostMeter);
            OnDie += craft.Hit;
        }
    }

    public override void StartRace()
    {
        base.StartRace();
        autoThrottle = AccessSettings.AutoThrottle;
        steeringAssist = AccessSettings.SteeringAssist;
        craft?.Begin();
    }

    public override void ResetState()
    {
        base.ResetState();
        isTouchDrag = false;
        steerDirection = 0f;
        // The late-race bonus belongs to one race: the next grid starts from the plain cap.
        vehicleMovement.maxSpeedFactor = 1f;
        progressPercent = 0f;
    }

    public override void OnRespawn()
    {
        isAlive = true;
        if (cameraFollowTarget != null)
        {
            var rig = cameraFollowTarget.transform;
            rig.Position = transform.TransformPoint(cameraRelativePosition);
            rig.Rotation = transform.LocalRotation * cameraRelativeRotation;
        }
        isTouchDrag = false;
    }

    public override void RaceComplete()
    {
        base.RaceComplete();
        craft?.Forget();
    }

    // ---- the physics step ----

    protected internal override void FixedUpdate()
    {
        var wheels = wheelVehicle;
        // Read every step, alive or not, so each step has its one set of actions (and its edges are spent).
        lastActions = (actionSource ??= new DeviceDriveActions()).ReadStep(Time.fixedDeltaTime);
        if (nitroTapped) { lastActions.Nitro = true; nitroTapped = false; }
        if (backTapped) { lastActions.BackToCheckpoint = true; backTapped = false; }
        OnActionsRead?.Invoke(lastActions);
        if (lastActions.BackToCheckpoint && isAlive && canControl) Die(false);
        if (isAlive && canControl) ReadInput(wheels, lastActions);
        if (isAlive) wheels.UpdatePhysics();
        if (isAlive && PlayerControlRules.TryProgressBonus(progressPercent, out float factor)) vehicleMovement.maxSpeedFactor = factor;
        if (isAlive && canControl) vehicleMovement.UpdatePhysics();
        else vehicleMovement.ApplyGravity();
        craft?.Step(Time.fixedDeltaTime);
        CheckBeached(wheels);
        TickNitroBar();
    }

    /// <summary>Seconds the car may stand still off its wheels before it counts as off the road.</summary>
    public const float BeachedSeconds = 2f;
    public const float BeachedSpeed = 1f;
    float beachedTime;

    // Pushed out onto the kerb, the car can slide off the road's outer edge and hang there on its body, wheels in the
    // air yet inside the band's fall-off limit: no wheel drives it and drags steer only a grounded car, so it would
    // stay there for the rest of the race. Still and off its wheels, it has left the road.
    void CheckBeached(WheelVehicle wheels)
    {
        var body = Body;
        bool beached = isAlive && canControl && !isRaceCompleted && body != null && !wheels.IsGrounded()
                       && body.velocity.LengthSquared() < BeachedSpeed * BeachedSpeed;
        beachedTime = beached ? beachedTime + Time.fixedDeltaTime : 0f;
        if (beachedTime < BeachedSeconds) return;
        beachedTime = 0f;
        Die(false);
    }

    void ReadInput(WheelVehicle wheels, in DriveActions a)
    {
        if (a.PointerReleased)
        {
            isTouchDrag = false;
        }
        else if (a.PointerHeld)
        {
            var pointer = new Vector2(a.PointerX, 0f);
            if (isTouchDrag)
            {
                wheels.isThrottle = true;
                wheels.isBoosting = true;
                if (wheels.IsGrounded())
                    Steer(PlayerControlRules.DragStep(Time.fixedDeltaTime, pointer.X - previousTouchPosition.X, maxTouchDragDelta));
                previousTouchPosition = pointer;
            }
            else if (!a.PointerOverUI)
            {
                previousTouchPosition = pointer;
                isTouchDrag = true;
            }
        }
        else if (!check_nitro)
        {
            wheels.isThrottle = false;
            wheels.isBoosting = false;
        }
        if (a.Throttle || autoThrottle)
        {
            wheels.isThrottle = true;
            wheels.isBoosting = true;
        }
        // The brake wins over every throttle, nitro's too: the car slows on the road's own rules.
        wheels.isBraking = a.Brake;
        if (a.Brake)
        {
            wheels.isThrottle = false;
            wheels.isBoosting = false;
        }
        if (a.SteerByKeys && a.Steer != 0f && wheels.IsGrounded())
            Steer(PlayerControlRules.KeySteerStep(Time.fixedDeltaTime, a.Steer));
        if (steeringAssist) SettleOnLane();
        if (a.Nitro || a.Shield) RaceHooks.HudButtonKey(a.Nitro, a.Shield);
    }

    void Steer(float step)
    {
        vehicleMovement.targetLateralOffset += step;
        if (step == 0f) return;
        steerDirection = MathF.Sign(step);
        sinceSteer = 0f;
    }

    // Once the steering has paused, the target goes to the lane centre it was heading for.
    void SettleOnLane()
    {
        if (steerDirection == 0f) return;
        sinceSteer += Time.fixedDeltaTime;
        if (sinceSteer < SteeringAssist.SettleSeconds) return;
        var m = vehicleMovement;
        m.targetLateralOffset = SteeringAssist.Settle(m.targetLateralOffset, m.maxLateralOffset, steerDirection);
        steerDirection = 0f;
    }

    // ---- nitro ----

    bool nitroTapped;

    /// <summary>The HUD's nitro button was tapped: the next physics step's actions hold a nitro press.</summary>
    public void TapNitro() => nitroTapped = true;

    bool backTapped;

    /// <summary>The HUD's back-to-checkpoint button was tapped: the car goes back on the next physics step, as that step's action.</summary>
    public void TapBackToCheckpoint() => backTapped = true;

    public void Nitro()
    {
        if (check_nitro) return;
        RaceHooks.Consumables.Nitro -= 1;
        var wheels = wheelVehicle;
        // A burst started while the bar of the last one still runs keeps the numbers saved then.
        if (!nitroProtects) (ownMaxSpeed, ownBoostForce) = (vehicleMovement.maxSpeed, wheels.boostForce);
        // A fast body must not be slowed by its own nitro.
        wheels.boostForce = MathF.Max(PlayerControlRules.NitroBoostForce, ownBoostForce);
        vehicleMovement.maxSpeed = MathF.Max(PlayerControlRules.NitroMaxSpeed, ownMaxSpeed);
        nitroProtects = true;
        UpdateProtection();
        wheels.isThrottle = true;
        wheels.isBoosting = true;
        check_nitro = true;
        Obj_nitro?.SetActive(true);
        if (nitro_Routine != null) StopRoutine(nitro_Routine);
        nitro_Routine = StartRoutine(NitroTimer());
        nitroBarSteps = nitroBarLeft = Math.Max(1, (int)MathF.Round(PlayerControlRules.NitroBarSeconds / Time.fixedDeltaTime));
        SetNitroFill(1f);
        RaceHooks.NitroChanged();
    }

    IEnumerator NitroTimer()
    {
        yield return new WaitForFixedSeconds(PlayerControlRules.NitroSeconds);
        check_nitro = false;
        Obj_nitro?.SetActive(false);
        nitro_Routine = null;
        RaceHooks.NitroChanged();
    }

    /// <summary>Nitro's bar runs empty a step at a time; empty, the car's own numbers come back.</summary>
    void TickNitroBar()
    {
        if (nitroBarLeft <= 0) return;
        nitroBarLeft--;
        SetNitroFill((float)nitroBarLeft / nitroBarSteps);
        if (nitroBarLeft == 0) NitroBarDone();
    }

    void NitroBarDone()
    {
        wheelVehicle.boostForce = ownBoostForce;
        vehicleMovement.maxSpeed = ownMaxSpeed;
        nitroProtects = false;
        UpdateProtection();
        RaceHooks.NitroChanged();
    }

    void SetNitroFill(float fill)
    {
        nitroFill = fill;
        float ran = (nitroBarSteps - nitroBarLeft) * Time.fixedDeltaTime;
        txt_time_nitro = PlayerControlRules.NitroLabel(PlayerControlRules.NitroSeconds - ran);
    }

    // ---- shield ----

    public void Load_Shield()
    {
        var stock = RaceHooks.Consumables;
        // Arming or disarming ends the grace of the last hit.
        EndShieldGrace();
        if (stock.Shield <= 0)
        {
            check_shield = false;
            shield?.SetActive(false);
            ShieldTrigger?.SetActive(false);
            stock.Shield = 0;
        }
        else
        {
            check_shield = true;
            shield?.SetActive(true);
            ShieldTrigger?.SetActive(true);
            txt_shield = stock.Shield.ToString();
        }
        UpdateProtection();
        RaceHooks.ShieldChanged();
    }

    /// <summary>The obstacle volumes the car is in: (obstacle, its part, the car's collider) for each touching pair.</summary>
    readonly List<(SceneObject obstacle, DestroyCarOnCollision part, Collider car)> inside = new();
    Routine reloadRoutine;

    /// <summary>
    /// One of an obstacle's volumes met the car. A new obstacle costs a shield (one armed, or one more in stock
    /// while the grace of the last hit runs); the other volumes of an obstacle already entered cost nothing.
    /// </summary>
    public void EnterObstacle(DestroyCarOnCollision part, Collider car)
    {
        var obstacle = part.Obstacle;
        bool known = false;
        for (int i = 0; i < inside.Count; i++)
        {
            if (inside[i].part == part && inside[i].car == car) return;
            known |= inside[i].obstacle == obstacle;
        }
        inside.Add((obstacle, part, car));
        if (reloadRoutine != null) { StopRoutine(reloadRoutine); reloadRoutine = null; }
        if (!known) SpendShield();
    }

    /// <summary>A volume let the car go: once it is out of every obstacle, the next shield is armed half a second later.</summary>
    public void LeaveObstacle(DestroyCarOnCollision part, Collider car)
    {
        int at = inside.Count - 1;
        while (at >= 0 && !(inside[at].part == part && inside[at].car == car)) at--;
        if (at < 0) return;
        inside.RemoveAt(at);
        if (inside.Count > 0) return;
        if (reloadRoutine != null) StopRoutine(reloadRoutine);
        reloadRoutine = StartRoutine(ReloadShieldAfter());
    }

    IEnumerator ReloadShieldAfter()
    {
        yield return new WaitForFixedSeconds(DestroyCarOnCollision.ShieldReloadDelay);
        reloadRoutine = null;
        if (inside.Count == 0) Load_Shield();
    }

    /// <summary>
    /// An obstacle met the car: a shield is spent (the armed one, or during the grace of the last hit the next
    /// one in stock), and the car stays protected (grace) until it has left every obstacle and
    /// <see cref="Load_Shield"/> arms the next one. False when no shield was spent.
    /// </summary>
    public bool SpendShield()
    {
        if (!check_shield && !(shieldGrace && RaceHooks.Consumables.Shield > 0)) return false;
        RaceHooks.Vibrate(DestroyCarOnCollision.ShieldVibrationMs);
        RaceHooks.Consumables.Shield -= 1;
        craft?.Hit();
        check_shield = false;
        shieldGrace = true;
        Start_Time();
        UpdateProtection();
        RaceHooks.ShieldChanged();
        return true;
    }

    public void Start_Time()
    {
        shieldRimMin = -2f;
        if (shieldFlashRoutine != null) StopRoutine(shieldFlashRoutine);
        shieldFlashRoutine = Invoke(Shader_shield, 0.2f);
        if (shield_Routine != null) StopRoutine(shield_Routine);
        shield_Routine = StartRoutine(ShieldTimer());
    }

    /// <summary>The grace lasts at most this long, even if the car never leaves the obstacle's volume.</summary>
    public static float ShieldGraceSeconds => Tuning.Current.shield.graceSeconds;

    IEnumerator ShieldTimer()
    {
        yield return new WaitForFixedSeconds(ShieldGraceSeconds);
        shield_Routine = null;
        // Stuck in a volume, or one switched off with the car inside (no exit comes): the grace ends anyway.
        inside.Clear();
        if (shieldGrace) Load_Shield();
    }

    void EndShieldGrace()
    {
        shieldGrace = false;
        if (shield_Routine == null) return;
        StopRoutine(shield_Routine);
        shield_Routine = null;
    }

    /// <summary>Nitro, an armed shield or the grace after a hit: obstacles' solid parts pass through the car.</summary>
    public bool IsProtected => nitroProtects || check_shield || shieldGrace;

    void UpdateProtection() => SetRoadColliderLayer(IsProtected ? RaceLayers.Protected : RaceLayers.Default);

    public void Shader_shield() => shieldRimMin = 0.65f;

    // ---- the body's named parts ----

    SceneObject FindPart(string partName)
    {
        var root = (wheelplayer != null ? wheelplayer.transform : transform);
        return (root.FindDeep(partName) ?? transform.FindDeep(partName))?.gameObject;
    }

    public SceneObject RoadCollider => FindPart(RoadColliderName);
    public SceneObject ShieldTrigger => FindPart(ShieldTriggerName);

    void SetRoadColliderLayer(int layer)
    {
        var road = RoadCollider;
        if (road != null) road.Layer = layer;
    }
}
