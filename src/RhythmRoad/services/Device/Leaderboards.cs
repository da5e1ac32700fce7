using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Application.Managers;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The game services' leaderboard view, shown on <c>LeaderboardsShowRequest</c> over the
/// screen it was opened from: the signed-in player, the stars they hold of all there are and
/// their finished runs, and one row per song of the catalog with its best stars, the best
/// first (songs with the same stars keep the catalog's order). Everything comes from the player's stored results; close (or a
/// state change) hides it.
/// </summary>
public class Leaderboards : Screen
{
    public const float RowHeight = 104f;

    /// <summary>One song's row.</summary>
    public sealed class Row
    {
        public GameObject root;
        public Engine.UI.Text rank, title;
        public Engine.UI.Text[] stars;
    }

    public Node panel;
    public Zarvo.Entities.Text player, stars, runs, empty;
    public Button closeButton;
    public RectTransform content;
    public ScrollRect scroll;
    public readonly List<Row> rows = new();
    /// <summary>The songs in the order shown, with their stars.</summary>
    public readonly List<(string Title, int Stars)> shown = new();

    protected override void Wire()
    {
        closeButton?.pointerClick.Add(OnClose);
    }

    protected override void Listen(Subscriptions on)
    {
        base.Listen(on);
        on.LeaderboardsShowRequest += Show;
        on.StateChanged += InstantHide;
    }

    public override void OnStartShowing()
    {
        base.OnStartShowing();
        Fill();
        PopIn(panel, 0.2f, 0f, Ease.OutBack);
    }

    /// <summary>Reads the stored results into the view.</summary>
    public void Fill()
    {
        var name = Platform.Services.GetPlayerName();
        player?.SetValue(string.IsNullOrEmpty(name) ? "Not signed in" : name);
        runs?.SetValue(CounterManager.values.gamesCount.ToString(CultureInfo.InvariantCulture));

        shown.Clear();
        foreach (var structure in SongsManager.data.itemStructures)
        {
            if (structure.itemType != SongsManager.ItemType.Song) continue;
            foreach (var item in structure.items)
                if (item.itemState != SongsManager.Item.State.Empty)
                    shown.Add((item.data?.GetTitle() ?? item.data?.id ?? "", System.Math.Clamp(item.starCount, 0, 3)));
        }
        // Best first; a stable sort keeps the catalog's order among equals.
        var ordered = shown.Select((s, i) => (s, i)).OrderByDescending(x => x.s.Stars).ThenBy(x => x.i).Select(x => x.s).ToList();
        shown.Clear();
        shown.AddRange(ordered);
        empty?.SetValue(shown.Count == 0 ? "No songs yet" : "");
        int held = 0;
        foreach (var song in shown) held += song.Stars;
        stars?.SetValue(held.ToString(CultureInfo.InvariantCulture) + " / " + (3 * shown.Count).ToString(CultureInfo.InvariantCulture));
        if (content == null) return;
        while (rows.Count < shown.Count) rows.Add(LeaderboardsLayout.BuildRow(content.Transform, rows.Count));
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool used = i < shown.Count;
            row.root.SetActive(used);
            if (!used) continue;
            row.rank.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
            row.title.Value = Fit(row.title, shown[i].Title, TitleWidth);
            for (int s = 0; s < row.stars.Length; s++)
                row.stars[s].Color = s < shown[i].Stars ? Prefabs.UiPalette.Gold : new Vector4(1, 1, 1, 0.22f);
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, shown.Count * RowHeight);
        content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The room of a song's title in its row.</summary>
    public const float TitleWidth = 470f;

    /// <summary><paramref name="value"/>, cut with an ellipsis where it is wider than
    /// <paramref name="width"/> at <paramref name="text"/>'s size.</summary>
    public static string Fit(Engine.UI.Text text, string value, float width)
    {
        value ??= "";
        if (text.Measure(value) <= width) return value;
        for (int n = value.Length - 1; n > 0; n--)
        {
            var cut = value[..n].TrimEnd() + "\u2026";
            if (text.Measure(cut) <= width) return cut;
        }
        return "\u2026";
    }

    public void OnClose() => Hide();
}
