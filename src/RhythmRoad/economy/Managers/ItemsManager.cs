namespace Zarvo.Application.Managers;

/// <summary>Bikes: the 24 store cells, their rarity and the random unlock.</summary>
public static partial class ItemsManager
{
    /// <summary>One bike: frame, colour and rarity of a store cell.</summary>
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
    }

    /// <summary>A store cell and what it holds.</summary>
    public class BikeCell
    {
    }

    /// <summary>Start-up hook; the stored cells and the store handlers will fill it.</summary>
    public static void Initialize() => SubscribeSongContent();
}
