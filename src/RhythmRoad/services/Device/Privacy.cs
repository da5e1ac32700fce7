using Zarvo.Managers;

namespace Zarvo.Platform;

/// <summary>
/// The player's privacy answer: whether the game may send its usage figures. On the phone a
/// native plug-in asks and reports the choice as a text message; on the desktop the game's own
/// dialog (<c>PrivacyDialog</c>) stands in for it. The question is asked once, on the first
/// screen (menu or song list) of a launch that finds no answer stored; the answer is stored ("privacy.answer":
/// "Accepted" or "Rejected") and reported through the native-message receiver
/// (<c>OnPrivacy</c>, which raises <c>PrivacyAccepted</c> or <c>PrivacyRejected</c>). Every
/// later launch reports the stored answer again on its first screen, as the plug-in does at start.
/// </summary>
public static class Privacy
{
    public const string AnswerKey = "privacy.answer";
    public const string Accepted = "Accepted";
    public const string Rejected = "Rejected";

    static bool firstMenuSeen;

    /// <summary>The stored answer: <see cref="Accepted"/>, <see cref="Rejected"/> or null.</summary>
    public static string StoredAnswer
    {
        get
        {
            var answer = StorageManager.GetString(AnswerKey, "");
            return answer == Accepted || answer == Rejected ? answer : null;
        }
    }

    /// <summary>Whether this build asks at all: the override of a harness, else "settings.device".</summary>
    public static bool AskingEnabled => Overrides.AskPrivacy ?? Zarvo.Settings.DeviceSettings.Current.askPrivacy;

    /// <summary>The first screen of the launch (later calls answer false at once): reports a
    /// stored answer, and answers true when the question is to be asked now.</summary>
    public static bool TakeFirstScreen()
    {
        if (firstMenuSeen) return false;
        firstMenuSeen = true;
        var stored = StoredAnswer;
        if (stored != null)
        {
            NativeBridge.Send("OnPrivacy", stored);
            return false;
        }
        return AskingEnabled;
    }

    /// <summary>The player's choice: stored and committed, then reported.</summary>
    public static void Answer(bool accepted)
    {
        var answer = accepted ? Accepted : Rejected;
        StorageManager.SetString(AnswerKey, answer);
        StorageManager.Save();
        Debug.Log("Privacy answer: " + answer);
        NativeBridge.Send("OnPrivacy", answer);
    }

    internal static void Reset() => firstMenuSeen = false;
}
