using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>The dot of one store page under the pages; its <see cref="checkmark"/> lights on
/// the page shown. Pooled: the dots are handed out again at every rebuild.</summary>
public class PagePoint : Node, IPoolable
{
    public Node checkmark;

    public override int GetPoolStartElementsCount() => 3;

    public void SetChecked(bool on)
    {
        if (on) checkmark?.Activate();
        else checkmark?.Deactivate();
    }
}
