using Zarvo.Managers;

namespace Zarvo.Platform;

/// <summary>
/// Game services (sign-in and leaderboards). The desktop has no game-services platform of a
/// store to sign in to: the player signs in as a local profile named after the desktop's user,
/// kept in the store ("services.profile"), and the leaderboard is a view of the player's own
/// stored results (the screen <c>Leaderboards</c>, shown on <c>LeaderboardsShowRequest</c>).
/// As on a phone, every request needs the internet; without it, or with the platform not
/// there, it fails at once.
/// </summary>
public static class Services
{
    /// <summary>Outcome of a game-services request.</summary>
    public enum Result
    {
        None = 0,
        Succeed = 1,
        Failed = 2,
    }

    /// <summary>The signed-in profile's name; empty or absent: nobody is signed in.</summary>
    public const string ProfileKey = "services.profile";

    /// <summary>1 once the platform was activated in this run.</summary>
    public static int connections;

    static bool signedIn;

    /// <summary>The platform is there: the local profiles always are.</summary>
    public static bool Available() => true;

    /// <summary>True while the local player is signed in.</summary>
    public static bool State() => signedIn;

    /// <summary>The signed-in player's name, or "" while nobody is signed in.</summary>
    public static string GetPlayerName() => signedIn ? StorageManager.GetString(ProfileKey, "") : "";

    /// <summary>
    /// Connects: with the platform there, the internet reachable and either
    /// <paramref name="auto"/> off or no connection made yet in this run, the platform is
    /// activated (<c>ServicesConnected</c>), then the callback gets true at once when the player
    /// is signed in; with <paramref name="auto"/> a silent sign-in answers (it succeeds for a
    /// profile that signed in before and did not sign out); otherwise the loading overlay is
    /// shown, the player is signed in, and the overlay is hidden before the callback gets the
    /// result. In every other case the callback gets false.
    /// </summary>
    public static void Connect(bool auto, Action<bool> callback)
    {
        callback ??= _ => { };
        if (!Available() || !Internet.Status() || (auto && connections != 0))
        {
            callback(false);
            return;
        }
        connections = 1;
        Events.OnServicesConnected();
        if (signedIn)
        {
            callback(true);
            return;
        }
        if (auto)
        {
            signedIn = !string.IsNullOrEmpty(StorageManager.GetString(ProfileKey, ""));
            callback(signedIn);
            return;
        }
        Events.OnLoadingShowed(() =>
        {
            bool ok = SignIn();
            Events.OnLoadingHidden(() => callback(ok));
        });
    }

    /// <summary>Signs the desktop's user in as the local profile (made on the first sign-in).</summary>
    static bool SignIn()
    {
        var name = StorageManager.GetString(ProfileKey, "");
        if (string.IsNullOrEmpty(name))
        {
            name = ProfileName(Environment.UserName);
            StorageManager.SetString(ProfileKey, name);
            StorageManager.Save();
        }
        signedIn = true;
        Debug.Log("Signed in to the game services as " + name);
        return true;
    }

    /// <summary>The profile name for a desktop user name: its first letter in capitals, at most
    /// 24 characters of letters, digits, spaces, dots, dashes and underscores; "Player" when
    /// nothing is left.</summary>
    public static string ProfileName(string userName)
    {
        var chars = new System.Text.StringBuilder(24);
        foreach (var c in userName ?? "")
        {
            if (chars.Length == 24) break;
            if (char.IsLetterOrDigit(c) || c is ' ' or '.' or '-' or '_') chars.Append(c);
        }
        var name = chars.ToString().Trim();
        if (name.Length == 0) return "Player";
        return char.ToUpperInvariant(name[0]) + name[1..];
    }

    /// <summary>Connects without <c>auto</c>; connected, the leaderboard view opens and the
    /// callback gets <see cref="Result.Succeed"/>, else <see cref="Result.Failed"/> and nothing
    /// is shown.</summary>
    public static void ShowLeaderboards(Action<Result> callback)
    {
        Connect(false, connected =>
        {
            if (connected) Events.OnLeaderboardsShowRequest();
            callback?.Invoke(connected ? Result.Succeed : Result.Failed);
        });
    }

    /// <summary>Signs out: the profile is forgotten, so a silent sign-in no longer finds it and
    /// the next sign-in makes it again; raises <c>ServicesDisconnected</c>.</summary>
    public static void Disconnect()
    {
        signedIn = false;
        if (StorageManager.HasKey(ProfileKey))
        {
            StorageManager.DeleteKey(ProfileKey);
            StorageManager.Save();
        }
        Events.OnServicesDisconnected();
    }

    internal static void Reset()
    {
        connections = 0;
        signedIn = false;
    }
}
