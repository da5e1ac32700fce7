/*
 * Checks how text messages from the native side become static framework events. The constructor
 * creates the receiving component and subscribes a recorder that writes an event's name and
 * argument into a list. A test passes an operation and its message to Send, which calls the
 * matching receiver method, and then compares the list with the expected entry.
 */
using Engine;
using AppEvents = Zarvo.Application.Events;

namespace RhythmRoad.Tests.Core;

public class NativeMessageTests : CoreTest
{
    /// <summary>
    /// What was raised, in order. xUnit creates a new instance of the class for each data row, so
    /// the list starts empty.
    /// </summary>
    readonly List<string> raised = new();
    readonly AppEvents receiver;

    /// <summary>
    /// Events without a subscription here are not seen by these tests: a row that expects nothing
    /// proves only that none of the events below was raised.
    /// </summary>
    public NativeMessageTests()
    {
        receiver = new GameObject("events").AddComponent<AppEvents>();
        AppEvents.PrivacyAccepted += () => raised.Add("PrivacyAccepted");
        AppEvents.PrivacyRejected += () => raised.Add("PrivacyRejected");
        AppEvents.PromotionShowed += b => raised.Add("PromotionShowed " + b);
        AppEvents.PromotionHidden += () => raised.Add("PromotionHidden");
        AppEvents.PromotionFailed += () => raised.Add("PromotionFailed");
        AppEvents.ShareSucceed += () => raised.Add("ShareSucceed");
        AppEvents.ShareFailed += () => raised.Add("ShareFailed");
        AppEvents.AdShowed += t => raised.Add("AdShowed " + t);
        AppEvents.AdHidden += t => raised.Add("AdHidden " + t);
        AppEvents.AdSucceed += t => raised.Add("AdSucceed " + t);
        AppEvents.AdFailed += t => raised.Add("AdFailed " + t);
    }

    void Send(string operation, string message)
    {
        switch (operation)
        {
            case "OnPrivacy": receiver.OnPrivacy(message); break;
            case "OnPromotion": receiver.OnPromotion(message); break;
            case "OnShare": receiver.OnShare(message); break;
            case "onAppLovinEventReceived": receiver.onAppLovinEventReceived(message); break;
            case "OnPurchase": receiver.OnPurchase(message); break;
            case "OnRestore": receiver.OnRestore(message); break;
            // An unknown name throws, since a misspelt row that expects no event would otherwise
            // pass.
            default: throw new ArgumentException(operation);
        }
    }

    /// <summary>
    /// The text before the first bar selects the event and is case-sensitive, so "accepted" raises
    /// nothing. Further parts are ignored, as in "Rejected|extra", except by OnShare, which raises
    /// nothing for "Succeed|x". The promotion's flag is read regardless of case. Several different
    /// reward messages end in the same AdFailed Incentivized, and the two purchase operations raise
    /// none of the recorded events.
    /// </summary>
    [Theory]
    [InlineData("OnPrivacy", "Accepted", "PrivacyAccepted")]
    [InlineData("OnPrivacy", "Rejected|extra", "PrivacyRejected")]
    [InlineData("OnPrivacy", "accepted", "")]
    [InlineData("OnPromotion", "Showed|True", "PromotionShowed True")]
    [InlineData("OnPromotion", "Showed|false", "PromotionShowed False")]
    [InlineData("OnPromotion", "Hidden", "PromotionHidden")]
    [InlineData("OnPromotion", "Failed|x", "PromotionFailed")]
    [InlineData("OnShare", "Succeed", "ShareSucceed")]
    [InlineData("OnShare", "Failed", "ShareFailed")]
    [InlineData("OnShare", "Succeed|x", "")]
    [InlineData("onAppLovinEventReceived", "DISPLAYEDBANNER|a|b", "AdShowed Banner")]
    [InlineData("onAppLovinEventReceived", "DISPLAYEDINTER", "AdShowed Interstitial")]
    [InlineData("onAppLovinEventReceived", "DISPLAYEDREWARDED", "AdShowed Incentivized")]
    [InlineData("onAppLovinEventReceived", "HIDDENBANNER", "AdHidden Banner")]
    [InlineData("onAppLovinEventReceived", "HIDDENINTER", "AdHidden Interstitial")]
    [InlineData("onAppLovinEventReceived", "HIDDENREWARDED", "AdHidden Incentivized")]
    [InlineData("onAppLovinEventReceived", "REWARDAPPROVED", "AdSucceed Incentivized")]
    [InlineData("onAppLovinEventReceived", "REWARDTIMEOUT", "AdFailed Incentivized")]
    [InlineData("onAppLovinEventReceived", "REWARDREJECTED", "AdFailed Incentivized")]
    [InlineData("onAppLovinEventReceived", "USERCLOSEDEARLY", "AdFailed Incentivized")]
    [InlineData("onAppLovinEventReceived", "LOADREWARDEDFAILED", "AdFailed Incentivized")]
    [InlineData("onAppLovinEventReceived", "DISPLAYFAILED", "AdFailed Banner")]
    [InlineData("onAppLovinEventReceived", "LOADBANNERFAILED", "AdFailed Banner")]
    [InlineData("onAppLovinEventReceived", "displayedbanner", "")]
    [InlineData("onAppLovinEventReceived", "", "")]
    [InlineData("OnPurchase", "Succeed", "")]
    [InlineData("OnRestore", "Succeed", "")]
    public void Messages_become_framework_events(string operation, string message, string expected)
    {
        Send(operation, message);
        // The whole list is compared, so an event raised twice or together with another one fails
        // the row.
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, raised);
    }

    /// <summary>
    /// One row lacks the flag and the other carries a word that is not a boolean.
    /// </summary>
    [Theory]
    [InlineData("Showed")]
    [InlineData("Showed|yes")]
    public void A_promotion_shown_without_a_boolean_fails(string message)
    {
        Assert.Throws<FormatException>(() => receiver.OnPromotion(message));
        // The flag is parsed before the event is raised, so subscribers hear nothing of a
        // malformed message.
        Assert.Empty(raised);
    }
}
