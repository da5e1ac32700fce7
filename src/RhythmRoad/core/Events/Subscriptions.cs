namespace Zarvo
{
    /// <summary>
    /// The handlers a scene node listens with, written once in its <c>Listen</c> override:
    /// <code>
    /// protected override void Listen(Subscriptions on)
    /// {
    ///     base.Listen(on);
    ///     on.MenuState += Show;
    ///     on.CoinsChanged += OnCoinsChanged;
    /// }
    /// </code>
    /// Every event of both registries is offered under its own name. The node's list is made
    /// the first time the node subscribes; every <c>Subscribe</c> puts the whole list on the bus
    /// (in the order written) and every <c>Unsubscribe</c> takes it off again, so a node never
    /// writes an unsubscription. The handle exists only while <c>Listen</c> runs (it cannot be
    /// kept), and the same delegates serve every later subscription: a pooled node handed out
    /// again and again allocates nothing for its handlers after the first time.
    /// </summary>
    /// <remarks>Static managers subscribe to the registries' events directly and never
    /// unsubscribe.</remarks>
    public readonly ref partial struct Subscriptions
    {
        readonly ref SubscriptionList list;

        internal Subscriptions(ref SubscriptionList list) => this.list = ref list;
    }

    /// <summary>The handlers a node recorded through <see cref="Subscriptions"/>, each with the
    /// event it belongs to, and whether they are on the bus now. Kept inside the node; nothing
    /// is allocated until a first handler is recorded.</summary>
    internal struct SubscriptionList
    {
        HandlerSlot[] slots;
        Delegate[] handlers;
        int count;
        /// <summary>The node's <c>Listen</c> has run.</summary>
        public bool listed;
        /// <summary>The recorded handlers are subscribed.</summary>
        public bool attached;

        public void Add(HandlerSlot slot, Delegate handler)
        {
            if (handler == null) return;
            if (slots == null)
            {
                slots = new HandlerSlot[4];
                handlers = new Delegate[4];
            }
            else if (count == slots.Length)
            {
                Array.Resize(ref slots, count * 2);
                Array.Resize(ref handlers, count * 2);
            }
            slots[count] = slot;
            handlers[count] = handler;
            count++;
            if (attached) slot.Attach(handler);
        }

        /// <summary>Forgets the last recorded registration of <paramref name="handler"/> on
        /// <paramref name="slot"/> (and unsubscribes it when the list is on the bus).</summary>
        public void Remove(HandlerSlot slot, Delegate handler)
        {
            if (handler == null) return;
            for (int i = count - 1; i >= 0; i--)
            {
                if (slots[i] != slot || !handlers[i].Equals(handler)) continue;
                if (attached) slot.Release(handlers[i]);
                Array.Copy(slots, i + 1, slots, i, count - i - 1);
                Array.Copy(handlers, i + 1, handlers, i, count - i - 1);
                count--;
                slots[count] = null;
                handlers[count] = null;
                return;
            }
        }

        /// <summary>Subscribes every recorded handler, in the order recorded; nothing when they
        /// are subscribed already.</summary>
        public void Attach()
        {
            if (attached) return;
            attached = true;
            for (int i = 0; i < count; i++) slots[i].Attach(handlers[i]);
        }

        /// <summary>Unsubscribes every recorded handler; nothing when none is subscribed.</summary>
        public void Release()
        {
            if (!attached) return;
            attached = false;
            for (int i = 0; i < count; i++) slots[i].Release(handlers[i]);
        }
    }
}
