using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>A page of the store: eight cells in two rows of four, handed out by its pool at
/// every rebuild of the store. Its cells listen to the bus while the page is handed out.</summary>
public class StoreElementsPage : Node, IPoolable
{
    public StoreElement[] storeElements = [];

    public override int GetPoolStartElementsCount() => 3;

    public override void Subscribe()
    {
        base.Subscribe();
        for (int i = 0; i < storeElements.Length; i++) storeElements[i].Subscribe();
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        for (int i = 0; i < storeElements.Length; i++) storeElements[i].Unsubscribe();
    }

    /// <summary>Fills the cells with the store cells from <paramref name="firstCell"/> on and
    /// highlights the one on show; a cell beyond the last store cell is hidden.</summary>
    public void SetInfo(int firstCell, int viewedCell)
    {
        var cells = ItemsManager.GetBikeCells();
        for (int i = 0; i < storeElements.Length; i++)
        {
            var element = storeElements[i];
            int index = firstCell + i;
            if (index >= cells.Count)
            {
                element.bikeCellIndex = -1;
                element.Deactivate();
                continue;
            }
            element.Activate();
            element.SetInfo(cells[index]);
            element.SetSelected(index == viewedCell);
        }
    }
}
