using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>A node that shows the current song's title in its text when it is created and
/// whenever it is asked to (<see cref="Updatedata"/>); in capitals with <see cref="upperCase"/>.</summary>
public class SongText : Node
{
    public Zarvo.Entities.Text songText;
    public bool upperCase;

    public override void OnCreate()
    {
        base.OnCreate();
        Updatedata();
    }

    public void Updatedata()
    {
        var title = SongCatalog.CurrentTitle();
        SongCatalog.ShowTitle(songText, upperCase ? title.ToUpperInvariant() : title);
    }
}
