/*
 * Takes a bike from its pool through a run and back. Reset stops old tweens, zeroes the speeds,
 * takes two fresh anchors at the body's present position and ends in Start, so the position has to
 * be set before it. SetState then runs one hook per state, which subclasses extend, and tweens or
 * Boost write the three speeds that GetSpeed adds up. In a frame, UpdatePoints advances the
 * anchors, UpdatePosition copies them to the body, UpdateRotation leans by the change of x, and
 * UpdatePreviousPosition comes last, because it erases that change; Player's Update keeps this
 * order.
 */
using System.Numerics;
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Managers;

namespace Zarvo.Application.Entities;

/// <summary>
/// Base of the player and the bots: the state machine, the speed model (regular speed tweened
/// up at the start and down at the finish, plus the boost set at each note), the forward motion
/// carried by two anchor points, the lean and the skid trails.
/// </summary>
/// <remarks>Speeds are road units per 1/60 s. Tweens run on the node's game clock and pause
/// with it. The per-frame steps allocate nothing.</remarks>
public abstract class Character : Entity, Zarvo.Entities.IPoolable
{
    public enum State
    {
        None = 0,
        Start = 1,
        Normal = 2,
        Finish = 3,
        Stop = 4,
        Crash = 5,
    }

    public const string StartMoveTween = "StartMove";
    public const string StopMoveTween = "StopMove";
    public const string PerfectBoostTween = "PerfectBoost";

    public Car car;
    public State state;
    public int dir = 1;
    public int line;
    public bool obstace;
    /// <summary>
    /// Full regular speed: StartMove accelerates to it and the speed factors divide by it.
    /// BotsManager sets it before calling Reset.
    /// </summary>
    public float speedRegularMax;
    public float currentRegularSpeed;
    public float currentBoostSpeed;
    public float currentPerfectBoostSpeed;
    /// <summary>
    /// Set once StartMove gets past its state check. Player reads it so that a pointer press starts
    /// the move only while this is false.
    /// </summary>
    public bool isMoved;
    public bool isGrounded;
    public bool isFirstGroundToching;
    public float verticalVelocity;
    /// <summary>
    /// Owned by this character: taken from the pool in ResetPoints, and null again after Release.
    /// </summary>
    public Point frontPoint, rearPoint;
    public Vector3 previousPosition;
    public TrailNode trailLeft, trailRight;
    public Rigidbody rigidbody;
    public Action stateStart, stateNormal, stateFinish, stateStop, stateCrash;

    /// <summary>
    /// Scratch lists shared by all characters to avoid allocating. Users clear them before and
    /// after, so no tween or collider is held on to.
    /// </summary>
    static readonly List<Tween> found = new(8);
    static readonly List<Collider> colliders = new(8);
    /// <summary>
    /// Built once in Awake and reused by each speed tween, so starting one needs no new closure.
    /// </summary>
    Func<float> getRegular, getBoost, getPerfect;
    Action<float> setRegular, setBoost, setPerfect;
    Action toStop;

    protected static Settings.ApplicationSettings App => SettingsManager.application;

    protected override void Awake()
    {
        base.Awake();
        InitializePhysics();
        // Children are not active yet while the parent wakes: look among inactive ones too.
        car ??= GetComponentInChildren<Car>(true);
        if (car != null) car.character = this;
        getRegular = () => currentRegularSpeed; setRegular = v => currentRegularSpeed = v;
        getBoost = () => currentBoostSpeed; setBoost = v => currentBoostSpeed = v;
        getPerfect = () => currentPerfectBoostSpeed; setPerfect = v => currentPerfectBoostSpeed = v;
        toStop = () => SetState(State.Stop);
    }

    public override int GetPoolStartElementsCount() => 1;

    // ---- events ----

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.MenuState += OnMenuState;
        on.GameState += OnGameState;
        on.Pause += OnPause;
        on.Resume += OnResume;
    }

    public virtual void OnPause()
    {
        PauseTweens();
        SetKinematic(true);
    }

    public virtual void OnResume() => ResumeTweens();

    public virtual void OnMenuState() => SetState(State.Start);

    public virtual void OnGameState()
    {
        // Only Start leads on to Normal. A bike already running, finishing or crashed ignores the
        // event, since OnNormal would zero its speeds.
        if (state == State.Start) SetState(State.Normal);
    }

    // ---- state machine ----

    public State GetState() => state;

    public void SetState(State s)
    {
        // Entering the present state again does nothing, so a second hit on a crashed bike does
        // not replay the crash.
        if (s == state) return;
        state = s;
        switch (s)
        {
            case State.Start: OnStart(); break;
            case State.Normal: OnNormal(); break;
            case State.Finish: OnFinish(); break;
            case State.Stop: OnStop(); break;
            case State.Crash: OnCrash(); break;
        }
    }

    public virtual void OnStart()
    {
        stateStart?.Invoke();
        OnStartAnimations();
    }

    public virtual void OnNormal()
    {
        // Must precede StartMove, which shortens its tween by the speed already reached; from zero
        // it takes the whole acceleration time. Boosts are lost here too, so Player.OnGameState
        // sets its last one again afterwards.
        ResetSpeed();
        stateNormal?.Invoke();
        StartMove();
    }

    public virtual void OnFinish()
    {
        stateFinish?.Invoke();
        // A running acceleration would write the same field as the slowdown below, so the named
        // tweens end first.
        StopTween(PerfectBoostTween);
        StopTween(StartMoveTween);
        StopTween(StopMoveTween);
        float t = App.playerAccelerationTime;
        Own(Tweens.To(getRegular, setRegular, 0f, t).SetEase(Ease.OutSine).SetTarget(this));
        Own(Tweens.To(getPerfect, setPerfect, 0f, t).SetEase(Ease.OutSine).SetTarget(this));
        Own(Tweens.To(getBoost, setBoost, 0f, t).SetEase(Ease.OutSine).SetTarget(this));
        var s = Own(Tweens.Sequence());
        // Stop comes before the slowdown ends: at 0.8 of the time a sine-out ease has covered sin
        // 72° = 0.95 of the way, leaving about 5 % of the speed.
        s.AppendInterval(0.8f * t);
        s.AppendCallback(toStop);
        s.SetTarget(this);
        Events.OnCharacterFinished();
    }

    public virtual void OnStop()
    {
        stateStop?.Invoke();
        DestroyTrail();
    }

    public virtual void OnCrash()
    {
        DestroyTrail();
        // CharacterCollider switches the player's collider off through this callback, before the
        // crash animation starts.
        stateCrash?.Invoke();
        OnCrashAnimations();
    }

    // ---- animations (what a character shows of its states; nothing in the base) ----

    /// <summary>The character is back at the start of a run.</summary>
    public virtual void OnStartAnimations() { }

    /// <summary>The character has just crashed.</summary>
    public virtual void OnCrashAnimations() { }

    public virtual void UpdateAnimations() { }

    // ---- reset ----

    public virtual void Reset()
    {
        // Comes first, since a tween still running would write over the values set below.
        StopTweens(true, false);
        verticalVelocity = 0f;
        isGrounded = true;
        isFirstGroundToching = true;
        if (car != null)
        {
            colliders.Clear();
            car.GameObject.GetComponentsInChildren(colliders, true);
            // Undoes DisableCollider, also on inactive children, so that a reused bike can be hit
            // again.
            for (int i = 0; i < colliders.Count; i++) colliders[i].Enabled = true;
            colliders.Clear();
        }
        trailLeft = trailRight = null;
        ResetSpeed();
        ResetPoints();
        UpdatePosition();
        UpdatePreviousPosition();
        ResetRotation();
        // Passing through None makes SetState see a change even if the bike was already in Start,
        // so OnStart runs on every reset.
        state = State.None;
        SetState(State.Start);
    }

    public virtual void ResetPoints()
    {
        // The old anchors go back before new ones are taken, so repeated resets do not use up more
        // of them.
        frontPoint?.Destroy();
        rearPoint?.Destroy();
        float z = Transform.Position.Z;
        frontPoint = TakePoint(z);
        rearPoint = TakePoint(z);
    }

    Point TakePoint(float z)
    {
        var p = PoolsManager.CreateElement<Point>();
        p.character = this;
        p.Transform.Position = new Vector3(Transform.Position.X, 0.04f, z);
        return p;
    }

    public void ResetSpeed()
    {
        currentRegularSpeed = 0f;
        currentBoostSpeed = 0f;
        currentPerfectBoostSpeed = 0f;
    }

    public virtual void ResetRotation() => Transform.Rotation = Quaternion.Identity;

    // ---- speed ----

    public float GetSpeed() => currentRegularSpeed + currentBoostSpeed + currentPerfectBoostSpeed;
    public float GetSpeedFactor() => speedRegularMax > 0f ? currentRegularSpeed / speedRegularMax : 0f;
    public float GetBoostedSpeedFactor() => speedRegularMax > 0f ? (currentRegularSpeed + currentBoostSpeed) / speedRegularMax : 0f;
    /// <summary>
    /// Not clamped, and playerMaxBoostSpeed must not be zero. Both boosts count here, but only the
    /// note boost in GetNormalizedBoostValue.
    /// </summary>
    public float GetBoostFactor() => (currentPerfectBoostSpeed + currentBoostSpeed) / App.playerMaxBoostSpeed;
    public float GetNormalizedBoostValue() => currentBoostSpeed / App.playerMaxBoostSpeed;
    public virtual float GetPerfectTime() => App.playerPerfectEndTime;
    public virtual float GetVerticalOffset() => 0f;

    /// <summary>
    /// Replaces the previous boost and does not add to it.
    /// </summary>
    public virtual void Boost(float boost) => currentBoostSpeed = boost;

    /// <summary>Accelerates the regular speed to its full value, over the part of the
    /// acceleration time that is still missing (sine-in).</summary>
    public virtual void StartMove()
    {
        var st = StatesManager.currentState;
        if (st != StatesManager.State.Game && st != StatesManager.State.Pause && st != StatesManager.State.Prepare) return;
        StopTween(StartMoveTween);
        StopTween(StopMoveTween);
        isMoved = true;
        // With a full speed of 0.4 and a present speed of 0.1 the fraction is 0.75, so the tween
        // lasts three quarters of the acceleration time. A full speed of zero gives 0 and avoids
        // the division.
        float fraction = speedRegularMax > 0f ? 1f - currentRegularSpeed / speedRegularMax : 0f;
        Own(Tweens.To(getRegular, setRegular, speedRegularMax, App.playerAccelerationTime * fraction)
            .SetEase(Ease.InSine).SetId(StartMoveTween).SetTarget(this));
    }

    public virtual void StopMove() { }

    public virtual void Push(float horForce, float forwForce, Character character) { }

    /// <summary>Kills this node's tweens named <paramref name="id"/>.</summary>
    public void StopTween(string id)
    {
        // Finds tweens only by target and id together. The slowdown tweens of OnFinish carry no
        // id, so they cannot be stopped by name.
        found.Clear();
        Tweens.GetByTarget(this, found);
        for (int i = 0; i < found.Count; i++)
            if (found[i].Id == id) found[i].Kill();
        found.Clear();
    }

    public bool HasTween(string id)
    {
        found.Clear();
        Tweens.GetByTarget(this, found);
        bool any = false;
        for (int i = 0; i < found.Count; i++) any |= found[i].Id == id && found[i].IsActive;
        found.Clear();
        return any;
    }

    public void StopMoveTweens()
    {
        StopTween(StartMoveTween);
        StopTween(StopMoveTween);
    }

    // ---- motion ----

    /// <summary>Moves both anchors along z by the distance of this frame (not while crashed).</summary>
    public virtual void UpdatePoints()
    {
        if (state == State.Crash || frontPoint == null) return;
        // The share of the bike's heading that points along the road: 1 straight ahead, about 0.97
        // when turned 15°.
        float f = Vector3.Transform(Vector3.UnitZ, Transform.Rotation).Z;
        // The factor 60 turns units per 1/60 s into units per second: speed 0.2 over a 1/60 s
        // frame at time scale 1 moves 0.2.
        float dz = Time.DeltaTime * Time.TimeScale * GetSpeed() * dir * f * 60f;
        MoveAnchor(frontPoint, dz);
        MoveAnchor(rearPoint, dz);
    }

    protected static void MoveAnchor(Point p, float dz) => p.Advance(dz);

    public virtual void UpdatePosition()
    {
        // While crashed, the body is left to the crash animation, which moves the transform
        // itself.
        if (frontPoint == null || state == State.Crash || state == State.None) return;
        var pos = Transform.Position;
        pos.Z = frontPoint.Transform.Position.Z;
        // Anchors at their starting height of 0.04 put the body at 0.24. X is left alone because
        // steering sets it.
        pos.Y = (frontPoint.Transform.Position.Y + rearPoint.Transform.Position.Y) * 0.5f + 0.2f;
        Transform.Position = pos;
        car?.carBase?.SetBoundsCenter(pos);
    }

    public void UpdatePreviousPosition() => previousPosition = Transform.Position;

    /// <summary>Leans into the sideways motion: turn about y and roll about z.</summary>
    public virtual void UpdateRotation()
    {
        float s = Time.TimeScale;
        float d = previousPosition.X - Transform.Position.X;
        var e = Transform.EulerAngles;
        float y = Zarvo.Math.WrapAngle(e.Y), z = Zarvo.Math.WrapAngle(e.Z);
        // Moving 0.1 to the right gives d = −0.1, so the targets are a turn of 5° and a roll of
        // −6°. Each step closes 15 % of the gap at time scale 1, so a turn from 0° first reaches
        // 0.75°. The clamps limit the targets to 15° and 12°.
        y += (Zarvo.Math.Range(d, -0.3f, 0.3f) * -50f - y) * 0.15f * s;
        z += (Zarvo.Math.Range(d, -0.2f, 0.2f) * 60f - z) * 0.15f * s;
        Transform.EulerAngles = new Vector3(0f, y, z);
    }

    // ---- trails ----

    public bool IsTrailCreated() => trailLeft != null;
    /// <summary>
    /// The base leaves no trails; Player overrides these hooks and creates or drops both sides
    /// together, so IsTrailCreated needs to test only the left one.
    /// </summary>
    public virtual bool IsTrailDestroyNeeded() => false;
    public virtual bool IsTrailCreateNeeded() => false;
    public virtual void CreateTrail() { }
    public virtual void DestroyTrail() { }
    public virtual void UpdateTrail() { }

    // ---- physics ----

    public virtual void InitializePhysics() => rigidbody = GameObject.GetComponent<Rigidbody>();

    public void EnableCollider() => SetCarColliders(true);
    public void DisableCollider() => SetCarColliders(false);

    void SetCarColliders(bool on)
    {
        if (car?.carBase?.collider is { } c) c.Enabled = on;
    }

    /// <summary>Returns this character and its anchors to their pools.</summary>
    public virtual void Release()
    {
        frontPoint?.Destroy();
        rearPoint?.Destroy();
        // Without anchors UpdatePoints and UpdatePosition do nothing, so a pooled character stays
        // put until Reset takes new ones.
        frontPoint = rearPoint = null;
        DestroyTrail();
        Destroy();
    }
}
