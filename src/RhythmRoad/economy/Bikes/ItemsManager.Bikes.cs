using System.Globalization;
using Zarvo.Application.Settings;
using Zarvo.Managers;

namespace Zarvo.Application.Managers;

public static partial class ItemsManager
{
    /// <summary>One bike: a frame of the items settings' <c>cars</c>, painted in one of their
    /// <c>frameColors</c>, with its rarity and the cell that holds it (−1 for none).</summary>
    public class CarData
    {
        /// <summary>Bike rarities, one per store page and above.</summary>
        public enum Rarity
        {
            Basic = 0,
            Rare = 1,
            Unique = 2,
            Epic = 3,
            Legendary = 4,
        }

        public int frameColorIndex;
        public int frameIndex;
        public int dataIndex;
        public Rarity rarity;

        /// <summary>The bike stored for cell <paramref name="cellIndex"/>.</summary>
        public CarData(int cellIndex)
        {
            frameColorIndex = StorageManager.GetInt(FrameColorIndexKey + Key(cellIndex));
            frameIndex = StorageManager.GetInt(FrameIndexKey + Key(cellIndex));
            rarity = (Rarity)StorageManager.GetInt(BikeRarityKey + Key(cellIndex));
            dataIndex = cellIndex;
        }

        public CarData(int frameColorIndex, int frameIndex, int dataIndex, Rarity rarity)
        {
            this.frameColorIndex = frameColorIndex;
            this.frameIndex = frameIndex;
            this.dataIndex = dataIndex;
            this.rarity = rarity;
        }

        ItemsSettings.CarSettings Car => Items.cars[frameIndex];

        public Rarity GetRarity() => rarity;
        public void SetRarity(Rarity value) => rarity = value;
        public string GetName() => Car.name;
        public string GetFrameMesh() => Car.frame;
        public string GetLightMesh() => Car.light;
        public string GetWheelTransform() => Car.wheels;
        public System.Numerics.Vector3 GetLightBarPosition() => Car.lightPos;
        public bool IsCutomColor() => Car.isCustom;
        public Color GetFrameColor() => Items.frameColors[frameColorIndex];
        /// <summary>The custom-paint material, then the colour material.</summary>
        public string[] GetMaterialCutomColor() => [Items.customMeterial, Items.colorMeterial];
        public string[] GetMaterialColor() => [Items.colorMeterial];

        /// <summary>Writes frame, colour and rarity under the keys of <paramref name="cellIndex"/>.</summary>
        public void Save(int cellIndex)
        {
            StorageManager.SetInt(FrameIndexKey + Key(cellIndex), frameIndex);
            StorageManager.SetInt(FrameColorIndexKey + Key(cellIndex), frameColorIndex);
            StorageManager.SetInt(BikeRarityKey + Key(cellIndex), (int)rarity);
        }
    }

    /// <summary>A store cell and what it holds. Every change is written to the store at once.</summary>
    public class BikeCell
    {
        public enum State { Locked = 0, Filled = 1, Empty = 2 }
        public enum LockedType { Regular = 0, Instagram = 1, Twitter = 2, Facebook = 3 }

        public int index;
        public State state;
        /// <summary>The bike; set exactly when <see cref="state"/> is <see cref="State.Filled"/>.</summary>
        public CarData bikeData;
        public LockedType lockedType = LockedType.Regular;

        /// <summary>Cell <paramref name="cellIndex"/> as stored.</summary>
        public BikeCell(int cellIndex)
        {
            index = cellIndex;
            state = (State)StorageManager.GetInt(BikeCellStateKey + Key(cellIndex));
            if (state == State.Filled) bikeData = new CarData(cellIndex);
        }

        public void SetBike(CarData data)
        {
            state = State.Filled;
            bikeData = data;
        }

        public void RemoveBike()
        {
            state = State.Empty;
            bikeData = null;
        }

        public void SetUnlocked() => state = State.Empty;

        public void Save()
        {
            StorageManager.SetInt(BikeCellStateKey + Key(index), (int)state);
            if (state == State.Filled) bikeData?.Save(index);
        }
    }

    /// <summary>Deals frames from a shuffled deck and picks colours the player does not own
    /// yet; draws random rarities. Kept in memory only: each start deals a new deck.</summary>
    public class BikeRandomizer
    {
        /// <summary>The deck of frame indexes.</summary>
        public Queue<int> frameIndexes = new();
        /// <summary>Scratch list of candidate colours.</summary>
        public List<int> frameColorIndexes = new();

        public BikeRandomizer() => Deal();

        /// <summary>A new deck: every frame index once, shuffled.</summary>
        public void Deal()
        {
            var frames = new List<int>(Items.cars.Length);
            for (int i = 0; i < Items.cars.Length; i++) frames.Add(i);
            Shuffle(frames);
            frameIndexes.Clear();
            foreach (var f in frames) frameIndexes.Enqueue(f);
        }

        /// <summary>A new bike for <paramref name="cellIndex"/>: the next frame of the deck (one
        /// frame owned in every colour is skipped), in a colour not owned for that frame
        /// (colour 0 when every colour is owned).</summary>
        public CarData GetRandomBikeData(int cellIndex, CarData.Rarity rarity)
        {
            if (frameIndexes.Count == 0) Deal();
            int frame = frameIndexes.Dequeue();
            if (CountBikesWithFrame(frame) == Items.frameColors.Length && frameIndexes.Count > 0)
                frame = frameIndexes.Dequeue();
            if (frameIndexes.Count == 0) Deal();

            frameColorIndexes.Clear();
            for (int c = 0; c < Items.frameColors.Length; c++)
                if (!OwnsColor(frame, c)) frameColorIndexes.Add(c);
            int color = 0;
            if (frameColorIndexes.Count > 0)
            {
                Shuffle(frameColorIndexes);
                color = frameColorIndexes[0];
            }
            return new CarData(color, frame, cellIndex, rarity);
        }

        /// <summary>A rarity by weighted chance: a uniform draw in [0, 1] reaches the last
        /// table entry whose threshold lies strictly below it; <c>Basic</c> when none does.</summary>
        public CarData.Rarity GetRandomRarity()
        {
            float r = Math.Random(0f, 1f);
            var table = RarityTable;
            for (int i = table.Length - 1; i >= 0; i--)
                if (table[i].neededRandom < r) return table[i].rarity;
            return CarData.Rarity.Basic;
        }

        static int CountBikesWithFrame(int frame)
        {
            int n = 0;
            foreach (var cell in bikeCellsData)
                if (cell.bikeData != null && cell.bikeData.frameIndex == frame) n++;
            return n;
        }

        static bool OwnsColor(int frame, int color)
        {
            foreach (var cell in bikeCellsData)
                if (cell.bikeData is { } b && b.frameIndex == frame && b.frameColorIndex == color) return true;
            return false;
        }
    }

    public const string CurrentSelectedBikeKey = "CurrentSelectedBike";
    public const string BikeCellStateKey = "BikeCellState";
    public const string FrameIndexKey = "FrameIndex";
    public const string FrameColorIndexKey = "FrameColorIndex";
    public const string BikeRarityKey = "BikeRarity";

    public static int cellsCountOnPage = 8;
    public static int cellsCount = 24;
    public static List<BikeCell> bikeCellsData = new();
    public static int currentSelectedBike;
    /// <summary>Replaces the selected bike until the next finish.</summary>
    public static CarData rentedBikeData;
    public static BikeRandomizer bikeRandomizer;

    static ItemsSettings Items => SettingsManager.items
        ?? throw new InvalidOperationException("The items settings are not loaded");

    static ApplicationSettings.BikeRaritySettings[] RarityTable
        => SettingsManager.application?.bikesRaritySettings ?? [];

    static string Key(int index) => index.ToString(CultureInfo.InvariantCulture);

    static void SubscribeBikes()
    {
        Events.StoreCellViewSelected += OnStoreCellSelected;
        Events.StoreBikeBought += OnStoreCellSelected;
        Events.StoreBikeSocialUnlock += OnStoreCellSelected;
        Events.StoreUpdateReqest += Save;
        Events.FinishState += RemoveRentedBike;
        Events.StoreSetBikeRequest += OnStoreSetBikeRequest;
    }

    static void OnStoreCellSelected(int cell) => TrySetCurrentBike(cell);

    /// <summary>Reads the selection and the 24 cells. Cell 0 always holds a bike: stored as
    /// locked it becomes filled with the bike of its keys (frame 0, colour 0, Basic by
    /// default), and it is written back at every start. Stored values that are out of range (a
    /// cell state, frame, colour or rarity that does not exist, for example because a later
    /// version has fewer frames or colours; a selection outside the cells or on a cell without
    /// a bike) fall back to a valid value, with a log line, and the fixed cell is written back.</summary>
    static void LoadBikeCells()
    {
        currentSelectedBike = StorageManager.GetInt(CurrentSelectedBikeKey, 0);
        bikeCellsData = new List<BikeCell>(cellsCount);
        for (int i = 0; i < cellsCount; i++)
        {
            var cell = new BikeCell(i);
            bool fixedUp = CheckStoredCell(cell);
            if (i == 0)
            {
                if (cell.state == BikeCell.State.Locked) cell.SetBike(CheckedBike(new CarData(0), 0));
                cell.Save();
            }
            else if (fixedUp) cell.Save();
            bikeCellsData.Add(cell);
        }
        if ((uint)currentSelectedBike >= (uint)cellsCount || bikeCellsData[currentSelectedBike].state != BikeCell.State.Filled)
        {
            int first = bikeCellsData.FindIndex(c => c.state == BikeCell.State.Filled);
            Debug.LogError("Stored selected bike cell " + currentSelectedBike + " holds no bike; cell " + first + " is selected");
            currentSelectedBike = first;
            StorageManager.SetInt(CurrentSelectedBikeKey, currentSelectedBike);
        }
    }

    /// <summary>Brings a cell read from the store into range; true when something was changed.</summary>
    static bool CheckStoredCell(BikeCell cell)
    {
        bool changed = false;
        if (!Enum.IsDefined(cell.state))
        {
            Debug.LogError("Stored state " + (int)cell.state + " of bike cell " + cell.index + " does not exist; the cell is locked");
            cell.state = BikeCell.State.Locked;
            cell.bikeData = null;
            changed = true;
        }
        if (cell.bikeData != null)
        {
            var before = (cell.bikeData.frameIndex, cell.bikeData.frameColorIndex, cell.bikeData.rarity);
            CheckedBike(cell.bikeData, cell.index);
            changed |= before != (cell.bikeData.frameIndex, cell.bikeData.frameColorIndex, cell.bikeData.rarity);
        }
        return changed;
    }

    /// <summary>A stored bike with its frame, colour and rarity brought into range (frame 0,
    /// colour 0, the cell's rarity), each fix logged.</summary>
    static CarData CheckedBike(CarData bike, int cellIndex)
    {
        var items = SettingsManager.items;
        if (items?.cars is { Length: > 0 } cars && (uint)bike.frameIndex >= (uint)cars.Length)
        {
            Debug.LogError("Stored frame " + bike.frameIndex + " of bike cell " + cellIndex + " is beyond the " + cars.Length + " frames of the settings; frame 0 is used");
            bike.frameIndex = 0;
        }
        if (items?.frameColors is { Length: > 0 } colors && (uint)bike.frameColorIndex >= (uint)colors.Length)
        {
            Debug.LogError("Stored colour " + bike.frameColorIndex + " of bike cell " + cellIndex + " is beyond the " + colors.Length + " colours of the settings; colour 0 is used");
            bike.frameColorIndex = 0;
        }
        if (!Enum.IsDefined(bike.rarity))
        {
            Debug.LogError("Stored rarity " + (int)bike.rarity + " of bike cell " + cellIndex + " does not exist; the cell's rarity is used");
            bike.rarity = GetCellRarity(cellIndex);
        }
        return bike;
    }

    public static List<BikeCell> GetBikeCells() => bikeCellsData;

    /// <summary>The cell as stored (a fresh copy; equal to the live cell, since every change is
    /// stored at once).</summary>
    public static BikeCell GetBikeCellData(int index)
    {
        CheckCell(index);
        return new BikeCell(index) { lockedType = bikeCellsData[index].lockedType };
    }

    public static BikeCell GetCurrentPlayerBikeCell() => bikeCellsData[currentSelectedBike];

    public static CarData GetCurrentPlayerCarData() => rentedBikeData ?? GetCurrentPlayerBikeCell().bikeData;
    public static CarData GetCurrentPlayerBikeData() => GetCurrentPlayerCarData();

    public static bool IsCurrentBikeRented() => rentedBikeData != null;

    public static void SetRentedBike(CarData bikeData)
    {
        rentedBikeData = bikeData;
        Events.OnStoreBikeForGameSelected(-1);
    }

    public static void RemoveRentedBike() => rentedBikeData = null;

    public static int GetBikesCount()
    {
        int n = 0;
        foreach (var cell in bikeCellsData)
            if (cell.state == BikeCell.State.Filled) n++;
        return n;
    }

    /// <summary>Selects a filled cell, stores the selection and raises
    /// <c>StoreBikeForGameSelected</c>; any other cell is refused without an event.</summary>
    public static bool TrySetCurrentBike(int cellIndex)
    {
        CheckCell(cellIndex);
        if (bikeCellsData[cellIndex].state != BikeCell.State.Filled) return false;
        currentSelectedBike = cellIndex;
        StorageManager.SetInt(CurrentSelectedBikeKey, currentSelectedBike);
        Events.OnStoreBikeForGameSelected(cellIndex);
        return true;
    }

    /// <summary>Fills the cell with a new random bike of the cell's rarity and stores it.</summary>
    public static void AddNewBikeToCell(int cellIndex)
    {
        CheckCell(cellIndex);
        var cell = bikeCellsData[cellIndex];
        cell.SetBike(bikeRandomizer.GetRandomBikeData(cellIndex, GetCellRarity(cellIndex)));
        cell.Save();
    }

    /// <summary>Buys a locked, regular cell at the price of its rarity. With too few coins it
    /// runs <paramref name="refused"/> (the store element's own feedback), raises
    /// <c>DeniedCoinsPurchase</c>, changes nothing and answers false. Otherwise, in this order:
    /// <c>StoreCellViewSelected</c> (the cell is still locked, so the selection stays), the
    /// price leaves the balance, a new bike fills the cell, <c>StoreBikeBought</c> selects it,
    /// and the store is committed. A price equal to the balance is accepted.</summary>
    public static bool BuyCell(int cellIndex, Action refused = null)
    {
        CheckCell(cellIndex);
        var cell = bikeCellsData[cellIndex];
        if (cell.state != BikeCell.State.Locked || cell.lockedType != BikeCell.LockedType.Regular) return false;
        int price = GetUnlockCellPrice(cellIndex);
        if (CounterManager.coins < price)
        {
            refused?.Invoke();
            Events.OnDeniedCoinsPurchase();
            return false;
        }
        Events.OnStoreCellViewSelected(cellIndex);
        CounterManager.RemoveCurrency(price);
        AddNewBikeToCell(cellIndex);
        Events.OnStoreBikeBought(cellIndex);
        CounterManager.Save();
        return true;
    }

    /// <summary>Empties the cell, stores it, then selects the first filled cell.</summary>
    public static void RemoveBikeFromCell(int cellIndex)
    {
        CheckCell(cellIndex);
        var cell = bikeCellsData[cellIndex];
        cell.RemoveBike();
        cell.Save();
        foreach (var c in bikeCellsData)
            if (c.state == BikeCell.State.Filled) { TrySetCurrentBike(c.index); break; }
    }

    public static void UnlockCell(int cellIndex)
    {
        CheckCell(cellIndex);
        var cell = bikeCellsData[cellIndex];
        cell.SetUnlocked();
        cell.Save();
    }

    /// <summary>The first regular, locked cell, or −1.</summary>
    public static int GetFirstEmptyCell()
    {
        foreach (var c in bikeCellsData)
            if (c.lockedType == BikeCell.LockedType.Regular && c.state == BikeCell.State.Locked) return c.index;
        return -1;
    }

    public static CarData.Rarity GetCellRarity(int cellIndex) => (CarData.Rarity)System.Math.Min(cellIndex / cellsCountOnPage, 4);
    public static CarData.Rarity GetPageRarity(int pageIndex) => (CarData.Rarity)System.Math.Min(pageIndex, 4);

    public static int GetUnlockCellPrice(int cellIndex) => GetRarityPrice(GetCellRarity(cellIndex));

    static ApplicationSettings.BikeRaritySettings Entry(CarData.Rarity rarity)
    {
        foreach (var e in RarityTable)
            if (e != null && e.rarity == rarity) return e;
        return null;
    }

    public static int GetRarityPrice(CarData.Rarity rarity) => Entry(rarity)?.price ?? 0;
    public static string GetRarityString(CarData.Rarity rarity) => Entry(rarity)?.name ?? "BASIC";
    public static Color GetRarityColor(CarData.Rarity rarity) => Entry(rarity)?.color ?? new Color(0.5f, 0.5f, 0.5f, 1f);
    public static float GetRarityNeededRandom(CarData.Rarity rarity) => Entry(rarity)?.neededRandom ?? 1f;

    /// <summary>A random bike for display (store silhouettes, unlock preview, bots); with
    /// <paramref name="loaitru"/> never in the colour of the bike the player rides.</summary>
    public static CarData GetRandomBikeData(bool loaitru) => GetRandomBikeData(loaitru, new CarData(0, 0, -1, CarData.Rarity.Basic));

    /// <summary>The same draws as <see cref="GetRandomBikeData(bool)"/>, written into
    /// <paramref name="into"/> (returned), for a display that changes its bike again and again
    /// (the store's spinning preview) without making new data each time.</summary>
    public static CarData GetRandomBikeData(bool loaitru, CarData into)
    {
        ArgumentNullException.ThrowIfNull(into);
        int frame = Math.Random(0, Items.cars.Length - 1);
        int color = loaitru ? RandomColorOtherThanRidden() : Math.Random(0, Items.frameColors.Length - 1);
        into.frameIndex = frame;
        into.frameColorIndex = color;
        into.dataIndex = -1;
        into.rarity = bikeRandomizer.GetRandomRarity();
        return into;
    }

    /// <summary>A frame colour index drawn uniformly among all colours but the one of the bike
    /// the player rides (among all when no bike is loaded or there is one colour only).</summary>
    public static int RandomColorOtherThanRidden()
    {
        int colors = Items.frameColors.Length;
        var riding = bikeCellsData.Count > 0 ? GetCurrentPlayerCarData() : null;
        if (riding == null || colors < 2) return Math.Random(0, colors - 1);
        // Draw among colours − 1 and step over the ridden one.
        int color = Math.Random(0, colors - 2);
        return color >= riding.frameColorIndex ? color + 1 : color;
    }

    public static CarData GetBotCarData(int index) => GetRandomBikeData(true);

    public static void Save() => StorageManager.SetInt(CurrentSelectedBikeKey, currentSelectedBike);

    /// <summary>Puts a given bike into the first regular, locked cell with that cell's rarity.</summary>
    static void OnStoreSetBikeRequest(CarData bike)
    {
        int cellIndex = GetFirstEmptyCell();
        if (cellIndex < 0) throw new InvalidOperationException("No empty cells");
        var cell = bikeCellsData[cellIndex];
        bike.SetRarity(GetCellRarity(cellIndex));
        bike.dataIndex = cellIndex;
        cell.SetBike(bike);
        cell.Save();
        Events.OnStoreCellViewSelected(cellIndex);
        Events.OnStoreBikePresetAdded(cellIndex);
    }

    /// <summary>Fisher–Yates from the last element down: element k trades places with a
    /// uniformly drawn element 0…k.</summary>
    internal static void Shuffle(List<int> list)
    {
        for (int k = list.Count - 1; k > 0; k--)
        {
            int j = Math.Random(0, k);
            (list[k], list[j]) = (list[j], list[k]);
        }
    }

    static void CheckCell(int index)
    {
        if ((uint)index >= (uint)bikeCellsData.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "No bike cell with this index");
    }

    internal static void ResetBikes()
    {
        bikeCellsData = new List<BikeCell>();
        currentSelectedBike = 0;
        rentedBikeData = null;
        bikeRandomizer = null;
    }
}
