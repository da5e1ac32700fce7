using System.Numerics;
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Audio;
using Zarvo.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Entities;

/// <summary>
/// The player's bike: accelerates at the start, gets its boost at every passed note, steers
/// after the pointer's drag, knocks ordinary bots aside, crashes on obstacle bots, collects
/// coins, triggers the camera reversal and coasts to a stop past the last note.
/// </summary>
public class Player : Character
{
    public const string CamReverseLayer = "CamReverse";
    public const string CharacterLayer = "Character";
    public const string BoxLayer = "Box";

    public float targetX;
    /// <summary>A pointer is down (shared by all players).</summary>
    public static bool pointerDown;
    public float lastBoost;
    public CharacterCollider characterCollider;
    public bool isCameraReverse;
    /// <summary>Index of the next note to check.</summary>
    public int indexNode;

    // The previous frame's z and song time, for the crossing time of a passed note.
    float lastCheckZ;
    double lastCheckSongTime;
    bool lastCheckMusic;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.PointerDown += OnPointerDown;
        on.PointerUp += OnPointerUp;
        on.PointerMove += OnPointerMove;
        on.CameraReverseRequest += OnCameraReverseRequest;
    }

    /// <summary>Binds a collision body from its pool whenever the player is taken from its pool,
    /// and shows the bike the player rides (also when the instance was never switched off).</summary>
    public override void OnCreate()
    {
        base.OnCreate();
        (car as PlayerCar)?.ApplyCurrentBike();
        if (PoolsManager.poolsByTypes.ContainsKey(typeof(CharacterCollider)))
        {
            characterCollider = PoolsManager.CreateElement<CharacterCollider>();
            characterCollider.character = this;
        }
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        characterCollider?.Unbind();
        characterCollider?.Destroy();
        characterCollider = null;
        frontPoint?.Destroy();
        rearPoint?.Destroy();
        frontPoint = rearPoint = null;
        DestroyTrail();
    }

    // ---- reset ----

    public override void Reset()
    {
        base.Reset();
        ResetPlayer();
        lastBoost = 0f;
        indexNode = 0;
        isCameraReverse = false;
        lastCheckMusic = false;
    }

    public void ResetPlayer()
    {
        targetX = Transform.Position.X;
        characterCollider?.Bind(this);
    }

    /// <summary>After a granted revive: new anchors at the player's z, state Start again.</summary>
    public void ResetRevice()
    {
        ResetPlayer();
        ResetPoints();
        UpdatePosition();
        UpdatePreviousPosition();
        state = Character.State.None;
        SetState(Character.State.Start);
        lastCheckMusic = false;
    }

    // ---- states ----

    public override void OnMenuState()
    {
        base.OnMenuState();
        UpdatePoints();
        UpdatePosition();
        Events.OnCameraResetRequest();
    }

    public override void OnGameState()
    {
        base.OnGameState();
        if (state == Character.State.Normal) Boost(lastBoost);
    }

    public override void OnFinish()
    {
        base.OnFinish();
        Events.OnPlayerFinished();
        StatesManager.ChangeState(AppState.Lose);
    }

    public override void OnStop()
    {
        base.OnStop();
        StatesManager.ChangeState(AppState.Finish);
    }

    public override void OnCrash()
    {
        base.OnCrash();
        if (StatesManager.currentState == AppState.Game) Events.OnPlayerCrashed();
    }

    // ---- the crash ----

    public const string CrashTween = "player.crash";
    /// <summary>Seconds the bike takes to go down, how far it slides meanwhile (road units) and
    /// the roll it ends on (degrees).</summary>
    public const float CrashFallSeconds = 0.45f;
    public const float CrashSlide = 2.2f;
    public const float CrashRoll = 78f;

    /// <summary>The bike goes down on the side it leaned to and slides a little further, a
    /// burst marks the hit and the view shakes (the haptic feedback of a failure). A reset or
    /// a revive stops the fall and puts the bike upright.</summary>
    public override void OnCrashAnimations()
    {
        var from = Transform.Position;
        var start = Transform.Rotation;
        float side = Zarvo.Math.WrapAngle(Transform.EulerAngles.Z) >= 0f ? 1f : -1f;
        float slide = MathF.Min(CrashSlide, GetSpeed() * 60f * CrashFallSeconds * 0.5f + 0.4f);
        var to = new Vector3(from.X + side * 0.35f, from.Y - 0.1f, from.Z + slide);
        var lying = EulerMath.FromEuler(new Vector3(-6f, Transform.EulerAngles.Y - side * 25f, side * CrashRoll));
        Own(Tweens.Value(0f, 1f, CrashFallSeconds, t =>
        {
            Transform.Position = Vector3.Lerp(from, to, t);
            Transform.Rotation = Quaternion.Slerp(start, lying, t);
        }).SetEase(Ease.OutQuad).SetTarget(this).SetId(CrashTween));
        PlayHitParticle();
        Zarvo.Vibration.Vibrate(Zarvo.Vibration.Style.Failure);
    }

    public override void StartMove()
    {
        var st = StatesManager.currentState;
        if (st != AppState.Game && st != AppState.Pause && st != AppState.Prepare) return;
        if (Platform.Settings.development is { disableApplicationLogs: false })
            Debug.Log("speedRegularMax" + speedRegularMax.ToString(System.Globalization.CultureInfo.InvariantCulture));
        base.StartMove();
        Events.OnPlayerStartMove();
    }

    public override void Boost(float speed)
    {
        currentBoostSpeed = speed;
        lastBoost = speed;
        Events.OnPlayerBoosted();
    }

    // ---- per frame ----

    protected override void Update()
    {
        var app = StatesManager.currentState;
        // Past the last note the application is already in Lose while the bike coasts to its
        // stop: it keeps moving until it has stopped (or crashed on the way).
        bool coasting = app == AppState.Lose && state is Character.State.Finish or Character.State.Stop;
        if (app == AppState.Game || coasting)
        {
            if (app == AppState.Game && state == Character.State.Normal && Transform.Position.Z > LevelsManager.GetLevelLength())
                SetState(Character.State.Finish);
            if (state is Character.State.Start or Character.State.Normal or Character.State.Finish or Character.State.Stop)
            {
                UpdateTrail();
                UpdatePoints();
                UpdatePosition();
                UpdateRotation();
                UpdatePreviousPosition();
            }
        }
        if (app != AppState.Pause && app != AppState.Prepare && state is Character.State.Normal or Character.State.Finish)
            ControlUpdate();
        characterCollider?.Follow();
    }

    protected override void LateUpdate() => UpdateNodePassed();

    /// <summary>Reports the next note once the player's z has reached it: one note a frame, in
    /// list order. Records the song time at which z crossed the note, interpolated between this
    /// frame and the previous one.</summary>
    public void UpdateNodePassed()
    {
        var app = StatesManager.currentState;
        float z = Transform.Position.Z;
        var clock = SongTime.Current;
        bool music = clock.Running;
        double songTime = music ? clock.Time : 0.0;
        if (app != AppState.Pause && app != AppState.Prepare && state is Character.State.Normal or Character.State.Finish)
        {
            var notes = LevelsManager.noteDatas;
            if (notes.Count > 0)
            {
                if (indexNode > notes.Count) indexNode = 0;
                var note = notes[indexNode % notes.Count];
                if (note.positionZ <= z)
                {
                    double crossing = double.NaN;
                    if (music && lastCheckMusic && z != lastCheckZ)
                        crossing = lastCheckSongTime + (note.positionZ - lastCheckZ) / (double)(z - lastCheckZ) * (songTime - lastCheckSongTime);
                    NotePassLog.RecordPass(note.index, note.timeAppear, crossing, z - note.positionZ);
                    // The beat as the player meets it (--verbose): the song clock when the bike
                    // crossed the note, minus the note's time. Nothing is formatted otherwise.
                    Debug.Log($"Note {note.index} crossed {System.Math.Round((crossing - note.timeAppear) * 1000.0, 2)} ms from its time");
                    indexNode++;
                    Events.OnPlayerNotePassed(note);
                }
            }
        }
        lastCheckZ = z;
        lastCheckSongTime = songTime;
        lastCheckMusic = music;
    }

    public override void UpdatePosition()
    {
        base.UpdatePosition();
    }

    // ---- steering ----

    public void OnPointerDown()
    {
        pointerDown = true;
        targetX = Transform.Position.X;
        if (StatesManager.currentState == AppState.Game && !isMoved) StartMove();
    }

    public void OnPointerUp() => pointerDown = false;

    public void OnPointerMove(Vector2 delta)
    {
        if (state is not (Character.State.Normal or Character.State.Finish)) return;
        targetX += delta.X * App.controlSensitivity * PlayerManager.sensitivity * (isCameraReverse ? -1f : 1f);
    }

    /// <summary>The steering step: clamp the target and move x towards it, firmer as the bike
    /// gathers speed.</summary>
    public void ControlUpdate()
    {
        float range = App.controlRangeX;
        targetX = Zarvo.Math.Range(targetX, -range, range);
        UpdatePositionX();
    }

    public void UpdatePositionX()
    {
        float k = Zarvo.Math.Range(GetSpeedFactor() * 0.06f * Time.TimeScale, 0f, 1f);
        var pos = Transform.Position;
        pos.X += (targetX - pos.X) * k;
        Transform.Position = pos;
    }

    public void OnCameraReverseRequest() => isCameraReverse = true;

    // ---- trails ----

    public override bool IsTrailDestroyNeeded() => MathF.Abs(Transform.Position.X - previousPosition.X) <= 0.005f;
    public override bool IsTrailCreateNeeded() => MathF.Abs(Transform.Position.X - previousPosition.X) >= 0.005f;

    public override void UpdateTrail()
    {
        switch (state)
        {
            case Character.State.Normal:
                if (IsTrailCreated()) { if (IsTrailDestroyNeeded()) DestroyTrail(); }
                else if (IsTrailCreateNeeded()) CreateTrail();
                break;
            case Character.State.Finish:
                if (!IsTrailCreated()) CreateTrail();
                break;
            case Character.State.Crash:
                DestroyTrail();
                break;
        }
        if (!IsTrailCreated()) return;
        var p = Transform.Position;
        trailLeft.Transform.Position = p + new Vector3(-0.3f, 0.1f, -1.25f);
        trailRight.Transform.Position = p + new Vector3(0.2f, 0.1f, -1.25f);
    }

    public override void CreateTrail()
    {
        if (IsTrailCreated() || !PoolsManager.poolsByTypes.ContainsKey(typeof(TrailNode))) return;
        var p = Transform.Position;
        trailLeft = PoolsManager.CreateElement<TrailNode>();
        trailRight = PoolsManager.CreateElement<TrailNode>();
        trailLeft.Transform.Position = p + new Vector3(-0.3f, 0.1f, -1.25f);
        trailRight.Transform.Position = p + new Vector3(0.2f, 0.1f, -1.25f);
        trailLeft.Clear();
        trailRight.Clear();
    }

    public override void DestroyTrail()
    {
        trailLeft?.Destroy();
        trailRight?.Destroy();
        trailLeft = trailRight = null;
    }

    // ---- contacts (delivered by the collision body) ----

    public void OnCollision(Collider other)
    {
        switch (other.GameObject.Layer)
        {
            case CharacterLayer:
                var bot = other.GetComponentInParent<Character>();
                if (bot != null) OnCollisionWithCharacter(bot);
                break;
            case BoxLayer:
                Events.OnPlayerCollidedWithBox();
                break;
        }
    }

    public virtual void OnCollisionWithCharacter(Character bot)
    {
        if (bot.obstace)
        {
            SetState(Character.State.Crash);
            Events.OnPlayerHitObstacle();
        }
        else if (bot.state != Character.State.Crash)
        {
            Events.OnPlayerPassed(0);
            PlayHitParticle();
            Events.OnPlayerHitObstacle();
        }
        bot.SetState(Character.State.Crash);
        Events.OnBotCollidedWithPlayer(true);
    }

    /// <summary>The hit particle at the bike's front, when its template is there.</summary>
    void PlayHitParticle()
    {
        if (!PoolsManager.poolsByTypes.TryGetValue(typeof(ParticleHit), out var pool)) return;
        var hit = (ParticleHit)pool.Create();
        hit.Transform.Position = Transform.Position + new Vector3(0f, 1f, 0.5f);
        hit.Play();
    }

    public void OnTrigger(Collider other)
    {
        if (other.GameObject.Layer == CamReverseLayer)
        {
            Events.OnCameraReverseRequest();
            return;
        }
        var coin = other.GetComponentInParent<Coin>();
        if (coin != null) OnTriggerEnterWithCoin(coin);
    }

    public virtual void OnTriggerEnterWithCoin(Coin coin)
    {
        coin.AnimateCollect();
        CounterManager.AddLevelCoins(1);
        Events.OnPlayerCoinCollected();
    }

    /// <summary>Moves the player to <paramref name="point"/> over 1 s (quadratic in-out) while
    /// turning it upright, then runs <paramref name="finishAction"/>.</summary>
    public void MoveToward(Vector3 point, Action finishAction)
    {
        var from = Transform.Position;
        var rot = Transform.Rotation;
        Tweens.Value(0f, 1f, 1f, t =>
        {
            Transform.Position = Vector3.Lerp(from, point, t);
            Transform.Rotation = Quaternion.Slerp(rot, Quaternion.Identity, t);
        }).SetEase(Ease.InOutQuad).SetTarget(this).OnComplete(finishAction);
    }
}
