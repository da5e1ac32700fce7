using Zarvo.Entities;

namespace Zarvo.Presentations
{
    /// <summary>
    /// Base of screens and popups: a node shown and hidden with an optional timed animation,
    /// whose content is locked (its buttons ignore presses) while it is in transition. It
    /// counts as shown while its node is created, from the start of showing to the end of
    /// hiding. The waits only time the hooks (the one of showing is tagged
    /// "showingAnimation"); subclasses animate their content in <see cref="OnStartShowing"/>
    /// and <see cref="OnStartHiding"/>. A hide during showing stops the showing wait, so that
    /// showing never finishes.
    /// </summary>
    public abstract class Presentation : Node
    {
        public const string ShowingAnimationTag = "showingAnimation";
        /// <summary>Tag of the hiding wait.</summary>
        public const string HidingAnimationTag = "hidingAnimation";

        /// <summary>Authored: no shown/hidden events by name.</summary>
        public bool disableAnalyticsEvents;
        /// <summary>Authored: lock the content when showing starts.</summary>
        public bool shouldLockContentOnStartShowing;
        /// <summary>Authored: creation order among presentations; below 0, not placed under the canvas.</summary>
        public int orderInParent;
        /// <summary>Authored: seconds from the start to the end of showing; 0 or less is immediate.</summary>
        public float showingAnimationTime;
        public float hidingAnimationTime;
        public Action showAction;
        public Action hideAction;
        public bool contentLocked;
        /// <summary>The buttons found under the presentation by <see cref="CollectInteractableButtons"/>.</summary>
        public List<Button> interactableButtons = new();

        /// <summary>True from the start of showing to the end of hiding.</summary>
        public bool IsShown => isCreated;

        /// <summary>True from the start to the end of hiding.</summary>
        public bool IsHiding => hiding;

        bool hiding;
        bool wired;

        /// <summary>Hooks the presentation's handlers up (<see cref="Wire"/>) the first time it
        /// wakes, and never again: a press is handled once however often the node wakes.</summary>
        protected override void Awake()
        {
            base.Awake();
            if (wired) return;
            wired = true;
            Wire();
        }

        /// <summary>Adds the presentation's handlers to its buttons and fields; runs once.</summary>
        protected virtual void Wire() { }

        public void Show() => Show(null);

        /// <summary>Shows the presentation; <paramref name="action"/> runs when showing has
        /// finished, or at once (and nothing else happens) when it is shown already. A
        /// presentation that is hiding stops hiding (its hide action is dropped) and shows
        /// again from the start of showing.</summary>
        public void Show(Action action)
        {
            if (isCreated && !hiding)
            {
                action?.Invoke();
                return;
            }
            if (hiding)
            {
                hiding = false;
                hideAction = null;
                StopTween(HidingAnimationTag, false);
            }
            showAction = action;
            Create(true);
            OnStartShowing();
            if (showingAnimationTime > 0f)
                Sequence(Delay(showingAnimationTime), Finish(FinishShowing), Name(ShowingAnimationTag));
            else
                FinishShowing();
        }

        void FinishShowing()
        {
            OnFinishShowing();
            showAction?.Invoke();
        }

        public void Hide() => Hide(null);

        /// <summary>Hides the presentation; <paramref name="action"/> runs when hiding has
        /// finished. A hidden presentation does nothing and drops the action; one that is
        /// hiding already goes on and runs <paramref name="action"/> in place of the earlier one.</summary>
        public void Hide(Action action)
        {
            if (!isCreated) return;
            if (hiding)
            {
                hideAction = action;
                return;
            }
            StopTween(ShowingAnimationTag, false);
            hideAction = action;
            hiding = true;
            OnStartHiding();
            if (!hiding) return;   // the hook showed it again
            if (hidingAnimationTime > 0f)
                Sequence(Delay(hidingAnimationTime), Finish(FinishHiding), Name(HidingAnimationTag));
            else
                FinishHiding();
        }

        void FinishHiding()
        {
            if (!hiding) return;
            hiding = false;
            var action = hideAction;
            hideAction = null;
            OnFinishHiding();
            action?.Invoke();
        }

        /// <summary>When shown: the start and end of hiding at once, without an animation or any action.</summary>
        public void InstantHide()
        {
            if (!isCreated) return;
            StopTween(ShowingAnimationTag, false);
            StopTween(HidingAnimationTag, false);
            hideAction = null;
            hiding = true;
            OnStartHiding();
            hiding = false;
            OnFinishHiding();
        }

        public virtual void Toggle(Action action)
        {
            if (isCreated) Hide(action);
            else Show(action);
        }

        public virtual void OnStartShowing()
        {
            if (shouldLockContentOnStartShowing && !contentLocked) LockContent();
            else UnlockContent();
        }

        public virtual void OnStartHiding()
        {
            if (!contentLocked) LockContent();
        }

        public virtual void OnFinishShowing()
        {
            if (contentLocked) UnlockContent();
        }

        /// <summary>Destroys the node: it becomes inactive and its destruction hook runs.</summary>
        public virtual void OnFinishHiding() => Destroy();

        public virtual void LockContent() => contentLocked = true;
        public virtual void UnlockContent() => contentLocked = false;
        public virtual bool IsContentLocked() => contentLocked;

        /// <summary>Fills <see cref="interactableButtons"/> with the buttons under the presentation.</summary>
        public virtual List<Button> CollectInteractableButtons()
        {
            interactableButtons.Clear();
            GameObject.GetComponentsInChildren(interactableButtons, includeInactive: true);
            return interactableButtons;
        }

        public virtual void ClearInteractableButtons() => interactableButtons.Clear();
    }
}

namespace Zarvo.Screens
{
    /// <summary>The framework's screen base: raises the screen events of each step; the
    /// shown/hidden events by type name only without <see cref="Presentations.Presentation.disableAnalyticsEvents"/>.</summary>
    public abstract class Screen : Presentations.Presentation
    {
        public override void OnStartShowing()
        {
            base.OnStartShowing();
            Events.OnScreenStartShowing(this);
        }

        public override void OnFinishShowing()
        {
            base.OnFinishShowing();
            Events.OnScreenFinishShowing(this);
            if (!disableAnalyticsEvents) Events.OnScreenShowed(GetType().Name);
        }

        public override void OnStartHiding()
        {
            base.OnStartHiding();
            Events.OnScreenStartHidding(this);
        }

        public override void OnFinishHiding()
        {
            base.OnFinishHiding();
            Events.OnScreenFinishHidding(this);
            if (!disableAnalyticsEvents) Events.OnScreenHidden(GetType().Name);
        }
    }
}

namespace Zarvo.Popups
{
    /// <summary>The framework's popup base: the popup events of each step, as for screens.</summary>
    public abstract class Popup : Presentations.Presentation
    {
        public override void OnStartShowing()
        {
            base.OnStartShowing();
            Events.OnPopupStartShowing(this);
        }

        public override void OnFinishShowing()
        {
            base.OnFinishShowing();
            Events.OnPopupFinishShowing(this);
            if (!disableAnalyticsEvents) Events.OnPopupShowed(GetType().Name);
        }

        public override void OnStartHiding()
        {
            base.OnStartHiding();
            Events.OnPopupStartHidding(this);
        }

        public override void OnFinishHiding()
        {
            base.OnFinishHiding();
            Events.OnPopupFinishHidding(this);
            if (!disableAnalyticsEvents) Events.OnPopupHidden(GetType().Name);
        }
    }
}
