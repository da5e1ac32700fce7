/*
 * Builds the UI children and the skeleton data that let the store's titles glow, twinkle and
 * shine. Fill makes one spine per rarity under each title and one on the line, then hands them to
 * the controller, which picks from the arrays by the rarity's number. Each builder gives a child
 * and its bone and slot the same name, and aims its timelines at the index that Add returns.
 * Children start at alpha 0, so nothing shows until the controller plays the looping animation.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Zarvo.Entities;
using static Zarvo.Application.Prefabs.UiBlocks;
using static Zarvo.Application.Prefabs.UiPalette;
using P = Zarvo.Entities.SkeletonData.Property;

namespace Zarvo.Application.Entities;

/// <summary>
/// The title decorations' keyframe animations ("Idle", looping; invisible in their set-up
/// pose, tinted with the rarity's colour when played): at the top title a glow behind the
/// bike's name with twinkling stars around it, more stars the rarer the bike (2, 4, 6, 8, 10);
/// at the page's rarity pill stars on both sides, one pair more per rarity; on the rarity line
/// a sheen that runs along it.
/// </summary>
internal static class StoreTitleSpinesLayout
{
    /// <summary>
    /// Length of both arrays; the controller plays nothing for a rarity numbered 5 or higher.
    /// </summary>
    public const int Rarities = 5;
    const float TopDuration = 2.4f, DownDuration = 1.8f, LineDuration = 2.2f;

    /// <summary>
    /// Until this has run the controller's arrays are empty and its line spine is null, so title
    /// changes show no decoration.
    /// </summary>
    public static void Fill(StoreTitleSpinesController controller, Transform top, Transform down, Transform line, Transform pageRarity)
    {
        controller.topSpines = new Spine[Rarities];
        controller.downSpines = new Spine[Rarities];
        // Read once here, so moving the pill later leaves its stars at the old height.
        float pillY = ((RectTransform)pageRarity.GameObject.GetComponent<RectTransform>()).AnchoredPosition.Y;
        for (int r = 0; r < Rarities; r++)
        {
            controller.topSpines[r] = TopSpine(top, r);
            controller.downSpines[r] = DownSpine(down, r, pillY);
        }
        controller.lineSpine = LineSpine(line);
    }

    static Spine TopSpine(Transform parent, int rarity)
    {
        var holder = Stretch(parent, "Top" + rarity);
        var data = new SkeletonData();
        var idle = new SkeletonData.Animation { name = StoreTitleSpinesController.IdleAnimation, duration = TopDuration };
        // A soft glow behind the name: three nested ellipses, fainter outwards.
        var glowSizes = new[] { new Vector2(760, 170), new Vector2(600, 130), new Vector2(430, 92) };
        var glowPeaks = new[] { 0.06f, 0.08f, 0.1f };
        for (int g = 0; g < glowSizes.Length; g++)
        {
            string name = "Glow" + g;
            Box(holder.Transform, name, new Vector2(0.5f, 1f), new Vector2(0, -70), glowSizes[g], WithAlpha(White, 0f), ImageShape.Circle);
            int index = Add(data, name, new Vector2(0, -70));
            // First and last values match, so the loop has no jump; the innermost glow goes from
            // 0.03 to 0.1 and back.
            idle.timelines.Add(Keys(index, P.A, [0f, TopDuration / 2, TopDuration], [glowPeaks[g] * 0.3f, glowPeaks[g], glowPeaks[g] * 0.3f]));
            idle.timelines.Add(Keys(index, P.ScaleX, [0f, TopDuration / 2, TopDuration], [0.94f, 1.04f, 0.94f]));
            idle.timelines.Add(Keys(index, P.ScaleY, [0f, TopDuration / 2, TopDuration], [0.94f, 1.04f, 0.94f]));
        }
        // Always an even count, so the left and right sides get equally many stars.
        int stars = 2 + 2 * rarity;
        for (int i = 0; i < stars; i++)
        {
            // Around the name, alternately left and right, from the middle outwards.
            int side = i % 2 == 0 ? -1 : 1, rank = i / 2;
            // Ranks alternate above and below the name: rank 0 sits at x ±330, y −8, rank 1 at
            // ±308, −136, and rank 2 at ±406, −24.
            var position = new Vector2(side * (330 + 38 * rank - 60 * (rank % 2)), -70 + (rank % 2 == 0 ? 62 : -58) - 8 * rank);
            // The remainder keeps each phase under 1.6 s, so a star's 0.75 s twinkle ends before
            // the 2.4 s loop does. Star 5 would start at 1.85 s and wraps to 0.25 s.
            Star(holder.Transform, data, idle, "Star" + i, position, 48 + 8 * (rank % 3), TopDuration, (i * 0.37f) % (TopDuration - 0.8f));
        }
        data.animations[idle.name] = idle;
        return SpineOn(holder.GameObject, data);
    }

    static Spine DownSpine(Transform parent, int rarity, float pillY)
    {
        var holder = Stretch(parent, "Down" + rarity);
        var data = new SkeletonData();
        var idle = new SkeletonData.Animation { name = StoreTitleSpinesController.IdleAnimation, duration = DownDuration };
        int pairs = 1 + rarity;
        for (int i = 0; i < pairs; i++)
        {
            float x = 200 + 46 * i, y = pillY + (i % 2 == 0 ? 12 : -14);
            // Phases stay under 1 s of the 1.8 s loop; pair 4 wraps from 1.16 s to 0.16 s. Both
            // stars of a pair share the phase and twinkle together.
            float phase = (i * 0.29f) % (DownDuration - 0.8f);
            Star(holder.Transform, data, idle, "L" + i, new Vector2(-x, y), 42 - 3 * i, DownDuration, phase, new Vector2(0.5f, 1f));
            Star(holder.Transform, data, idle, "R" + i, new Vector2(x, y), 42 - 3 * i, DownDuration, phase, new Vector2(0.5f, 1f));
        }
        data.animations[idle.name] = idle;
        return SpineOn(holder.GameObject, data);
    }

    static Spine LineSpine(Transform line)
    {
        var holder = Stretch(line, "Sheen");
        var sheen = Box(holder.Transform, "Light", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 10), WithAlpha(White, 0f), ImageShape.RoundedRectangle, 5);
        sheen.GetComponent<Image>().RaycastTarget = false;
        var data = new SkeletonData();
        int index = Add(data, "Light", Vector2.Zero);
        var idle = new SkeletonData.Animation { name = StoreTitleSpinesController.IdleAnimation, duration = LineDuration };
        // The light crosses in 1.4 s and waits at the right end for 0.8 s before the loop
        // restarts.
        idle.timelines.Add(Keys(index, P.X, [0f, 1.4f, LineDuration], [-400f, 400f, 400f]));
        // Alpha is 0 at both ends of the loop, which hides the jump from x 400 back to −400.
        idle.timelines.Add(Keys(index, P.A, [0f, 0.2f, 1.2f, 1.4f, LineDuration], [0f, 0.85f, 0.85f, 0f, 0f]));
        data.animations[idle.name] = idle;
        return SpineOn(holder.GameObject, data);
    }

    /// <summary>A star that swells, turns and fades once per loop, starting at <paramref name="phase"/>.</summary>
    static void Star(Transform parent, SkeletonData data, SkeletonData.Animation idle, string name, Vector2 position, float size,
        float duration, float phase, Vector2? anchor = null)
    {
        var star = Label(parent, name, anchor ?? new Vector2(0.5f, 1f), position, new Vector2(size * 1.4f, size * 1.4f), "\u2605", size, WithAlpha(White, 0f), bold: true);
        star.GetComponent<Engine.UI.Text>().Color = WithAlpha(White, 0f);
        int index = Add(data, name, position);
        float peak = phase + 0.35f, end = phase + 0.75f;
        // A phase of 0 puts two keys at time 0; they hold equal values, here and in the scale and
        // rotation timelines.
        idle.timelines.Add(Keys(index, P.A, [0f, phase, peak, end, duration], [0f, 0f, 1f, 0f, 0f]));
        idle.timelines.Add(Keys(index, P.ScaleX, [0f, phase, peak, end, duration], [0.3f, 0.3f, 1.15f, 0.3f, 0.3f]));
        idle.timelines.Add(Keys(index, P.ScaleY, [0f, phase, peak, end, duration], [0.3f, 0.3f, 1.15f, 0.3f, 0.3f]));
        // The turn is not undone: the star snaps from −70 to 0 at the loop's restart, while its
        // alpha is 0.
        idle.timelines.Add(Keys(index, P.Rotation, [0f, phase, end, duration], [0f, 0f, -70f, -70f]));
    }

    /// <summary>Adds a bone at <paramref name="position"/> and a slot for the child
    /// <paramref name="path"/>, invisible in the set-up pose; returns their index.</summary>
    static int Add(SkeletonData data, string path, Vector2 position)
    {
        // Bone and slot are added together so that one index serves both lists; adding to only one
        // would misdirect later timelines.
        data.bones.Add(new SkeletonData.Bone { path = path, position = position });
        data.slots.Add(new SkeletonData.Slot { path = path, color = new Zarvo.Color(1f, 1f, 1f, 0f) });
        return data.bones.Count - 1;
    }

    /// <summary>
    /// Times and values pair up by position, so both arrays need the same length, with times in
    /// ascending order.
    /// </summary>
    static SkeletonData.Timeline Keys(int target, P property, float[] times, float[] values)
        => new() { target = target, property = property, times = times, values = values };

    /// <summary>
    /// The controller reaches the skeleton through the spine to tint it and to ask which animation
    /// is playing, hence the link set here.
    /// </summary>
    static Spine SpineOn(GameObject go, SkeletonData data)
    {
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.data = data;
        var spine = go.AddComponent<Spine>();
        spine.skeleton = skeleton;
        return spine;
    }
}
