using System.Numerics;
using Engine;
using Zarvo.Application.Managers;
using Zarvo.Entities;
using State = Zarvo.Application.Managers.SongsManager.Item.State;

namespace Zarvo.Application.Entities;

/// <summary>
/// Three suggested songs (the result screen): each time the panel is switched on it comes up
/// from below and fades in, its list grows in, and its three song buttons show an open song
/// other than the current one, a song still to open, and one more song. A pick without a
/// candidate (every other song locked, or fewer than four songs) leaves its button off, so
/// the panel shows what it found and never fails.
/// </summary>
public class SongPanel : Node
{
    /// <summary>The panel rises this far to its place, after <see cref="ShowDelay"/> seconds.</summary>
    public const float RiseDistance = 565f;
    public const float ShowDelay = 1f;
    public const string ShowTweenName = "songpanel.show";

    /// <summary>The three song buttons, in the order of the picks.</summary>
    public ItemSongButton[] songs = new ItemSongButton[3];
    /// <summary>The buttons' container: it rises and fades in.</summary>
    public Node buttons;
    /// <summary>The list node that grows in.</summary>
    public Node listSong;
    /// <summary>Catalog indices of the songs shown (−1: none), after the last fill.</summary>
    public readonly int[] picks = { -1, -1, -1 };

    Vector3 restPosition;
    bool restTaken;

    protected override void Awake()
    {
        base.Awake();
        TakeRest();
    }

    void TakeRest()
    {
        if (restTaken || buttons == null) return;
        restPosition = buttons.Transform.LocalPosition;
        restTaken = true;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        Animate();
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        UnsubscribeSongs();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        UnsubscribeSongs();
    }

    void UnsubscribeSongs()
    {
        for (int i = 0; i < songs.Length; i++) songs[i]?.Unsubscribe();
    }

    /// <summary>Comes up from below and fades in after a second, then fills the buttons.</summary>
    public void Animate()
    {
        if (buttons == null)
        {
            Fill();
            return;
        }
        TakeRest();
        buttons.StopTween(ShowTweenName, false);
        buttons.SetFade(0f);
        buttons.SetScale(1f);
        buttons.Transform.LocalPosition = restPosition - new Vector3(0f, RiseDistance, 0f);
        if (listSong != null) listSong.SetScale(0f);
        buttons.Sequence(buttons.Delay(ShowDelay), buttons.Finish(Fill), buttons.Name(ShowTweenName));
        buttons.Spawn(
            buttons.Sequence(buttons.Delay(ShowDelay), Elastic(buttons.Fade(0.6f, 1f)), buttons.Name(ShowTweenName)),
            buttons.Sequence(buttons.Delay(ShowDelay), Elastic(buttons.Put(buttons.Transform.MoveTo(restPosition, 0.6f, local: true))), buttons.Name(ShowTweenName)));
    }

    static Tween Elastic(Tween t)
    {
        if (t is ValueTween v) v.SetEase(Ease.OutElastic, 0f, 0.6f);
        return t;
    }

    /// <summary>Grows the list in and shows the three picks of the current catalog.</summary>
    public void Fill()
    {
        if (listSong != null)
        {
            listSong.StopTween(ShowTweenName, false);
            listSong.SetScale(0f);
            listSong.Sequence(Elastic(listSong.Scale(0.2f, 1f)), listSong.Name(ShowTweenName));
        }
        var structure = SongCatalog.Structure();
        if (structure == null) Array.Fill(picks, -1);
        else Pick(structure.items, structure.currentIndex, (min, max) => Zarvo.Math.Random(min, max), picks);
        for (int i = 0; i < songs.Length; i++)
        {
            var button = songs[i];
            if (button == null) continue;
            int index = i < picks.Length ? picks[i] : -1;
            if (index < 0)
            {
                button.Deactivate();
                continue;
            }
            button.Activate();
            button.Subscribe();
            button.SetInfo(index, structure.items[index]);
        }
    }

    /// <summary>
    /// The three suggestions of <paramref name="items"/> with <paramref name="current"/> the
    /// current song, as catalog indices in <paramref name="result"/> (−1 where there is none):
    /// first an open song other than the current one; second a locked song other than the
    /// current and the first, else any song other than those two, else the first again; third a
    /// song other than the current, the first and the second. Each is drawn uniformly among its
    /// candidates with <paramref name="random"/> (an integer from min to max, both included).
    /// </summary>
    public static void Pick(IReadOnlyList<SongsManager.Item> items, int current, Func<int, int, int> random, int[] result)
    {
        int first = Draw(items, random, i => i != current && items[i].itemState == State.UnLocked);
        int second = Draw(items, random, i => i != current && i != first && items[i].itemState == State.Locked);
        if (second < 0) second = Draw(items, random, i => i != current && i != first && Listed(items[i]));
        if (second < 0) second = first;
        int third = Draw(items, random, i => i != current && i != first && i != second && Listed(items[i]));
        result[0] = first;
        result[1] = second;
        result[2] = third;
    }

    static bool Listed(SongsManager.Item item) => item.itemState != State.Empty;

    /// <summary>A uniform draw among the indices that <paramref name="allowed"/> takes, or −1
    /// when there is none (counted, then walked to the drawn one: nothing is stored).</summary>
    static int Draw(IReadOnlyList<SongsManager.Item> items, Func<int, int, int> random, Predicate<int> allowed)
    {
        int count = 0;
        for (int i = 0; i < items.Count; i++)
            if (allowed(i)) count++;
        if (count == 0) return -1;
        int k = random(0, count - 1);
        for (int i = 0; i < items.Count; i++)
            if (allowed(i) && k-- == 0) return i;
        return -1;
    }
}
