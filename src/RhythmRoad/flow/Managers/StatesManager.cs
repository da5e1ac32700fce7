namespace Zarvo.Application.Managers;

/// <summary>The application state machine.</summary>
public static class StatesManager
{
    /// <summary>Application states.</summary>
    public enum State
    {
        None = 0,
        Menu = 1,
        Game = 2,
        Finish = 3,
        Lose = 4,
        Complete = 5,
        Settings = 6,
        Pause = 7,
        Prepare = 8,
        Skin = 9,
        RateUs = 10,
        Missions = 11,
        DailyReward = 12,
        Store = 13,
        Song = 14,
        Revive = 15,
        Tutorial = 16,
        Unlock = 17,
        Gift = 18,
        MenuTutorial = 19,
    }

    /// <summary>Start-up hook; the state changes and their events will fill it.</summary>
    public static void Initialize() { }
}
