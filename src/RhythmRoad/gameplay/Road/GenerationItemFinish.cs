namespace Zarvo.Application.Entities;

/// <summary>The finish piece: a container whose child nodes subscribe and unsubscribe
/// together with it.</summary>
public class GenerationItemFinish : GenerationItem
{
    readonly List<Zarvo.Entities.Node> children = new();

    public override void Subscribe()
    {
        base.Subscribe();
        CollectChildren();
        foreach (var n in children) n.Subscribe();
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        foreach (var n in children) n.Unsubscribe();
    }

    void CollectChildren()
    {
        children.Clear();
        GameObject.GetComponentsInChildren(children, true);
        children.Remove(this);
    }
}
