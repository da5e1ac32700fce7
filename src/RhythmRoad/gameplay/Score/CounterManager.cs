using Zarvo.Managers;
namespace Zarvo.Application.Managers;

/// <summary>
/// The numbers that describe runs and the player's purse: coins, gems and the run's coins, the
/// score and best score, the level counter, the finished games and the rating flag. Every
/// reset reloads them from the store, so a change that was not saved before a reset is lost;
/// nothing here saves by itself except <see cref="Save"/> and the end-of-run handlers.
/// </summary>
public static class CounterManager
{
    public const int DefaultCoins = 1000;

    /// <summary>The run's score, the best score and whether it was beaten in this run.</summary>
    public sealed class Score
    {
        public int current;
        public int best;
        public bool update;
    }

    /// <summary>Every counter in one record.</summary>
    public sealed class Values
    {
        public Score score = new();
        public int level;
        public int gamesCount;
        public bool ratingSet;
        public int coins = DefaultCoins;
        public int gems;
        public int levelCoins;
    }

    public static Values values = new();

    public static void Initialize()
    {
        Reset();
        Subscribe();
    }

    public static void Subscribe()
    {
        Events.Reset += Reset;
        Events.FinishState += OnFinishState;
        Events.LoseState += Save;
    }

    /// <summary>Reloads the stored counters (absent keys: 1000 coins, everything else 0 or
    /// false), zeroes the run's score, coins and the level.</summary>
    public static void Reset()
    {
        values.score.update = false;
        values.score.current = 0;
        values.score.best = StorageManager.GetInt("values.score.best", 0);
        values.coins = StorageManager.GetInt("values.coins", DefaultCoins);
        values.gems = StorageManager.GetInt("values.gems", 0);
        values.levelCoins = 0;
        values.gamesCount = StorageManager.GetInt("values.gamesCount", 0);
        values.ratingSet = StorageManager.GetBool("values.ratingSet", false);
        Events.OnCoinsChanged(0);
        Events.OnGemsChanged(0);
        Events.OnScoreChanged();
        values.level = 0;
    }

    /// <summary>Writes the counters to the store and commits it.</summary>
    public static void Save()
    {
        StorageManager.SetInt("values.score.best", values.score.best);
        StorageManager.SetInt("values.coins", values.coins);
        StorageManager.SetInt("values.gems", values.gems);
        StorageManager.SetInt("values.level", values.level);
        StorageManager.SetInt("values.gamesCount", values.gamesCount);
        StorageManager.SetBool("values.ratingSet", values.ratingSet);
        StorageManager.Save();
    }

    /// <summary>A finished game counts once (not again on the way back from the settings),
    /// and only for a player past the first-time run.</summary>
    static void OnFinishState()
    {
        if (StatesManager.previousState == StatesManager.State.Settings) return;
        if (!LevelsManager.isTutorial) values.gamesCount++;
        Save();
    }

    public static void AddScore(int value)
    {
        var s = values.score;
        s.current += value;
        if (!s.update && s.best < s.current) s.update = true;
        s.best = System.Math.Max(s.current, s.best);
        Events.OnScoreChanged();
    }

    // ---- balances ----

    public static int coins => values.coins;
    public static int gems => values.gems;
    public static int levelCoins => values.levelCoins;
    public static int gamesCount => values.gamesCount;
    public static int level => values.level;

    public static void AddCoins(int value)
    {
        values.coins += value;
        Events.OnCoinsChanged(value);
    }

    public static void RemoveCurrency(int value)
    {
        values.coins -= value;
        Events.OnCoinsChanged(-value);
    }

    public static void AddGems(int value)
    {
        values.gems += value;
        Events.OnGemsChanged(value);
    }

    public static void RemoveGems(int value)
    {
        values.gems -= value;
        Events.OnGemsChanged(-value);
    }

    public static void AddLevelCoins(int value) => values.levelCoins += value;

    /// <summary>The rule for paying with coins: with too few coins, raises
    /// <c>DeniedCoinsPurchase</c>, spends nothing and answers false; otherwise takes the price,
    /// runs <paramref name="purchase"/>, saves and answers true. A price equal to the balance
    /// is accepted.</summary>
    public static bool PayWithCoins(int price, Action purchase = null)
    {
        if (values.coins < price)
        {
            Events.OnDeniedCoinsPurchase();
            return false;
        }
        RemoveCurrency(price);
        purchase?.Invoke();
        Save();
        return true;
    }

    internal static void ResetState() => values = new Values();
}
