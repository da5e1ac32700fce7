using System.Numerics;
using Engine;
using Zarvo.Application.Managers;
using AppState = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Entities;

/// <summary>
/// A computer-driven bike placed in a lane and timed to reach its note on the beat. It drives
/// at its own constant speed from the moment the run is on, steers to its lane target, swerves
/// when pushed, and is knocked out (crashed) by the player.
/// </summary>
public class Bot : Character
{
    public const string PushTween = "push";

    public float targetPositionX;
    public float basePositionLerpX;
    public float positionLerpX = 0.04f;
    public bool allowTurn;
    public ContentNode contentNode;

    ItemsManager.CarData skin;

    Func<float> getLerp;
    Action<float> setLerp;
    Action afterPush;

    public override int GetPoolStartElementsCount() => 5;

    protected override void Awake()
    {
        base.Awake();
        getLerp = () => positionLerpX;
        setLerp = v => positionLerpX = v;
        afterPush = AfterPush;
        // The bot's own bike data, made with the instance (pools make bots before a run) so
        // dressing a bot for a spawn allocates nothing.
        skin = new ItemsManager.CarData(0, 0, -1, ItemsManager.CarData.Rarity.Basic);
    }

    public override void InitializePhysics()
    {
        base.InitializePhysics();
        if (rigidbody != null) rigidbody.UseGravity = false;
    }

    public override void ResetRotation()
    {
        Transform.Rotation = Quaternion.Identity;
        if (car == null) return;
        car.Transform.LocalEulerAngles = new Vector3(0f, dir >= 0 ? -90f : 90f, 0f);
        var p = car.Transform.LocalPosition;
        p.X = dir >= 0 ? -0.5f : 0.5f;
        car.Transform.LocalPosition = p;
    }

    public override void OnNormal()
    {
        ResetSpeed();
        stateNormal?.Invoke();
        if (StatesManager.currentState == AppState.Game)
        {
            currentRegularSpeed = speedRegularMax;
            isMoved = true;
        }
    }

    public override void OnGameState()
    {
        base.OnGameState();
        SetKinematic(false);
    }

    public override void OnMenuState()
    {
        SetState(State.Start);
        SetKinematic(true);
        ResetPoints();
        UpdatePoints();
        UpdatePosition();
    }

    public override void OnFinish()
    {
        Events.OnCharacterFinished();
        Release();
    }

    public override void OnCrash()
    {
        base.OnCrash();
        StopTween("Flip");
    }

    protected override void Update()
    {
        if (StatesManager.currentState != AppState.Game) return;
        if (state == State.Normal)
        {
            if (Transform.Position.Z > LevelsManager.GetLevelLength()) { SetState(State.Finish); return; }
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quaternion.Identity, 0.1f);
        }
        if (state is State.Start or State.Normal or State.Finish or State.Stop)
        {
            UpdatePoints();
            UpdatePosition();
            UpdateRotation();
            UpdatePreviousPosition();
        }
        if (state == State.Normal) Steer();
    }

    public override void UpdatePosition()
    {
        if (frontPoint == null || state is State.Crash or State.None) return;
        var pos = Transform.Position;
        float half = car?.carBase != null ? car.carBase.bounds.Size.Z * 0.5f : 0f;
        pos.Z = frontPoint.Transform.Position.Z + (state is State.Start or State.Normal ? half : 0f);
        pos.Y = frontPoint.Transform.Position.Y + 0.2f;
        Transform.Position = pos;
        car?.carBase?.SetBoundsCenter(pos);
    }

    public override void UpdateRotation()
    {
        float s = Time.TimeScale;
        float d = previousPosition.X - Transform.Position.X;
        float y = Zarvo.Math.WrapAngle(Transform.EulerAngles.Y);
        y += (Zarvo.Math.Range(d, -0.3f, 0.3f) * -50f - y) * 0.15f * s;
        Transform.EulerAngles = new Vector3(0f, y, 0f);
    }

    void Steer()
    {
        targetPositionX = global::BotsManager.Range(targetPositionX);
        var pos = Transform.Position;
        pos.X += (targetPositionX - pos.X) * positionLerpX * GetSpeed();
        pos.X = global::BotsManager.Range(pos.X);
        Transform.Position = pos;
        var e = Transform.EulerAngles;
        if (e.X != 0f) Transform.EulerAngles = new Vector3(0f, e.Y, e.Z);
    }

    /// <summary>Swerves away from <paramref name="character"/>: with all bots driving forward
    /// (dir 1) always towards the right half of the road.</summary>
    public override void Push(float horForce, float forwForce, Character character)
    {
        if (StatesManager.currentState == AppState.Menu) return;
        float range = App.controlRangeX;
        float m = MathF.Max(0.75f, MathF.Abs(horForce));
        float u = Zarvo.Math.Random(0f, 1f);
        float t = targetPositionX + (m * MathF.Sign(horForce) + u - 0.5f) * 5f;
        t = dir >= 0 ? Zarvo.Math.Range(t, 0.5f, range) : Zarvo.Math.Range(t, -range, -0.5f);
        targetPositionX = global::BotsManager.Range(t);
        StopTween(PushTween);
        positionLerpX = 0.075f;
        Own(Tweens.To(getLerp, setLerp, 0.05f, 0.5f).SetEase(Ease.OutQuad).SetId(PushTween).SetTarget(this));
        var seq = Own(Tweens.Sequence());
        seq.AppendInterval(0.5f);
        seq.AppendCallback(afterPush);
        seq.SetTarget(this);
    }

    void AfterPush()
    {
        float range = App.controlRangeX;
        float t = dir >= 0
            ? Zarvo.Math.Range(targetPositionX + Zarvo.Math.Random(0f, 0.5f), 0.5f, range)
            : Zarvo.Math.Range(targetPositionX + Zarvo.Math.Random(-0.5f, 0f), -range, -0.5f);
        targetPositionX = global::BotsManager.Range(t);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        var otherBot = other.GetComponentInParent<Bot>();
        var pos = Transform.Position;
        if (otherBot != null && otherBot != this)
        {
            var op = otherBot.Transform.Position;
            Push(pos.X - op.X, pos.Z - op.Z, otherBot);
        }
        else if (other.GameObject.Layer is "Obstacles" or "BoostPlatform" or "Trampoline" or "Box")
            Push(pos.X - other.Transform.Position.X, 0.1f, null);
    }

    /// <summary>Dresses the bot (<c>SetSkin(line)</c>): an obstacle rides one of the frames with a
    /// flashing light bar and an exclamation mark (8, 9); an ordinary bot on lane 1 or 3 one of
    /// the frames 0 to 3, elsewhere one of {0, 0, 1, 1, 2, 10}; painted in a frame colour other
    /// than the player's. The bike data (no cell, rarity Basic) is the bot's own and reused.</summary>
    public void SetSkin(int lane)
    {
        int frame = obstace ? global::BotsManager.OneOf(global::BotsManager.ObstacleFrames)
            : lane is 1 or 3 ? Zarvo.Math.Random(0, 3)
            : global::BotsManager.OneOf(global::BotsManager.BotFrames);
        var cb = car?.carBase;
        if (cb == null) return;
        if (!CarBase.SkinsAvailable)
        {
            // No bike data to dress it from: it keeps its model, but an obstacle still shows its marks.
            cb.SetObstacleMarks(obstace);
            return;
        }
        skin.frameIndex = frame;
        skin.frameColorIndex = ItemsManager.RandomColorOtherThanRidden();
        cb.SetSkin(skin, false);
    }

    public override void Release()
    {
        StopTweens(true, false);
        contentNode = null;
        base.Release();
    }
}
