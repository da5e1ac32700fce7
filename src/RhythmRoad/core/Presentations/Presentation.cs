namespace Zarvo.Presentations
{
    /// <summary>Base of screens and popups: a node shown and hidden with an optional timed
    /// animation; show and hide arrive with the node facade.</summary>
    public abstract class Presentation : Entities.Node
    {
    }
}

namespace Zarvo.Screens
{
    /// <summary>The framework's screen base.</summary>
    public abstract class Screen : Presentations.Presentation
    {
    }
}

namespace Zarvo.Popups
{
    /// <summary>The framework's popup base.</summary>
    public abstract class Popup : Presentations.Presentation
    {
    }
}
