using Engine;
using Engine.UI;
using Zarvo.Entities;

namespace Zarvo.Application.Screens;

/// <summary>
/// The game's screen base: a canvas group that holds the screen's opacity and interactivity,
/// materials and keyframe-animation graphics faded with it, and helpers that pop nodes in
/// from a scale. Every time showing starts the screen is <see cref="Reset"/> to full
/// opacity. Fades use the linear default ease and three tags, one per kind of target.
/// </summary>
public abstract class Screen : Zarvo.Screens.Screen
{
    /// <summary>The canvas group that holds the screen's opacity and interactivity.</summary>
    public CanvasGroup group;
    /// <summary>Materials whose base colour fades with the screen.</summary>
    public Material[] fadeMaterials = [];
    public string fadeScreenTweenName = "fadeTween";
    public string fadeSpinesTweenName = "fadeSpineTween";
    public string fadeMaterialsTweenName = "fadeMaterialsTween";

    static readonly List<SkeletonAnimation> skeletons = new();

    /// <summary>Switches <paramref name="node"/> of the screen's content off, also one that has
    /// not had its first frame yet (which would otherwise come on by itself then).</summary>
    public static void SwitchOff(Node node)
    {
        if (node == null) return;
        if (node.isCreated) node.Destroy();
        else node.Destroy(false);
    }

    public virtual void ScaleFromZero(Node node, float delay, float duration)
        => ScaleNodeFrom(node, duration, 0f, delay, Ease.OutCubic);

    public virtual void ScaleNodeFromZero(Node node, float duration, float delay, Ease ease)
        => ScaleNodeFrom(node, duration, 0f, delay, ease);

    /// <summary>Creates <paramref name="node"/>, sets its scale to <paramref name="startScale"/>,
    /// then after <paramref name="delay"/> scales it to 1 over <paramref name="duration"/>.</summary>
    public virtual void ScaleNodeFrom(Node node, float duration, float startScale, float delay, Ease ease)
    {
        node.Create(true);
        node.SetScale(startScale);
        node.Sequence(node.Delay(delay), ((ValueTween)node.Scale(duration, 1f)).SetEase(ease));
    }

    /// <summary>Stops <paramref name="node"/>'s tweens, sets its scale to <paramref name="from"/>
    /// and scales it to 1 over <paramref name="duration"/> (a panel popping in as its screen shows).</summary>
    public virtual void PopIn(Node node, float duration, float from, Ease ease)
    {
        if (node == null) return;
        node.StopTweens(true, false);
        node.SetScale(from);
        node.Sequence(node.Scale(duration, 1f).Eased(ease));
    }

    /// <summary>Shows the screen and fades it in over the showing time.</summary>
    public virtual void FadeShow(Action action)
    {
        Show(action);
        FadeScreen(0f, 1f, showingAnimationTime);
    }

    /// <summary>Hides the screen and fades it out over the hiding time.</summary>
    public virtual void FadeHide(Action action)
    {
        Hide(action);
        FadeScreen(1f, 0f, hidingAnimationTime);
    }

    void FadeScreen(float from, float to, float time)
    {
        if (group != null) group.Alpha = from;
        Sequence(Fade(time, to), Name(fadeScreenTweenName));

        for (int i = 0; i < fadeMaterials.Length; i++)
        {
            var m = fadeMaterials[i];
            if (m == null) continue;
            m.SetColor("_BaseColor", Colors.White.WithAlpha(from));
            Sequence(Fade(m, time, to), Name(fadeMaterialsTweenName));
        }

        FindSkeletons();
        for (int i = 0; i < skeletons.Count; i++)
        {
            var sk = skeletons[i];
            sk.SetColor(new Color(1f, 1f, 1f, from));
            Sequence(Add(Tweens.To(() => sk.color.a, a => sk.SetColor(new Color(1f, 1f, 1f, a)), to, time).SetTarget(sk)),
                Name(fadeSpinesTweenName));
        }
        skeletons.Clear();
    }

    /// <summary>A fade still running from an earlier show or hide stops, so a screen shown
    /// again while it fades out does not end transparent.</summary>
    public override void OnStartShowing()
    {
        StopFades();
        base.OnStartShowing();
        Reset();
    }

    public override void OnStartHiding()
    {
        StopFades();
        base.OnStartHiding();
    }

    void StopFades()
    {
        StopTween(fadeScreenTweenName, false);
        StopTween(fadeMaterialsTweenName, false);
        StopTween(fadeSpinesTweenName, false);
    }

    /// <summary>Full opacity and interactivity for the group; opaque white for every keyframe
    /// animation under the screen.</summary>
    public virtual void Reset()
    {
        if (group != null)
        {
            group.Alpha = 1f;
            group.Interactable = true;
        }
        FindSkeletons();
        for (int i = 0; i < skeletons.Count; i++) skeletons[i].SetColor(Zarvo.Color.White);
        skeletons.Clear();
    }

    void FindSkeletons()
    {
        skeletons.Clear();
        GameObject.GetComponentsInChildren(skeletons, includeInactive: true);
    }
}
