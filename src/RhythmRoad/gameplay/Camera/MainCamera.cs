using System.Numerics;
using Engine;
using Zarvo.Application.Generation;
using Zarvo.Application.Managers;
using State = Zarvo.Application.Managers.StatesManager.State;

namespace Zarvo.Application.Entities;

/// <summary>
/// The game camera rig. The rig node follows the player late in every frame (x by a share of
/// the player's x, y by 0.7 of its y, z two units behind it), each axis by its per-frame
/// fraction times the engine's time scale; its child <see cref="component"/> holds the engine
/// camera, whose local position and rotation give the view: the menu view, the run view it
/// swings to when a run starts, the reversed view in front of the bike looking back, and the
/// finish view. After following, the current camera shake (<c>Zarvo.Vibration.ShakeOffset</c>)
/// is added to the rig and taken off again before the next follow step.
/// </summary>
public class MainCamera : Zarvo.Entities.Node
{
    public const string StoreLayer = "Store";
    public const string StoreCarLayer = "StoreCar";
    public const float SwingSeconds = 2f;
    public const float FinishSeconds = 1f;
    public const float FactorZRunStart = 0.15f;
    public const float FactorZTweenSeconds = 1f;

    /// <summary>The child node that holds the engine camera.</summary>
    public Transform component;
    public Engine.Camera camera;

    public float positionSensitivityX = 0.75f;
    public float positionInterpolationFactorX = 0.5f;
    public float positionInterpolationFactorY = 0.05f;
    public float positionInterpolationFactorZ = 1f;
    public float fieldDefault = 70f;
    public float fieldInterpolationFactor = 0.5f;
    public Vector3 cameraStartPos = new(0, 2.3f, -3.9f);
    public Vector3 cameraStartRot = new(27, 0, 0);
    public Vector3 cameraGamePos = new(0, 5.5f, -6f);
    public Vector3 cameraGameRot = new(27, 0, 0);
    public Vector3 cameraaReverseGamePos = new(0, 4, 7);
    public Vector3 cameraReverseGameRot = new(27, 180, 0);
    /// <summary>Beside the bike on the right, so the turn of (40, −20, 0) looks at it: the
    /// bike sits in the middle of the picture, also in a narrow portrait window.</summary>
    public Vector3 cameraFinishPos = new(1.5f, 3, -2.1f);
    public Vector3 cameraFinishRot = new(40, -20, 0);
    /// <summary>The sky behind the bent horizon: a clear day blue that sits with every road type.</summary>
    public Vector4 skyColor = new(0.55f, 0.77f, 0.95f, 1f);
    public bool isAllowCameraRotaion;
    public bool isFollowPlayer = true;
    public bool isCameraReverse;

    // The camera's local rotation as Euler angles, kept here so the pitch step and the tweens
    // never read angles back out of a quaternion.
    Vector3 cameraEuler;
    Vector3 shakeApplied;
    readonly List<Tween> running = new(4);
    // The tweens' setters and the end of the swing, made once (not copied from a cloned original).
    Action<float> setFactorZ;
    Action<Vector3> setHolderPosition, setCameraEuler;
    Action allowRotation;

    /// <summary>The camera's local Euler angles (degrees) as the rig set them.</summary>
    public Vector3 CameraEuler => cameraEuler;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.Reset += OnReset;
        on.GameState += OnGameState;
        on.StoreShowed += OnStoreShowed;
        on.CameraResetRequest += OnCameraResetRequest;
        on.PlayerFinished += OnPlayerFinished;
        on.PlayerCrashed += OnPlayerCrashed;
        on.Pause += OnPause;
        on.Resume += OnResume;
        on.CameraReverseRequest += OnCameraReverseRequest;
        on.ApplicationLoaded += OnApplicationLoaded;
    }

    public override void Subscribe()
    {
        base.Subscribe();
        AttachCamera();
    }

    /// <summary>Takes the main camera node (made by the scene set-up) as the rig's child.</summary>
    public void AttachCamera()
    {
        if (component != null) return;
        var node = Zarvo.Managers.CameraManager.camera;
        if (node == null) return;
        AttachCamera(node.Transform, node.GetCamera());
    }

    public void AttachCamera(Transform holder, Engine.Camera engineCamera)
    {
        component = holder;
        camera = engineCamera;
        holder.SetParent(Transform, false);
        CameraReset();
    }

    public virtual void OnCameraReverseRequest()
    {
        if (isCameraReverse || component == null) return;
        isCameraReverse = true;
        float y = PlayerY();
        StopTweens();
        MakeSetters();
        MoveCamera(cameraaReverseGamePos, SwingSeconds, Ease.InOutSine);
        RotateCamera(cameraReverseGameRot + new Vector3(-y, 0, 0), SwingSeconds, Ease.InOutSine, allowRotation);
    }

    public virtual void OnReset() => CameraReset();
    public virtual void OnApplicationLoaded() => AttachCamera();
    public virtual void OnCameraResetRequest() => CameraReset();

    public virtual void CameraReset()
    {
        if (component == null) return;
        if (camera != null)
        {
            camera.CullingMask = Layers.Everything & ~Layers.Mask(StoreLayer, StoreCarLayer);
            camera.FieldOfView = fieldDefault;
            camera.BackgroundColor = skyColor;
            camera.ClearFlags = CameraClearFlags.SolidColor;
        }
        StopTweens();
        isAllowCameraRotaion = false;
        isFollowPlayer = true;
        isCameraReverse = false;
        shakeApplied = Vector3.Zero;
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        component.LocalPosition = cameraStartPos;
        SetCameraEuler(cameraStartRot);
        if (PlayerAccess.Player != null) UpdateRotation(PlayerAccess.Player.Position, false);   // one pitch step
    }

    public virtual void OnPlayerCrashed() { }
    public virtual void OnPlayerLanded() { }

    public virtual void OnGameState()
    {
        if (component == null) return;
        if (StatesManager.previousState == State.Prepare || isCameraReverse) return;
        StopTweens();
        float y = PlayerY();
        positionInterpolationFactorZ = 0f;
        MakeSetters();
        Track(Tweens.Value(0f, FactorZRunStart, FactorZTweenSeconds, setFactorZ).SetEase(Ease.OutSine));
        MoveCamera(cameraGamePos, SwingSeconds, Ease.InOutSine);
        RotateCamera(cameraGameRot + new Vector3(-y, 0, 0), SwingSeconds, Ease.InOutSine, allowRotation);
    }

    public virtual void OnPlayerFinished()
    {
        if (component == null) return;
        isAllowCameraRotaion = false;
        StopTweens();
        MoveCamera(cameraFinishPos, FinishSeconds, Ease.InOutSine);
        RotateCamera(cameraFinishRot, FinishSeconds, Ease.InOutSine, null);
    }

    public virtual void OnPause() { foreach (var t in running) t.Pause(); }
    public virtual void OnResume() { foreach (var t in running) t.Play(); }

    /// <summary>Moves the rig towards its target; with <paramref name="isInstant"/> all the way.</summary>
    public virtual void UpdatePosition(Vector3 target, bool isInstant)
    {
        float s = Time.TimeScale;
        float fx = isInstant ? 1f : positionInterpolationFactorX * s;
        float fy = isInstant ? 1f : positionInterpolationFactorY * s;
        float fz = isInstant ? 1f : positionInterpolationFactorZ * s;
        var p = Transform.Position;
        p.X = Lerp(p.X, target.X * positionSensitivityX, fx);
        p.Y = Lerp(p.Y, target.Y * 0.7f, fy);
        p.Z = Lerp(p.Z, target.Z - 2f, fz);
        Transform.Position = p;
    }

    /// <summary>The pitch step: the camera tips up a little as the boost grows.</summary>
    public virtual void UpdateRotation(Vector3 target, bool isInstant) => PitchStep(target, isInstant ? 1f : 0.1f * Time.TimeScale);

    void PitchStep(Vector3 target, float fraction)
    {
        float goal = cameraGameRot.X - target.Y - 2f * PlayerAccess.BoostFactor;
        var e = cameraEuler;
        e.X = Lerp(e.X, goal, fraction);
        SetCameraEuler(e);
    }

    protected override void LateUpdate()
    {
        // Take the shake of the last frame off before following.
        if (shakeApplied != Vector3.Zero) { Transform.Position -= shakeApplied; shakeApplied = Vector3.Zero; }
        var state = StatesManager.currentState;
        var player = PlayerAccess.Player;
        if (player != null && component != null && state is not (State.Settings or State.Pause or State.Prepare or State.Skin))
        {
            var t = player.Position;
            if (isFollowPlayer) UpdatePosition(t, false);
            if (isAllowCameraRotaion) UpdateRotation(t, false);
        }
        shakeApplied = ShakeOffset();
        if (shakeApplied != Vector3.Zero) Transform.Position += shakeApplied;
    }

    /// <summary>The current camera shake: the haptic feedback of the vibration switch, which
    /// the desktop shows as a shake of the view (zero while the switch is off).</summary>
    protected virtual Vector3 ShakeOffset() => global::Zarvo.Vibration.ShakeOffset;

    public virtual void DisableStoreDrawing()
    {
        if (camera != null) camera.CullingMask = Layers.Everything & ~Layers.Mask(StoreLayer, StoreCarLayer);
    }

    public virtual void EnableStoreDrawing()
    {
        if (camera != null) camera.CullingMask = Layers.Mask(Layers.UI, StoreLayer, StoreCarLayer);
    }

    /// <summary>The store borrows the camera: only the store layers, the rig at the origin and
    /// the camera at the given transform. The rig stops following until the next reset, so the
    /// showroom view stays where the store put it.</summary>
    public virtual void OnStoreShowed(Transform cameraTransform)
    {
        if (component == null || cameraTransform == null) return;
        StopTweens();
        EnableStoreDrawing();
        isFollowPlayer = false;
        isAllowCameraRotaion = false;
        shakeApplied = Vector3.Zero;
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        component.Position = cameraTransform.Position;
        component.Rotation = cameraTransform.Rotation;
        cameraEuler = component.LocalEulerAngles;
    }

    // ---- helpers ----

    void SetCameraEuler(Vector3 euler)
    {
        cameraEuler = euler;
        component.LocalEulerAngles = euler;
    }

    void MakeSetters()
    {
        if (allowRotation?.Target == this) return;
        setFactorZ = v => positionInterpolationFactorZ = v;
        setHolderPosition = v => component.LocalPosition = v;
        setCameraEuler = SetCameraEuler;
        allowRotation = () => isAllowCameraRotaion = true;
    }

    void MoveCamera(Vector3 to, float seconds, Ease ease)
    {
        MakeSetters();
        Track(Tweens.Value(component.LocalPosition, to, seconds, setHolderPosition).SetEase(ease));
    }

    /// <summary>Turns the camera the short way round to <paramref name="to"/>.</summary>
    void RotateCamera(Vector3 to, float seconds, Ease ease, Action done)
    {
        var from = cameraEuler;
        var goal = new Vector3(from.X + DeltaAngle(from.X, to.X), from.Y + DeltaAngle(from.Y, to.Y), from.Z + DeltaAngle(from.Z, to.Z));
        MakeSetters();
        var tween = Tweens.Value(from, goal, seconds, setCameraEuler).SetEase(ease);
        if (done != null) tween.OnComplete(done);
        Track(tween);
    }

    /// <summary>Keeps a tween of the rig for pausing; it goes back for reuse when it ends.</summary>
    void Track(Tween t)
    {
        t.SetTarget(this);
        running.Add(Own(t));
    }

    protected override void OnTweenEnded(Tween t) => running.Remove(t);

    void StopTweens()
    {
        Tweens.Kill(this);
        running.Clear();
    }

    static float PlayerY() => PlayerAccess.Player?.Position.Y ?? 0f;
    static float Lerp(float a, float b, float t) => a + (b - a) * System.Math.Clamp(t, 0f, 1f);

    static float DeltaAngle(float current, float target)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
