using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyline.Platform;

/// The contact half of the physics world: tracks touching and overlapping collider pairs between steps and
/// delivers enter, stay and exit. Every enter gets exactly one exit, also when a collider leaves play.
public sealed partial class PhysicsWorld
{
    private sealed class Pair
    {
        public Collider a = null!, b = null!;
        public Collision? forA, forB;
        public bool trigger;
        public int stamp;
        public bool entered;
        public bool removed;
    }

    private readonly Dictionary<long, Pair> pairs = [];
    private readonly List<Pair> pairList = [];
    private readonly Stack<Pair> pairPool = new();
    private readonly List<IDynamicTreeProxy> proxies = [];
    private Collider[] triggerBuffer = new Collider[64];
    private int stamp;
    private bool delivering;

    private static long KeyOf(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private void DeliverContacts()
    {
        stamp++;
        FindTriggerOverlaps();
        FindCollisions();

        delivering = true;
        int count = pairList.Count;
        for (int i = 0; i < count; i++)
        {
            var p = pairList[i];
            if (p.removed) continue;
            if (p.stamp != stamp && !(p.entered && !p.trigger && StillAgainst(p.a, p.b))) { End(p); continue; }
            if (!p.entered)
            {
                p.entered = true;
                Send(p, ContactKind.Enter);
            }
            else Send(p, ContactKind.Stay);
        }
        delivering = false;
        CompactPairs();
    }

    private void CompactPairs()
    {
        int write = 0;
        for (int read = 0; read < pairList.Count; read++)
        {
            var p = pairList[read];
            if (p.removed) { Recycle(p); continue; }
            pairList[write++] = p;
        }
        pairList.RemoveRange(write, pairList.Count - write);
    }

    private void Recycle(Pair p)
    {
        p.a = p.b = null!;
        if (p.forA is not null) p.forA.Collider = p.forB!.Collider = null!;
        pairPool.Push(p);
    }

    /// Ends every pair of a collider leaving play, at once.
    private void EndPairsOf(Collider c)
    {
        bool any = false;
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.removed || (p.a != c && p.b != c)) continue;
            End(p);
            any = true;
        }
        if (any && !delivering) CompactPairs();
    }

    private void End(Pair p)
    {
        p.removed = true;
        pairs.Remove(KeyOf(p.a, p.b));
        if (p.entered) Send(p, ContactKind.Exit);
    }

    private Pair Touch(Collider a, Collider b, bool trigger)
    {
        long key = KeyOf(a, b);
        if (pairs.TryGetValue(key, out var p))
        {
            if (p.trigger == trigger)
            {
                p.stamp = stamp;
                return p;
            }
            // A collider turned into a trigger or back: the old kind of contact ends before the new one begins.
            End(p);
        }
        p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
        if (a.id > b.id) (a, b) = (b, a);
        p.a = a; p.b = b;
        p.trigger = trigger;
        p.stamp = stamp;
        p.entered = false;
        p.removed = false;
        if (!trigger)
        {
            p.forA ??= new Collision();
            p.forB ??= new Collision();
            p.forA.Collider = b;
            p.forB.Collider = a;
        }
        pairs[key] = p;
        pairList.Add(p);
        return p;
    }

    // ---- Finding pairs ------------------------------------------------------------------------

    private static bool HasBody(Collider c) => c.body is not null || c.actsAsBody;

    private void FindTriggerOverlaps()
    {
        // Callbacks run later, but copy anyway: the list must not change under the loop.
        int n = triggers.Count;
        if (triggerBuffer.Length < n) triggerBuffer = new Collider[Math.Max(n, triggerBuffer.Length * 2)];
        triggers.CopyTo(triggerBuffer);
        for (int i = 0; i < n; i++)
        {
            var t = triggerBuffer[i];
            triggerBuffer[i] = null!;
            if (t.shapes.Length == 0 || t.host is null) continue;
            var box = t.shapes[0].WorldBoundingBox;
            for (int s = 1; s < t.shapes.Length; s++) JBoundingBox.CreateMerged(box, t.shapes[s].WorldBoundingBox, out box);
            proxies.Clear();
            world.DynamicTree.Query(proxies, in box);
            ProxyOrder.Sort(proxies);
            for (int k = 0; k < proxies.Count; k++)
            {
                if (proxies[k] is not RigidBodyShape shape || !shapeOwners.TryGetValue(shape.ShapeId, out var other)) continue;
                if (other == t || other.host == t.host) continue;
                if (!HasBody(t) && !HasBody(other)) continue;
                if (!ShouldCollide(t, other)) continue;
                if (pairs.TryGetValue(KeyOf(t, other), out var known) && known.stamp == stamp) continue;
                if (Overlaps(t, shape)) Touch(t, other, trigger: true);
            }
        }
        proxies.Clear();
    }

    /// Resting against each other within a hair: the solver's look-ahead holds the bodies just apart for a step or
    /// two while they settle, and the contact goes on through that.
    private static bool StillAgainst(Collider a, Collider b)
    {
        const float Hair = 0.02f;
        if (a.host is null || b.host is null) return false;
        var pa = a.host.Position; var qa = a.host.Orientation;
        var pb = b.host.Position; var qb = b.host.Orientation;
        foreach (var shapeA in a.shapes)
        {
            var sa = shapeA;
            foreach (var shapeB in b.shapes)
            {
                var sb = shapeB;
                if (!NarrowPhase.Distance(in sa, in sb, in qa, in qb, in pa, in pb, out _, out _, out _, out float distance)) return true;
                if (distance < Hair) return true;
            }
        }
        return false;
    }

    private static bool Overlaps(Collider c, RigidBodyShape otherShape)
    {
        var host = c.host!;
        var otherHost = otherShape.RigidBody;
        var pa = host.Position; var qa = host.Orientation;
        var pb = otherHost.Position; var qb = otherHost.Orientation;
        var sb = otherShape;
        foreach (var shape in c.shapes)
        {
            var sa = shape;
            if (NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb)) return true;
        }
        return false;
    }

    private readonly record struct YieldingTouch(Collider A, Collider B, Vector3 Point, Vector3 Normal);
    private readonly List<YieldingTouch> yieldingTouches = [];

    /// A contact the narrow phase dropped because one side gave way; it is still a collision (the filter may run on
    /// several threads).
    private void NoteYieldingTouch(Collider a, Collider b, JVector point, JVector normal)
    {
        lock (yieldingTouches) yieldingTouches.Add(new YieldingTouch(a, b, point.ToV(), normal.ToV()));
    }

    private sealed class YieldingTouchComparer : IComparer<YieldingTouch>
    {
        public static readonly YieldingTouchComparer Instance = new();

        public int Compare(YieldingTouch x, YieldingTouch y)
        {
            int c = KeyOf(x.A, x.B).CompareTo(KeyOf(y.A, y.B));
            if (c == 0) c = x.A.id.CompareTo(y.A.id);
            if (c == 0) c = x.Point.X.CompareTo(y.Point.X);
            if (c == 0) c = x.Point.Y.CompareTo(y.Point.Y);
            if (c == 0) c = x.Point.Z.CompareTo(y.Point.Z);
            return c;
        }
    }

    private void FindYieldingTouches()
    {
        // Noted in the narrow phase's order, which is no order at all (see `ContactOrder`): the first touch of a pair
        // is the one kept, so they are put in an order of their own first.
        if (yieldingTouches.Count > 1) yieldingTouches.Sort(YieldingTouchComparer.Instance);
        foreach (var t in yieldingTouches)
        {
            if (t.A.host is null || t.B.host is null) continue;
            if (pairs.TryGetValue(KeyOf(t.A, t.B), out var known) && known.stamp == stamp) continue;
            var p = Touch(t.A, t.B, trigger: false);
            var forA = p.forA!; var forB = p.forB!;
            var va = StepStartVelocity(p.a);
            var vb = StepStartVelocity(p.b);
            forA.RelativeVelocity = vb - va;
            forB.RelativeVelocity = va - vb;
            // The library's normal pushes its second shape along it: towards the first one's side is against it.
            var towardsA = p.a == t.A ? -t.Normal : t.Normal;
            forA.points[0] = new ContactPoint(t.Point, towardsA);
            forB.points[0] = new ContactPoint(t.Point, -towardsA);
            forA.ContactCount = forB.ContactCount = 1;
        }
        yieldingTouches.Clear();
    }

    /// A contact's place in the order collisions are read: by the two shapes' ids, which every run gives alike. The
    /// library keeps its contacts in the order its broad phase found them, and that order comes from hash codes
    /// seeded afresh in every process; read in it, a collider pair touching through two shapes took the points of
    /// whichever came last, and new contacts were entered in an order another process would not repeat.
    private struct ContactOrder
    {
        public ulong key1, key2;
        public int index;
    }

    private sealed class ContactOrderComparer : IComparer<ContactOrder>
    {
        public static readonly ContactOrderComparer Instance = new();

        public int Compare(ContactOrder x, ContactOrder y)
        {
            int c = x.key1.CompareTo(y.key1);
            return c != 0 ? c : x.key2.CompareTo(y.key2);
        }
    }

    private ContactOrder[] contactOrder = new ContactOrder[256];

    private void FindCollisions()
    {
        FindYieldingTouches();
        var contacts = world.RawData.Contacts;
        if (contactOrder.Length < contacts.Length) contactOrder = new ContactOrder[Math.Max(contacts.Length, contactOrder.Length * 2)];
        for (int i = 0; i < contacts.Length; i++)
            contactOrder[i] = new ContactOrder { key1 = contacts[i].Key.Key1, key2 = contacts[i].Key.Key2, index = i };
        Array.Sort(contactOrder, 0, contacts.Length, ContactOrderComparer.Instance);
        for (int o = 0; o < contacts.Length; o++)
        {
            ref var cd = ref contacts[contactOrder[o].index];
            uint touching = TouchingPoints(ref cd);
            // Once touching, a pair stays in contact while the solver still keeps them apart with a look-ahead point,
            // so that a body settling against a wall does not flicker out and in again.
            uint kept = touching != 0 ? touching : (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (kept == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a.host is null || b.host is null) continue;
            if (a.host.MotionType != MotionType.Dynamic && b.host.MotionType != MotionType.Dynamic) continue;
            if (touching == 0 && !(pairs.TryGetValue(KeyOf(a, b), out var known) && known.entered && !known.trigger)) continue;
            var p = Touch(a, b, trigger: false);
            FillCollision(p, ref cd, kept);
        }
    }

    /// The contact points that count as touching: those still valid after the step, and those the solver pushed on in
    /// it. A fast body is stopped by the look-ahead contact short of what it hits, and that contact is dropped as soon
    /// as the gap it kept open is too wide: the blow happens in that step, though the bodies never quite met.
    private static uint TouchingPoints(ref ContactData cd)
    {
        uint valid = cd.UsageMask & ContactData.MaskContactAll;
        uint solved = (cd.UsageMask >> 4) & ContactData.MaskContactAll & ~valid;
        if (solved == 0) return valid;
        if ((solved & ContactData.MaskContact0) != 0 && cd.Contact0.Impulse > 0f) valid |= ContactData.MaskContact0;
        if ((solved & ContactData.MaskContact1) != 0 && cd.Contact1.Impulse > 0f) valid |= ContactData.MaskContact1;
        if ((solved & ContactData.MaskContact2) != 0 && cd.Contact2.Impulse > 0f) valid |= ContactData.MaskContact2;
        if ((solved & ContactData.MaskContact3) != 0 && cd.Contact3.Impulse > 0f) valid |= ContactData.MaskContact3;
        return valid;
    }

    private static Vector3 StepStartVelocity(Collider c)
    {
        if (c.body is not null) return c.body.stepStartVelocity;
        return c.host is null ? Vector3.Zero : c.host.Velocity.ToV();
    }

    private static void FillCollision(Pair p, ref ContactData cd, uint touching)
    {
        var forA = p.forA!; var forB = p.forB!;
        var va = StepStartVelocity(p.a);
        var vb = StepStartVelocity(p.b);
        forA.RelativeVelocity = vb - va;
        forB.RelativeVelocity = va - vb;

        // The library's body 1 may be either side of our pair.
        var body1 = cd.Body1.Data.Position;
        bool aIsFirst = System.Runtime.CompilerServices.Unsafe.AreSame(ref cd.Body1.Data, ref p.a.host!.Data);
        int n = 0;
        AddPoint(ref cd.Contact0, touching & ContactData.MaskContact0);
        AddPoint(ref cd.Contact1, touching & ContactData.MaskContact1);
        AddPoint(ref cd.Contact2, touching & ContactData.MaskContact2);
        AddPoint(ref cd.Contact3, touching & ContactData.MaskContact3);
        forA.ContactCount = forB.ContactCount = n;

        void AddPoint(ref ContactData.Contact c, uint used)
        {
            if (used == 0 || n >= 4) return;
            var point = (body1 + c.RelativePosition1).ToV();
            var normal = c.Normal.ToV();
            // The library's normal points from its body 1 to its body 2; each side gets it pointing at itself.
            var towardsA = aIsFirst ? -normal : normal;
            forA.points[n] = new ContactPoint(point, towardsA);
            forB.points[n] = new ContactPoint(point, -towardsA);
            n++;
        }
    }

    // ---- Delivery -----------------------------------------------------------------------------

    private enum ContactKind { Enter, Stay, Exit }

    private void Send(Pair p, ContactKind kind)
    {
        DeliverTo(p.a, p.b, p.trigger, p.forA, kind);
        DeliverTo(p.b, p.a, p.trigger, p.forB, kind);
    }

    private void DeliverTo(Collider self, Collider other, bool trigger, Collision? collision, ContactKind kind)
    {
        var own = self.Owner;
        if (own is null) return;
        DeliverToObject(own, other, trigger, collision, kind);
        var bodyObj = self.body?.Owner;
        if (bodyObj is not null && bodyObj != own) DeliverToObject(bodyObj, other, trigger, collision, kind);
    }

    private void DeliverToObject(SceneObject obj, Collider other, bool trigger, Collision? collision, ContactKind kind)
    {
        var comps = obj.components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            // An exit reaches a behaviour that is just being taken out of play too, so that it hears every exit.
            if (kind != ContactKind.Exit && !b.enabledRun) continue;
            try
            {
                if (trigger)
                {
                    if (kind == ContactKind.Enter) b.RunOnTriggerEnter(other);
                    else if (kind == ContactKind.Stay) b.RunOnTriggerStay(other);
                    else b.RunOnTriggerExit(other);
                }
                else
                {
                    if (kind == ContactKind.Enter) b.RunOnCollisionEnter(collision!);
                    else if (kind == ContactKind.Stay) b.RunOnCollisionStay(collision!);
                    else b.RunOnCollisionExit(collision!);
                }
            }
            catch (Exception ex)
            {
                Engine.ReportError(ex, b, trigger ? "OnTrigger" + kind : "OnCollision" + kind);
            }
        }
    }
}

/// The physics library's tree returns what a box overlaps in the order of its nodes, and the nodes are laid out by
/// the order bodies woke up in, which follows hash codes seeded afresh in every process. Whatever is done with the
/// candidates one after the other (a capsule pushed out of each in turn, contacts entered in turn) is done in the
/// order of the shapes' ids instead, which every run repeats.
internal sealed class ProxyOrder : IComparer<IDynamicTreeProxy>
{
    public static readonly ProxyOrder Instance = new();

    private static ulong IdOf(IDynamicTreeProxy p) => p is Shape s ? s.ShapeId : ulong.MaxValue;

    public int Compare(IDynamicTreeProxy? x, IDynamicTreeProxy? y) => IdOf(x!).CompareTo(IdOf(y!));

    public static void Sort(List<IDynamicTreeProxy> proxies)
    {
        if (proxies.Count > 1) proxies.Sort(Instance);
    }
}
