using AdType = Zarvo.Platform.Ad.Type;

namespace Zarvo
{
    /// <summary>
    /// The framework's event registry (application lifecycle, ads, screens, device, services).
    /// Each event has its subscribe and unsubscribe (the C# event) and its raise operation
    /// (On followed by the event name); they are listed in EventTable.txt and written out in
    /// Events.Generated.cs. The only instance behaviour is the receipt of the native plug-in's
    /// text messages, addressed by operation name, which turns them into framework events.
    /// </summary>
    public partial class Events : Entities.Node
    {
        /// <summary>The argument of <c>AnalyticsRequest</c>.</summary>
        public sealed class Event
        {
            public string id;
            public string name;
            public string description;
            public EventParameter[] parameters;
        }

        /// <summary>One parameter of an <see cref="Event"/>.</summary>
        public sealed class EventParameter
        {
            public string name;
            public string description;
            public object value;
        }

        // ---- native plug-in messages (texts are compared exactly; any other text is ignored) ----

        public void OnPrivacy(string message)
        {
            switch (FirstField(message))
            {
                case "Accepted": OnPrivacyAccepted(); break;
                case "Rejected": OnPrivacyRejected(); break;
            }
        }

        /// <summary>"Showed|true" raises <c>PromotionShowed</c> with the second field read as a
        /// boolean in any letter case; a missing or non-boolean second field fails to parse.</summary>
        public void OnPromotion(string message)
        {
            switch (FirstField(message))
            {
                case "Showed":
                    var fields = message.Split('|');
                    if (fields.Length < 2)
                        throw new FormatException($"Promotion message '{message}' carries no boolean field");
                    OnPromotionShowed(bool.Parse(fields[1]));
                    break;
                case "Hidden": OnPromotionHidden(); break;
                case "Failed": OnPromotionFailed(); break;
            }
        }

        /// <summary>Compares the whole text, not its first field.</summary>
        public void OnShare(string message)
        {
            switch (message)
            {
                case "Succeed": OnShareSucceed(); break;
                case "Failed": OnShareFailed(); break;
            }
        }

        public void onAppLovinEventReceived(string message)
        {
            switch (FirstField(message))
            {
                case "DISPLAYEDBANNER": OnAdShowed(AdType.Banner); break;
                case "DISPLAYEDINTER": OnAdShowed(AdType.Interstitial); break;
                case "DISPLAYEDREWARDED": OnAdShowed(AdType.Incentivized); break;
                case "HIDDENBANNER": OnAdHidden(AdType.Banner); break;
                case "HIDDENINTER": OnAdHidden(AdType.Interstitial); break;
                case "HIDDENREWARDED": OnAdHidden(AdType.Incentivized); break;
                case "REWARDAPPROVED": OnAdSucceed(AdType.Incentivized); break;
                case "REWARDTIMEOUT":
                case "REWARDREJECTED":
                case "USERCLOSEDEARLY":
                case "LOADREWARDEDFAILED": OnAdFailed(AdType.Incentivized); break;
                case "DISPLAYFAILED":
                case "LOADBANNERFAILED": OnAdFailed(AdType.Banner); break;
            }
        }

        /// <summary>Accepted and ignored: purchases report through the store library.</summary>
        public void OnPurchase(string message) { }

        /// <summary>Accepted and ignored: restores report through the store library.</summary>
        public void OnRestore(string message) { }

        static string FirstField(string message)
        {
            if (message == null) return null;
            int bar = message.IndexOf('|');
            return bar < 0 ? message : message.Substring(0, bar);
        }
    }
}

namespace Zarvo.Application
{
    /// <summary>The game's event registry (states, run, player, bots, currency, store and the
    /// rest). It inherits the framework's events and native-message operations.</summary>
    public partial class Events : global::Zarvo.Events
    {
    }
}
