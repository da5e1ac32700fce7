namespace Zarvo.Application.Managers;

/// <summary>Bikes (the 24 store cells, their rarity, selection and the random unlock) and the
/// song content loader.</summary>
public static partial class ItemsManager
{
    /// <summary>Subscribes the store handlers and the song content loader, loads the cells and
    /// deals the first frame deck.</summary>
    public static void Initialize()
    {
        SubscribeBikes();
        SubscribeSongContent();
        LoadBikeCells();
        bikeRandomizer = new BikeRandomizer();
    }
}
