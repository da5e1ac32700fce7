namespace Zarvo.Entities;

/// <summary>
/// The node of a 2D keyframe animation (<see cref="SkeletonAnimation"/> on the same object).
/// When created without one it destroys itself. Each named animation event raises the
/// framework event <c>SpineEvent</c>; each completion runs <see cref="completeAction"/>.
/// </summary>
public class Spine : Node, ISkeletonListener
{
    public SkeletonAnimation skeleton;
    /// <summary>Run when the current animation completes.</summary>
    public Action completeAction;

    protected override void Awake() => Bind();

    bool Bind()
    {
        skeleton ??= GameObject.GetComponent<SkeletonAnimation>();
        if (skeleton == null) return false;
        skeleton.listener = this;
        return true;
    }

    public override void OnCreate()
    {
        base.OnCreate();
        if (!Bind()) Destroy();
    }

    public void OnSkeletonEvent(string name) => Events.OnSpineEvent(name);
    public void OnSkeletonComplete(int track) => completeAction?.Invoke();

    public virtual void StartAnimation(string name) => StartAnimation(0, name, false, null);
    public virtual void StartAnimation(string name, bool loop) => StartAnimation(0, name, loop, null);
    public virtual void StartAnimation(string name, bool loop, Action action) => StartAnimation(0, name, loop, action);
    public virtual void StartAnimation(int index, string name) => StartAnimation(index, name, false, null);
    public virtual void StartAnimation(int index, string name, bool loop) => StartAnimation(index, name, loop, null);

    /// <summary>Plays <paramref name="name"/> on track <paramref name="index"/>; <paramref name="action"/>
    /// becomes <see cref="completeAction"/>.</summary>
    public virtual void StartAnimation(int index, string name, bool loop, Action action)
    {
        if (!Bind()) return;
        completeAction = action;
        skeleton.SetAnimation(index, name, loop);
    }

    public virtual void AddAnimation(string name) => AddAnimation(0, name, false, null);
    public virtual void AddAnimation(string name, bool loop) => AddAnimation(0, name, loop, null);
    public virtual void AddAnimation(string name, bool loop, Action action) => AddAnimation(0, name, loop, action);
    public virtual void AddAnimation(int index, string name) => AddAnimation(index, name, false, null);
    public virtual void AddAnimation(int index, string name, bool loop) => AddAnimation(index, name, loop, null);

    /// <summary>Queues <paramref name="name"/> after the track's current animation; its
    /// <paramref name="action"/>, when given, runs at its completion in place of <see cref="completeAction"/>.</summary>
    public virtual void AddAnimation(int index, string name, bool loop, Action action)
    {
        if (Bind()) skeleton.AddAnimation(index, name, loop, action);
    }

    public virtual void StopAnimation(int index) { if (Bind()) skeleton.ClearTrack(index); }
    public virtual void StopAnimations() { if (Bind()) skeleton.ClearTracks(); }
    public virtual void PauseAnimations() { if (Bind()) skeleton.paused = true; }
    public virtual void ResumeAnimations() { if (Bind()) skeleton.paused = false; }
    public virtual void SetSkin(string name) { if (Bind()) skeleton.SetSkin(name); }

    /// <summary>Stops every track and returns the skeleton to its set-up pose.</summary>
    public virtual void Reset()
    {
        if (!Bind()) return;
        skeleton.ClearTracks();
        skeleton.SetToSetupPose();
    }
}
