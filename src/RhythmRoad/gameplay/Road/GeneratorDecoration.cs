using Zarvo.Application.Entities;
using Zarvo.Managers;

namespace Zarvo.Application.Generation;

/// <summary>Lays one decoration of the current road type at the same z as its road piece,
/// in its entry look when the road piece begins a new stretch.</summary>
public sealed class GeneratorDecoration : Generator
{
    /// <summary>Kept from the authored generator; not used.</summary>
    public List<GenerationItem> decorations = new();

    public override void GenerateRegular()
    {
        var type = Managers.GenerationManager.GetCurrentType();
        Place(GenerateItem(type.decorationItems)).ShowEntry(Managers.GenerationManager.stretchStart);
    }

    public override void OnGenerationClearRequest() => ClearItems<Decoration>();
}
