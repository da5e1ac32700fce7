using System.Numerics;
using Engine;
using Zarvo.Application.Managers;
using Cell = Zarvo.Application.Managers.ItemsManager.BikeCell;
using CarData = Zarvo.Application.Managers.ItemsManager.CarData;

namespace Zarvo.Application.Entities;

/// <summary>
/// The large bike of the showroom. It shows the cell on show: a filled cell's bike in its
/// paint, a locked or empty one as a black silhouette of a random bike. A new cell on show
/// swings in (from 0.8 of its size and turned 15° back, in 0.4 s). After a purchase it plays
/// the slot machine: it moves forward and turns while 23 random black bikes follow one another
/// ever more slowly (slot k at 0.3 + (k + 2)² × 0.006 s), then at 4.05 s the bought bike
/// appears in its paint, swells and settles back on its podium, and the animation ends 2 s
/// later. <c>BikeUnlockAnimationStart</c> and <c>BikeUnlockAnimationEnd</c> frame it (the store
/// locks the controls in between).
/// </summary>
public class StoreBike : Entity
{
    public const int SlotCount = 23;
    public const float SlotsEnd = 4.05f;
    public const float ShowTime = 0.4f;
    public const float UnlockMoveTime = 1f;
    public const float UnlockTurn = -15f;
    public const string ShowTweenName = "storeBike.show";
    public const string UnlockTweenName = "storeBike.unlock";

    /// <summary>When slot <paramref name="k"/> (0 to 22) of the unlock animation shows its bike.</summary>
    public static float SlotTime(int k) => 0.3f + (k + 2) * (k + 2) * 0.006f;

    /// <summary>The node that holds the bike model.</summary>
    public Transform frameParent;
    /// <summary>Where the bike stands during the unlock animation.</summary>
    public Transform unlockAnimPositionTransform;
    public Material lockedMaterial;
    public Material defaultMaterial;
    public Vector3 bikeDefaultPosition;
    public Vector3 bikeDefaultScale;
    public Vector3 bikeDefaultRotation;
    public MeshRenderer[] renderers = [];
    public Material[] materials = [];
    /// <summary>The cell shown; −1 for none.</summary>
    public int currentViewedBikeIndex = -1;
    public CarBase carBase;

    /// <summary>True from the start of an unlock animation to its end.</summary>
    public bool IsUnlocking { get; private set; }
    /// <summary>The bike shown at the moment.</summary>
    public CarData ShownBike => carBase?.data;
    /// <summary>True while the silhouette look is on.</summary>
    public bool IsLocked { get; private set; }

    CarData preview;
    Action slot, endPhase, finished;

    protected override void Awake()
    {
        base.Awake();
        bikeDefaultPosition = Transform.LocalPosition;
        bikeDefaultScale = Transform.LocalScale;
        bikeDefaultRotation = Transform.LocalEulerAngles;
        materials = new Material[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) materials[i] = renderers[i].Material;
        defaultMaterial = materials.Length > 0 ? materials[0] : null;
        preview = new CarData(0, 0, -1, CarData.Rarity.Basic);
        slot = OnSlot;
        endPhase = EndPhase;
        finished = Finished;
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.StoreShowed += OnStoreShowed;
        on.StoreCellViewSelected += OnStoreCellViewSelected;
        on.StoreBikeSold += OnStoreCellViewSelected;
        on.StoreBikeBought += OnStoreBikeBought;
        on.StoreBikeSocialUnlock += OnStoreBikeBought;
        on.StoreBikePresetAdded += OnStoreBikePresetAdded;
    }

    void OnStoreShowed(Transform cameraPoint)
    {
        if (ItemsManager.GetBikeCells().Count == 0) return;
        View(ItemsManager.currentSelectedBike, true);
    }

    void OnStoreCellViewSelected(int cell) => View(cell, false);

    void OnStoreBikeBought(int cell) => Unlock(cell);

    void OnStoreBikePresetAdded(int cell) => PresetUnlock(cell);

    /// <summary>Shows <paramref name="cellIndex"/>: its bike, or a random silhouette for a cell
    /// without one (a new one only when the cell changed). The swing-in plays when the cell
    /// changed, or always with <paramref name="alwaysAnimated"/>.</summary>
    public void View(int cellIndex, bool alwaysAnimated)
    {
        if (!GameObject.ActiveInHierarchy || IsUnlocking) return;
        var cells = ItemsManager.GetBikeCells();
        if ((uint)cellIndex >= (uint)cells.Count) return;
        var cell = cells[cellIndex];
        bool changed = cellIndex != currentViewedBikeIndex;
        currentViewedBikeIndex = cellIndex;
        if (cell.state == Cell.State.Filled && cell.bikeData != null)
        {
            RealLook();
            Skin(cell.bikeData);
        }
        else
        {
            LockedLook();
            if (changed || carBase?.data == null) Skin(ItemsManager.GetRandomBikeData(false, preview));
        }
        if (changed || alwaysAnimated) ShowAnimation();
    }

    void ShowAnimation()
    {
        StopTweens(true, false);
        Transform.LocalPosition = bikeDefaultPosition;
        Transform.LocalScale = bikeDefaultScale * 0.8f;
        Transform.LocalEulerAngles = bikeDefaultRotation - new Vector3(0f, 15f, 0f);
        Sequence(Scale(ShowTime, bikeDefaultScale).Eased(Ease.OutCubic), Name(ShowTweenName));
        Sequence(this.Put(Transform.RotateTo(bikeDefaultRotation, ShowTime, RotateMode.Fast, local: true)).Eased(Ease.OutCubic), Name(ShowTweenName));
    }

    /// <summary>The slot-machine animation for the bought <paramref name="cellIndex"/>.</summary>
    public void Unlock(int cellIndex)
    {
        if (!BeginUnlock(cellIndex)) return;
        LockedLook();
        Skin(ItemsManager.GetRandomBikeData(false, preview));
        var target = unlockAnimPositionTransform != null ? unlockAnimPositionTransform.LocalPosition : bikeDefaultPosition;
        Sequence(this.Put(Transform.MoveTo(target, UnlockMoveTime, local: true)).Eased(Ease.OutCirc), Name(UnlockTweenName));
        Sequence(this.Put(Transform.RotateBy(new Vector3(0f, UnlockTurn, 0f), UnlockMoveTime, RotateMode.FastBeyond360, local: true)).Eased(Ease.OutCirc), Name(UnlockTweenName));
        float at = 0f;
        for (int k = 0; k < SlotCount; k++)
        {
            float time = SlotTime(k);
            Delay(time - at);
            Finish(slot);
            at = time;
        }
        Delay(SlotsEnd - at);
        Finish(endPhase);
        Sequence(Name(UnlockTweenName));
    }

    /// <summary>A given bike joins a cell: the model goes straight to the unlock place and the
    /// end phase runs.</summary>
    public void PresetUnlock(int cellIndex)
    {
        if (!BeginUnlock(cellIndex)) return;
        if (unlockAnimPositionTransform != null) Transform.LocalPosition = unlockAnimPositionTransform.LocalPosition;
        Transform.LocalEulerAngles = bikeDefaultRotation + new Vector3(0f, UnlockTurn, 0f);
        EndPhase();
    }

    /// <summary>The start of both unlocks: <c>BikeUnlockAnimationStart</c>, the model at its
    /// place, size and turn. False (nothing done) while the showroom is off.</summary>
    bool BeginUnlock(int cellIndex)
    {
        if (!GameObject.ActiveInHierarchy) return false;
        StopTweens(true, false);
        IsUnlocking = true;
        currentViewedBikeIndex = cellIndex;
        Events.OnBikeUnlockAnimationStart();
        Transform.LocalPosition = bikeDefaultPosition;
        Transform.LocalScale = bikeDefaultScale;
        Transform.LocalEulerAngles = bikeDefaultRotation;
        return true;
    }

    void OnSlot()
    {
        Skin(ItemsManager.GetRandomBikeData(false, preview));
        Events.OnBikeUnlockAnimationBlackSkinChanged();
    }

    /// <summary>The bought bike in its paint; it swells and, 1.2 s later, settles back (0.8 s,
    /// then the end is raised) and turns back (0.5 s).</summary>
    void EndPhase()
    {
        var cells = ItemsManager.GetBikeCells();
        var bike = (uint)currentViewedBikeIndex < (uint)cells.Count ? cells[currentViewedBikeIndex].bikeData : null;
        RealLook();
        if (bike != null) Skin(bike);
        Events.OnBikeUnlockAnimationSkinShowed();
        Sequence(Scale(0.2f, bikeDefaultScale * 1.1f).Eased(Ease.OutCubic), Scale(0.5f, bikeDefaultScale).Eased(Ease.OutCubic), Name(UnlockTweenName));
        Sequence(Delay(1.2f), this.Put(Transform.MoveTo(bikeDefaultPosition, 0.8f, local: true)).Eased(Ease.OutBounce), Finish(finished), Name(UnlockTweenName));
        Sequence(Delay(1.2f), this.Put(Transform.RotateTo(bikeDefaultRotation, 0.5f, RotateMode.Fast, local: true)).Eased(Ease.OutCubic), Name(UnlockTweenName));
    }

    void Finished()
    {
        if (!IsUnlocking) return;
        IsUnlocking = false;
        Events.OnBikeUnlockAnimationEnd();
    }

    /// <summary>Switched off during an unlock (the store left in a hurry), the animation still
    /// ends, so the controls it locked are given back.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (!IsUnlocking) return;
        Transform.LocalPosition = bikeDefaultPosition;
        Transform.LocalScale = bikeDefaultScale;
        Transform.LocalEulerAngles = bikeDefaultRotation;
        Finished();
    }

    void Skin(CarData bike)
    {
        if (carBase != null && CarBase.SkinsAvailable) carBase.SetSkin(bike, IsLocked);
    }

    void RealLook()
    {
        IsLocked = false;
        for (int i = 0; i < renderers.Length; i++) renderers[i].Material = materials[i];
    }

    void LockedLook()
    {
        IsLocked = true;
        if (lockedMaterial == null) return;
        for (int i = 0; i < renderers.Length; i++) renderers[i].Material = lockedMaterial;
    }
}
