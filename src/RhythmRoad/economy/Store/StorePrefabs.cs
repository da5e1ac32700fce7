using Engine;
using Zarvo.Application.Entities;
using Zarvo.Application.Screens;

namespace Zarvo.Application.Prefabs;

/// <summary>
/// Registers the code-built templates of the store: the store screen, its pooled pages of
/// eight cells and page dots, the 3D showroom with the bike on show, and the hidden camera
/// and bike that draw the cells' bike pictures (each built by the layout beside its class,
/// see <see cref="UiBlocks"/>).
/// </summary>
public static class StorePrefabs
{
    public static void Register()
    {
        Templates.Register(StoreLayout.Path, StoreLayout.Build);
        Templates.Register(StoreElementsPageLayout.Path, StoreElementsPageLayout.Build);
        Templates.Register(PagePointLayout.Path, PagePointLayout.Build);
        Templates.Register(StoreSceneLayout.Path, StoreSceneLayout.Build);
        Templates.Register(CarImgDrawerLayout.Path, CarImgDrawerLayout.Build);
    }
}
