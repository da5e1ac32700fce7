using System.Numerics;
using AdStage;
using Zarvo.Application.Managers;

namespace Zarvo.Application.Ads;

/// <summary>
/// The ads the stand-in networks serve are the game's own: a song of the catalog (a locked one
/// first, to be unlocked), the bike pages of the store, the daily rewards. Each load takes the
/// next one in turn; the texts come from the catalog and the settings as they are at that
/// moment, and the colours of a song stay the same from one ad to the next.
/// </summary>
public static class AdCreatives
{
    public const string Advertiser = "RhythmRoad";

    static readonly Vector4[] palettes =
    {
        new(1f, 0.36f, 0.62f, 1f),    // pink
        new(0.3f, 0.82f, 1f, 1f),     // cyan
        new(1f, 0.62f, 0.18f, 1f),    // orange
        new(0.62f, 0.46f, 1f, 1f),    // violet
        new(0.36f, 0.95f, 0.55f, 1f), // green
    };

    static int turn;

    /// <summary>The creative for the next load of <paramref name="format"/>.</summary>
    public static Creative Next(AdFormat format)
    {
        int kind = turn++ % 4;
        if (kind == 3) return Rewards();
        if (kind == 2) return Bikes();
        return Song(kind == 0) ?? Bikes();
    }

    static Creative Song(bool lockedFirst)
    {
        var structure = SongsManager.data?.itemStructures is { Count: > 0 } list ? list[0] : null;
        if (structure == null || structure.items.Count == 0) return null;
        var locked = structure.items.FindAll(i => i.itemState == SongsManager.Item.State.Locked);
        var pool = lockedFirst && locked.Count > 0 ? locked : structure.items;
        var item = pool[turn / 4 % pool.Count];
        string title = item.data?.title ?? item.name ?? "";
        if (title.Length == 0) return null;
        var accent = palettes[(uint)StableHash.Of(item.data?.id ?? title) % palettes.Length];
        bool isLocked = item.itemState == SongsManager.Item.State.Locked;
        string body = isLocked
            ? (item.unlockType == SongsManager.UnlockType.Video
                ? "Unlock it with one video and ride every note of it."
                : "Unlock it in the song list and ride every note of it.")
            : "Every note is a point on the road. Ride the beat, knock the bikes aside, grab the coins!";
        return Make(title.ToUpperInvariant(), isLocked ? "NEW SONG TO UNLOCK" : "NOW ON THE ROAD",
            title, body, isLocked ? "UNLOCK NOW" : "RIDE NOW", accent, "\u266B");
    }

    static Creative Bikes()
    {
        var rarities = SettingsManager.application?.bikesRaritySettings;
        var page = rarities is { Length: > 1 } ? rarities[1 + turn / 4 % System.Math.Min(2, rarities.Length - 1)] : null;
        var accent = page != null ? new Vector4(page.color.r, page.color.g, page.color.b, 1f) : palettes[1];
        string name = page?.name ?? "RARE";
        return Make("24 BIKES", name + " PAGE IN THE STORE", "Collect all 24 bikes",
            "Three pages of bikes, each in a colour you do not own yet. The " + name + " page is waiting.",
            "OPEN THE STORE", accent, "\u2605");
    }

    static Creative Rewards() => Make("DAILY COINS", "7 DAYS, UP TO 2,500", "Come back every day",
        "A gift of coins every day of the week, and the seventh is the big one.",
        "CLAIM TODAY", palettes[2], "\u25C6");

    static Creative Make(string sign, string subtitle, string headline, string body, string action, Vector4 accent, string glyph)
    {
        var sky = new Vector4(0.05f + accent.X * 0.08f, 0.03f + accent.Y * 0.04f, 0.14f + accent.Z * 0.1f, 1f);
        var look = new AdArt.Look(sky, accent, sign, subtitle, glyph, true);
        return new Creative
        {
            advertiser = Advertiser,
            headline = headline,
            body = body,
            action = action,
            rating = "4.8",
            accent = accent,
            backdrop = new Vector4(sky.X * 0.8f, sky.Y * 0.8f, sky.Z * 0.8f, 1f),
            drawArt = (area, place) => AdArt.Draw(area, place, look),
        };
    }

    internal static void Reset() => turn = 0;
}
