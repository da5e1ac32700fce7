using Zarvo.Application.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Generation;

/// <summary>
/// Lays one kind of piece on each generation request. Generators subscribe in their
/// constructor, so the one made first answers every generation event first.
/// </summary>
public abstract class Generator
{
    /// <summary>Clear distance behind the player, in road units.</summary>
    public const float ClearDistance = 100f;

    public GenerationItem latestGeneratedItem;

    protected Generator() => Subscribe();

    public virtual void Subscribe()
    {
        Events.GenerationGenerateRequest += OnGenerationGenerateRequest;
        Events.GenerationUpdateRequest += OnGenerationUpdateRequest;
        Events.GenerationClearRequest += OnGenerationClearRequest;
    }

    public virtual void OnGenerationGenerateRequest() => GenerateRegular();
    public virtual void OnGenerationUpdateRequest() { }
    public virtual void OnGenerationClearRequest() { }
    public virtual float GetClearDistance() => ClearDistance;
    public abstract void GenerateRegular();

    /// <summary>Takes an element of the class of a uniformly chosen template of <paramref name="items"/>.</summary>
    public virtual GenerationItem GenerateItem(IReadOnlyList<GenerationItem> items)
    {
        var template = items[Math.Random(0, items.Count - 1)];
        return (GenerationItem)PoolsManager.CreateElement(template.GetType());
    }

    /// <summary>Places a freshly taken piece at the generation point, merged once.</summary>
    protected GenerationItem Place(GenerationItem item)
    {
        item.SetZ(Managers.GenerationManager.generationPointZ);
        item.Combine();
        latestGeneratedItem = item;
        return item;
    }

    /// <summary>Returns every handed-out piece of class <typeparamref name="T"/> whose far end
    /// lies more than the clear distance behind the player.</summary>
    public virtual void ClearItems<T>() where T : GenerationItem
    {
        float limit = Managers.GenerationManager.GetPlayerZ() - GetClearDistance();
        foreach (var pool in PoolsManager.GetPools<T>())
        {
            var active = pool.activeElements;
            for (int i = active.Count - 1; i >= 0; i--)
            {
                if (i >= active.Count) continue;
                var item = (GenerationItem)active[i];
                if (item.GetZ() + item.GetLength() < limit) item.Destroy();
            }
        }
    }
}
