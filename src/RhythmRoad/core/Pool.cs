using Zarvo.Entities;

namespace Zarvo;

/// <summary>
/// Reusable instances of one poolable template. <see cref="elements"/> holds every instance
/// made so far; <c>elements[0..index]</c> are exactly the handed-out ones, every instance's
/// pool index is its position in <see cref="elements"/>, and <see cref="count"/> is
/// <see cref="index"/> + 1. Handing out takes the next instance after the handed-out block
/// (making one more when all are out); taking one back swaps it with the last handed-out
/// instance, so both operations are constant-time apart from the removal from
/// <see cref="activeElements"/>. Instances are never destroyed, only deactivated.
/// </summary>
public class Pool
{
    /// <summary>The template node.</summary>
    public Node reference;
    public List<Node> elements = new();
    /// <summary>The handed-out instances, in the order they were handed out.</summary>
    public List<Node> activeElements = new();
    /// <summary>Position of the last handed-out instance; −1 when none.</summary>
    public int index;
    public int count;
    public int capacity;
    /// <summary>Editor grouping of the instances; there is no editor here, so it stays null.</summary>
    public Node parent;

    public Pool(Node reference)
    {
        ArgumentNullException.ThrowIfNull(reference);
        index = -1;
        this.reference = reference;
        CreateStartElements();
        Subscribe();
    }

    public virtual void Subscribe()
    {
        Events.ApplicationPaused += OnApplicationPaused;
        Events.ApplicationResumed += OnApplicationResumed;
    }

    public virtual void Unsubscribe() { }

    /// <summary>Editor visibility of the instances only; nothing to do without an editor.</summary>
    public virtual void OnApplicationPaused(bool sound) { }
    public virtual void OnApplicationResumed() { }

    /// <summary>Makes the template's start count of instances in advance (with room to hand
    /// them all out).</summary>
    public virtual void CreateStartElements()
    {
        int n = reference.GetPoolStartElementsCount();
        if (activeElements.Capacity < n) activeElements.Capacity = n;
        for (int i = 0; i < n; i++) CreateElement();
    }

    /// <summary>Makes one more instance: a direct clone of the template (it keeps its
    /// "(Clone)" name and is not subscribed). Poolable templates are authored with
    /// <c>disableOnStart</c>, so an instance made in advance turns inactive when it starts.</summary>
    public virtual Node CreateElement()
    {
        var node = Engine.GameObject.Instantiate(reference);
        node.SetPoolIndex(capacity);
        elements.Add(node);
        capacity++;
        return node;
    }

    /// <summary>Makes instances until the pool holds at least <paramref name="total"/>, and room
    /// for as many handed out, so that a run hands them out without cloning or growing a list.
    /// Each new instance is switched off at once, as its first start would do, so it takes no
    /// part in the frame before it is handed out.</summary>
    public void Reserve(int total)
    {
        if (elements.Capacity < total) elements.Capacity = total;
        if (activeElements.Capacity < total) activeElements.Capacity = total;
        while (capacity < total) CreateElement().Destroy(false);
    }

    /// <summary>Subscribes every instance that is not handed out, then unsubscribes them again,
    /// last first, before play: each makes its handler list, and the bus keeps a handler array
    /// of every length up to all of them out at once for reuse (see <c>HandlerList</c>), so
    /// handing them out while playing allocates nothing for their subscriptions.</summary>
    public void WarmSubscriptions()
    {
        for (int i = index + 1; i < elements.Count; i++) elements[i].AttachSubscriptions();
        for (int i = elements.Count - 1; i > index; i--) elements[i].Unsubscribe();
    }

    /// <summary>Hands out an instance: created with its creation hooks, owned by this pool and subscribed.</summary>
    public virtual Node Create()
    {
        count++;
        index++;
        if (index >= capacity) CreateElement();
        var node = elements[index];
        node.Create(true);
        node.SetPool(this);
        activeElements.Add(node);
        node.Subscribe();
        return node;
    }

    /// <summary>Takes back the instance at <paramref name="elementIndex"/> (called by the node's
    /// destruction): detached to the scene root, unsubscribed, and swapped with the last
    /// handed-out instance. An instance that is not handed out is only detached: a second
    /// destruction of a returned node must not move another, handed-out one.</summary>
    public virtual void Destroy(int elementIndex)
    {
        var node = elements[elementIndex];
        node.SetParent((Engine.Transform)null, false);
        node.Unsubscribe();
        activeElements.Remove(node);
        if (index < 0 || elementIndex > index) return;
        Swap(elementIndex, index);
        count--;
        index--;
    }

    /// <summary>Swaps two instances and gives both their new positions as pool indices.</summary>
    public virtual void Swap(int index1, int index2)
    {
        (elements[index1], elements[index2]) = (elements[index2], elements[index1]);
        elements[index1].SetPoolIndex(index1);
        elements[index2].SetPoolIndex(index2);
    }

    /// <summary>Destroys every handed-out instance (each comes back as above).</summary>
    public virtual void Clear()
    {
        var copy = activeElements.ToArray();
        for (int i = 0; i < copy.Length; i++) copy[i].Destroy();
        activeElements.Clear();
        count = 0;
    }

    public virtual void Pause()
    {
        for (int i = 0; i < activeElements.Count; i++) activeElements[i].Pause();
    }

    public virtual void Resume()
    {
        for (int i = 0; i < activeElements.Count; i++) activeElements[i].Resume();
    }

    /// <summary>The instance at <see cref="index"/> (the last handed out).</summary>
    public Node Element() => elements[index];
    public Node Element(int elementIndex) => elements[elementIndex];
    public List<Node> GetElements() => elements;
    public List<Node> GetActiveElements() => activeElements;
    public Node GetReference() => reference;
}
