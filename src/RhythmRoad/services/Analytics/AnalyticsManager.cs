namespace Zarvo.Application.Managers;

/// <summary>The game's analytics events and user properties.</summary>
public static class AnalyticsManager
{
    /// <summary>Start-up hook; the analytics handlers of the states and the run will fill it.</summary>
    public static void Initialize() { }

    /// <summary>The send pipeline of the analytics events.</summary>
    public static class Events
    {
        /// <summary>Milestone events, sent by name.</summary>
        public enum FireEvent
        {
            first_start = 0,
            first_menu = 1,
            first_game = 2,
            first_finish = 3,
            tutorial = 4,
            tutorial_start = 5,
            tutorial_finish = 6,
        }

        /// <summary>Sends a milestone event. For now only the debug line "Event:" + name is
        /// written; the providers and user properties join the pipeline later.</summary>
        public static void Send(FireEvent fireEvent, string value)
            => Zarvo.Debug.Log("Event:" + fireEvent.ToString().ToLowerInvariant().Replace(' ', '_'));
    }
}
