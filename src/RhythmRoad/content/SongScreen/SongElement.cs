using Zarvo.Entities;

namespace Zarvo.Application.Entities;

/// <summary>
/// The plate with the current song's title (on the song list, under its heading): the title
/// goes into the text's "{0}" placeholder whenever the plate is enabled and whenever another
/// song is chosen. A touch on it plays the current song, as a touch on that song's button does.
/// </summary>
public class SongElement : Button
{
    public Node background;
    /// <summary>The title text; its template holds the "{0}" placeholder.</summary>
    public Zarvo.Entities.Text songTile;
    public Node decoration;

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.CharacterSongChanged += OnCharacterSongChanged;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    void OnCharacterSongChanged(int index) => Refresh();

    /// <summary>Writes the current song's title into the placeholder.</summary>
    public void Refresh() => SongCatalog.ShowTitle(songTile, SongCatalog.CurrentTitle());

    public virtual void SetBackgroundColor(Color color) => background?.SetColor(color);

    public override void OnPointerClick()
    {
        base.OnPointerClick();
        GetComponentInParent<Screens.Song>()?.PlayCurrent();
    }
}
