using System.Numerics;

namespace Tovrin.Platform;

/// <summary>Trigger and solid contacts, found at every fixed step by comparing which pairs touch now with which touched
/// at the previous step. A pair counts only when at least one side moves with a dynamic or kinematic body (two static
/// colliders never report), and never within one body. Either side a trigger makes a trigger contact.
/// A collider that is disabled, deactivated, destroyed or teleported away no longer touches, so its pairs exit at the
/// next step; one enabled, activated or placed on another enters. A body's own motion in the step is swept: a pair
/// that touched only part-way through the move reports enter and then exit in that step.
/// Each step delivers exits, then enters, then stays, each in the order the colliders were first registered.</summary>
internal sealed class ContactTracker
{
    private sealed class Contact
    {
        public Collider2D A = null!, B = null!;
        public Rigidbody2D? BodyA, BodyB;
        public bool Trigger;
    }

    private struct Entry
    {
        public Collider2D Collider;
        public WorldShape Shape;
        public Rigidbody2D? Body;
        public bool Moving;
        public Vector2 Move;
        public Rect Sweep;
    }

    private Dictionary<long, Contact> touching = new();
    private Dictionary<long, Contact> next = new();
    private readonly List<Contact> passes = new();
    private readonly List<Entry> live = new();
    private readonly List<long> keys = new();

    internal void Step(List<Collider2D> colliders)
    {
        Collect(colliders);
        FindPairs();
        Deliver();
        (touching, next) = (next, touching);
        next.Clear();
        passes.Clear();
    }

    private void Collect(List<Collider2D> colliders)
    {
        live.Clear();
        foreach (var c in colliders)
        {
            var s = c.WorldShape();
            if (s.Degenerate) continue;
            var body = c.AttachedRigidbody;
            bool moving = body is not null && body.registered && body.BodyType != RigidbodyType2D.Static;
            var move = moving ? body!.stepMove : Vector2.Zero;
            var b = s.Bounds;
            var sweep = move == Vector2.Zero ? b : Rect.MinMax(Vector2.Min(b.Min, b.Min - move), Vector2.Max(b.Max, b.Max - move));
            live.Add(new Entry { Collider = c, Shape = s, Body = body, Moving = moving, Move = move, Sweep = sweep });
        }
    }

    private void FindPairs()
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(live);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var a = ref all[i];
            if (!a.Moving) continue;
            for (int j = 0; j < all.Length; j++)
            {
                ref readonly var b = ref all[j];
                if (j == i || (b.Moving && j < i)) continue;   // a pair of two movers is met once, from the first
                if (a.Body is not null && ReferenceEquals(a.Body, b.Body)) continue;
                if (!a.Sweep.Touches(b.Sweep)) continue;
                bool trigger = a.Collider.IsTrigger || b.Collider.IsTrigger;
                bool aFirst = a.Collider.id < b.Collider.id;
                ref readonly var first = ref aFirst ? ref a : ref b;
                ref readonly var second = ref aFirst ? ref b : ref a;
                long key = ((long)first.Collider.id << 32) | (uint)second.Collider.id;
                if (Geometry2D.Overlap(a.Shape, b.Shape))
                {
                    next[key] = Make(key, first, second, trigger);
                }
                else if (a.Move != b.Move && !touching.ContainsKey(key) && Geometry2D.SweptOverlap(a.Shape, a.Move - b.Move, b.Shape))
                {
                    passes.Add(Make(key, first, second, trigger));
                }
            }
        }
    }

    private Contact Make(long key, in Entry first, in Entry second, bool trigger)
    {
        if (touching.TryGetValue(key, out var old) && old.Trigger == trigger)
        {
            old.BodyA = first.Body;
            old.BodyB = second.Body;
            return old;
        }
        return new Contact { A = first.Collider, B = second.Collider, BodyA = first.Body, BodyB = second.Body, Trigger = trigger };
    }

    private void Deliver()
    {
        SortedKeys(touching);
        foreach (var k in keys)
        {
            var old = touching[k];
            if (!next.TryGetValue(k, out var now) || now.Trigger != old.Trigger) Send(old, Phase.Exit);
        }
        SortedKeys(next);
        foreach (var k in keys)
        {
            var now = next[k];
            if (!touching.TryGetValue(k, out var old) || old.Trigger != now.Trigger) Send(now, Phase.Enter);
        }
        passes.Sort(static (x, y) => x.A.id != y.A.id ? x.A.id.CompareTo(y.A.id) : x.B.id.CompareTo(y.B.id));
        foreach (var p in passes)
        {
            Send(p, Phase.Enter);
            Send(p, Phase.Exit);
        }
        foreach (var k in keys)
        {
            var now = next[k];
            if (touching.TryGetValue(k, out var old) && old.Trigger == now.Trigger) Send(now, Phase.Stay);
        }
    }

    private void SortedKeys(Dictionary<long, Contact> set)
    {
        keys.Clear();
        keys.AddRange(set.Keys);
        keys.Sort();
    }

    private enum Phase { Enter, Stay, Exit }

    private static void Send(Contact c, Phase phase)
    {
        SendSide(c.A, c.BodyA, c.B, c.BodyB, phase, c.Trigger);
        SendSide(c.B, c.BodyB, c.A, c.BodyA, phase, c.Trigger);
    }

    /// <summary>To the receiving collider's object and, when its body sits on an ancestor, the body's object.</summary>
    private static void SendSide(Collider2D self, Rigidbody2D? selfBody, Collider2D other, Rigidbody2D? otherBody, Phase phase, bool trigger)
    {
        var own = self.Owner;
        var bodyObject = selfBody?.Owner;
        if (ReferenceEquals(bodyObject, own)) bodyObject = null;
        if (trigger)
        {
            switch (phase)
            {
                case Phase.Enter: SendBoth<ITriggerEnter2D, Collider2D>(own, bodyObject, other, static (h, o) => h.OnTriggerEnter2D(o)); break;
                case Phase.Stay: SendBoth<ITriggerStay2D, Collider2D>(own, bodyObject, other, static (h, o) => h.OnTriggerStay2D(o)); break;
                case Phase.Exit: SendBoth<ITriggerExit2D, Collider2D>(own, bodyObject, other, static (h, o) => h.OnTriggerExit2D(o)); break;
            }
            return;
        }
        var info = new CollisionInfo(other, self, otherBody, selfBody);
        switch (phase)
        {
            case Phase.Enter: SendBoth<ICollisionEnter2D, CollisionInfo>(own, bodyObject, info, static (h, i) => h.OnCollisionEnter2D(i.Get())); break;
            case Phase.Stay: SendBoth<ICollisionStay2D, CollisionInfo>(own, bodyObject, info, static (h, i) => h.OnCollisionStay2D(i.Get())); break;
            case Phase.Exit: SendBoth<ICollisionExit2D, CollisionInfo>(own, bodyObject, info, static (h, i) => h.OnCollisionExit2D(i.Get())); break;
        }
    }

    /// <summary>Builds the receiver's <see cref="Collision2D"/> only when some handler wants it.</summary>
    private sealed class CollisionInfo(Collider2D other, Collider2D self, Rigidbody2D? otherBody, Rigidbody2D? selfBody)
    {
        private Collision2D? made;
        public Collision2D Get() => made ??= new Collision2D(other, self, otherBody, selfBody);
    }

    private static void SendBoth<T, TState>(GameObject? own, GameObject? bodyObject, TState state, Action<T, TState> call) where T : class
    {
        Receivers.Send(own, state, call);
        Receivers.Send(bodyObject, state, call);
    }
}
