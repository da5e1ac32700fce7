/*
 * Plays a timed video that ends in one of two ways: watched through, or given up. AdView.Update
 * advances elapsed only while Advances allows it, then calls Tick, which announces the start,
 * checks for the end and updates the countdown. The flags asking and finished steer everything:
 * asking holds the clock while the question is open, and finished stops it for good and swaps the
 * top bar for the end card. Build makes the question and the end card in advance and hides them,
 * so later steps only switch objects on and off. Both ways out go through Close, which raises
 * closedByPlayer; ended and rewarded come from Finish alone.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static AdStage.Widgets;

namespace AdStage;

/// <summary>
/// A rewarded video: the creative's picture plays full screen for the profile's
/// <see cref="FormatProfile.lengthSeconds"/> with a progress bar and "Reward in N s". The
/// cross can be pressed at any time: it stops the video and asks whether to give up the
/// reward (resume, or close without it). Watched to the end, the reward is granted and an end
/// card with the call to action and a cross takes the video's place.
/// </summary>
internal sealed class RewardedView : AdView
{
    /// <summary>
    /// Set these on the view that Show returns. Build has already run by then, which is why started
    /// waits for the first Tick. Giving up raises neither ended nor rewarded.
    /// </summary>
    public Action started, ended, rewarded;

    Text countdown;
    Image progress;
    RectTransform confirm, endCard, topBar;
    /// <summary>
    /// closeButton belongs to the video and asks first; endCloseButton belongs to the end card and
    /// closes at once.
    /// </summary>
    Press closeButton, resumeButton, giveUpButton, endCloseButton;
    int shownSecond = -1;
    /// <summary>
    /// finished is set once and never cleared, while asking goes back and forth with the question.
    /// </summary>
    bool finished, asking, announcedStart;

    public static RewardedView Show(Creative creative, FormatProfile profile, string network)
        => Open<RewardedView>("RewardedVideo", creative, profile, network, fullScreen: true);

    public bool Finished => finished;
    public bool Asking => asking;
    /// <summary>
    /// Stands still while the question is open and after the end. It can pass the length by part of
    /// a frame, since whole frames are added.
    /// </summary>
    public float Watched => elapsed;

    protected override void Build()
    {
        var root = Root;
        Paint(root, new Vector4(0, 0, 0, 1), blocks: true);
        var video = Span(root.Transform, "Video", new Vector2(0, 0.1f), new Vector2(1, 1));
        // Kept in art so AdView.Update animates it with elapsed; the picture therefore freezes
        // whenever the video's time does.
        art = Widgets.Art(video, creative, ArtPlace.Poster);

        // Along the bottom: the advertiser, the progress of the video, a small call to action.
        var strip = Span(root.Transform, "Strip", new Vector2(0, 0), new Vector2(1, 0.1f));
        Paint(strip, new Vector4(0.06f, 0.06f, 0.08f, 1f));
        var icon = At(strip.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(128, 128));
        Paint(icon, creative.accent, ImageShape.RoundedRectangle, 28);
        Widgets.Art(At(icon.Transform, "Art", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(112, 112)), creative, ArtPlace.Icon);
        Label(strip.Transform, "Headline", new Vector2(0, 0.5f), new Vector2(460, 24), new Vector2(560, 56), creative.headline, 42, White, bold: true, align: TextAlignment.Left);
        Label(strip.Transform, "Advertiser", new Vector2(0, 0.5f), new Vector2(460, -30), new Vector2(560, 44), creative.advertiser, 30, new Vector4(1, 1, 1, 0.6f), align: TextAlignment.Left);
        Button(strip.Transform, "Action", new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(240, 100), "PLAY", 40, creative.accent, Ink, Click);

        var track = At(root.Transform, "Progress", new Vector2(0.5f, 0.1f), Vector2.Zero, new Vector2(1080, 14));
        Paint(track, new Vector4(1, 1, 1, 0.25f));
        progress = Paint(Stretch(track.Transform, "Fill"), creative.accent);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0f;

        // Groups the badge, countdown and cross under one object, so Finish can hide them
        // together.
        topBar = Stretch(root.Transform, "Top");
        Badge(topBar.Transform, new Vector2(0, 1), new Vector2(75, -80), 50);
        var pill = At(topBar.Transform, "Countdown", new Vector2(0, 1), new Vector2(330, -80), new Vector2(360, 80));
        Paint(pill, Scrim, ImageShape.RoundedRectangle, 40);
        countdown = Write(Stretch(pill.Transform, "Text"), "", 36, White, bold: true);
        // Leads to Ask rather than Close, so a single press cannot lose the reward.
        closeButton = Button(topBar.Transform, "Close", new Vector2(1, 1), new Vector2(-85, -80), new Vector2(100, 100), "\u2715", 46, Scrim, White, Ask);
        closeButton.cancels = true;

        // Built after the video and top bar so that it lies over them. The end card follows for
        // the same reason.
        confirm = BuildConfirm(root.Transform);
        confirm.GameObject.SetActive(false);
        endCard = BuildEndCard(root.Transform);
        endCard.GameObject.SetActive(false);
        // Every text of the countdown is made now, so the frames of the video allocate nothing.
        for (int s = (int)MathF.Ceiling(profile.lengthSeconds); s >= 0; s--) RewardText(s);
        // Replaces the empty label before the first frame: a 15-second video opens with "Reward in
        // 15 s" and an empty bar.
        ShowCountdown();
    }

    /// <summary>
    /// Builds the question and stores its two buttons in fields. The full-size dark layer blocks
    /// presses on the video's own buttons behind it.
    /// </summary>
    RectTransform BuildConfirm(Transform parent)
    {
        var layer = Stretch(parent, "Confirm");
        Paint(layer, new Vector4(0, 0, 0, 0.72f), blocks: true);
        var panel = At(layer.Transform, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(880, 640));
        Paint(panel, Paper, ImageShape.RoundedRectangle, 48);
        Label(panel.Transform, "Title", new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(800, 80), "Close the video?", 60, Ink, bold: true);
        var text = Label(panel.Transform, "Text", new Vector2(0.5f, 1), new Vector2(0, -215), new Vector2(780, 110), "Watch it to the end to get your reward. Closing now gives up the reward.", 38, Grey);
        text.Wrap = true;
        resumeButton = Button(panel.Transform, "Resume", new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(720, 130), "RESUME VIDEO", 48, creative.accent, Ink, Resume);
        // The cancel key answers the question by going back to the video.
        resumeButton.cancels = true;
        resumeButton.focusFirst = true;
        giveUpButton = Button(panel.Transform, "GiveUp", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(720, 100), "Close without reward", 38, new Vector4(0, 0, 0, 0.06f), Grey, GiveUp);
        return layer;
    }

    /// <summary>
    /// Builds the card that Finish reveals. Its pictures are not stored in art, so AdView.Update
    /// goes on holding the video's poster, whose time has stopped by then.
    /// </summary>
    RectTransform BuildEndCard(Transform parent)
    {
        var card = Stretch(parent, "EndCard");
        Paint(card, creative.backdrop, blocks: true);
        var picture = Span(card.Transform, "Picture", new Vector2(0, 0.47f), new Vector2(1, 1));
        Widgets.Art(picture, creative, ArtPlace.Backdrop);
        InterstitialView.Fade(card.Transform, creative.backdrop, 0.47f);
        var earned = At(card.Transform, "Earned", new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(640, 116));
        Paint(earned, new Vector4(0.2f, 0.75f, 0.4f, 1f), ImageShape.RoundedRectangle, 58);
        Write(Stretch(earned.Transform, "Text"), "\u2713  REWARD EARNED", 50, White, bold: true);
        var icon = At(card.Transform, "Icon", new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(230, 230));
        Paint(icon, creative.accent, ImageShape.RoundedRectangle, 50);
        Widgets.Art(At(icon.Transform, "Art", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(204, 204)), creative, ArtPlace.Icon);
        Label(card.Transform, "Headline", new Vector2(0.5f, 0.47f), new Vector2(0, -200), new Vector2(960, 90), creative.headline, 66, White, bold: true);
        Label(card.Transform, "Advertiser", new Vector2(0.5f, 0.47f), new Vector2(0, -275), new Vector2(900, 50), creative.advertiser, 36, new Vector4(1, 1, 1, 0.7f));
        Rating(card.Transform, new Vector2(0.5f, 0.47f), new Vector2(60, -340), 42, creative.rating, White);
        var body = Label(card.Transform, "Body", new Vector2(0.5f, 0.47f), new Vector2(0, -450), new Vector2(920, 120), creative.body, 40, new Vector4(1, 1, 1, 0.85f));
        body.Wrap = true;
        Button(card.Transform, "Action", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(900, 160), creative.action, 60, creative.accent, Ink, Click);
        // The reward has been granted by the time this can be seen, so it closes without a
        // question.
        endCloseButton = Button(card.Transform, "Close", new Vector2(1, 1), new Vector2(-85, -80), new Vector2(100, 100), "\u2715", 46, Scrim, White, () => Close(byPlayer: true));
        endCloseButton.cancels = true;
        endCloseButton.focusFirst = true;
        return card;
    }

    /// <summary>
    /// Holds back elapsed only; Tick still runs every frame, even while the question is open.
    /// </summary>
    protected override bool Advances() => !finished && !asking;

    protected override void Tick(float dt)
    {
        // Comes before the end check, so started precedes ended even for a length of 0, where both
        // fall in the first Tick.
        if (!announcedStart)
        {
            announcedStart = true;
            started?.Invoke();
        }
        if (finished) return;
        // AdView.Update has already added this frame's time, so the end is noticed in the frame
        // that reaches it. ShowCountdown still runs afterwards and leaves the bar at its final
        // state.
        if (!asking && elapsed >= profile.lengthSeconds) Finish();
        ShowCountdown();
    }

    void ShowCountdown()
    {
        // The floor keeps a length of 0 from dividing by zero.
        float length = System.Math.Max(profile.lengthSeconds, 0.001f);
        // With 15 seconds and 4.2 watched the bar stands at 0.28 and the text, rounded up from
        // 10.8, says 11. The clamp absorbs the last frame's overshoot.
        progress.FillAmount = System.Math.Clamp(elapsed / length, 0f, 1f);
        int second = (int)MathF.Ceiling(System.Math.Max(0f, profile.lengthSeconds - elapsed));
        if (second == shownSecond) return;
        shownSecond = second;
        countdown.Value = RewardText(second);
    }

    /// <summary>
    /// Shared by all rewarded views and filled on demand; the index is the second, from 0 to 120.
    /// </summary>
    static readonly string[] rewardTexts = new string[121];

    /// <summary>
    /// Takes 0 or more: both callers stop at 0, and a negative number would fall outside the array.
    /// </summary>
    static string RewardText(int second)
    {
        // Beyond 120 the text is built anew on each call, which ShowCountdown makes only when the
        // second changes.
        if (second >= rewardTexts.Length) return "Reward in " + Number(second) + " s";
        return rewardTexts[second] ??= "Reward in " + Number(second) + " s";
    }

    void Finish()
    {
        // Set before the callbacks, so they already see Finished as true and a press on the cross
        // no longer opens the question.
        finished = true;
        ended?.Invoke();
        rewarded?.Invoke();
        // A callback may have closed the view, which leaves no end card to show.
        if (IsClosed) return;
        topBar.GameObject.SetActive(false);
        endCard.GameObject.SetActive(true);
    }

    void Ask()
    {
        // After the end there is no reward left to give up, so the question stays away.
        if (finished || IsClosed) return;
        asking = true;
        confirm.GameObject.SetActive(true);
    }

    void Resume()
    {
        // Lets elapsed run on from where it stopped, so time spent on the question does not count
        // as watched.
        asking = false;
        confirm.GameObject.SetActive(false);
    }

    void GiveUp()
    {
        // Cleared first, so the close callback finds Asking false; Finished stays false and tells
        // this exit from a full watch.
        asking = false;
        Close(byPlayer: true);
    }

    // The buttons as a press on them would use them (tests and harnesses).
    internal void PressClose() => (finished ? endCloseButton : closeButton).Click();
    internal void PressResume() => resumeButton.Click();
    internal void PressGiveUp() => giveUpButton.Click();
    /// <summary>
    /// Follows the button that is in use at the moment, so fetch it again once the video has ended.
    /// </summary>
    internal Press CloseButton => finished ? endCloseButton : closeButton;
    internal Press GiveUpButton => giveUpButton;
}
