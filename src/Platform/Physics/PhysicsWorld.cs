using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyline.Platform;

/// The physics world of one engine. Each physics step it makes bodies and colliders moved by code follow their
/// transforms, steps the simulation by 0.02 s, writes dynamic bodies' poses back to their objects and delivers
/// trigger and collision callbacks. Bodies, colliders and joints enter and leave it as they enter and leave play.
public sealed partial class PhysicsWorld : EngineSystem
{
    /// A kinematic shape that jumps farther than this in one step is teleported rather than swept through the world.
    private const float TeleportDistance = 5f;

    internal World world = null!;
    /// <summary>
    /// Keyed by shape id, filled in AttachShapes and emptied in DetachShapes. A shape with no entry
    /// is skipped by sweeps, while the contact filter lets its contacts through.
    /// </summary>
    internal readonly Dictionary<ulong, Collider> shapeOwners = [];

    private readonly List<PhysicsBody> bodies = [];
    private readonly List<Collider> colliders = [];
    /// <summary>
    /// Colliders with no live body at or above them. Each owns a rigid body that must be removed
    /// from the world along with its shapes.
    /// </summary>
    private readonly List<Collider> ownHosts = [];
    /// <summary>
    /// Colliders attached to a body on an ancestor object, whose placement within that body may
    /// change and is checked each step. Static-only colliders are left out, so theirs stays as
    /// attached.
    /// </summary>
    private readonly List<Collider> followers = [];
    internal readonly List<Collider> triggers = [];
    private readonly List<PhysicsJoint> joints = [];
    private readonly List<Ragdoll> ragdolls = [];
    private readonly List<Collider> scratchColliders = [];
    /// <summary>
    /// Bit b of entry a is set when layers a and b ignore each other. Both directions are written
    /// together, so LayersCollide needs to read only one entry.
    /// </summary>
    private readonly ulong[] ignoredPairs = new ulong[Layers.MaxLayers];
    /// <summary>
    /// Set when a body is added, so the depth sort runs at the next step instead of on each
    /// addition. Removal keeps the order and needs no new sort.
    /// </summary>
    private bool bodiesUnsorted;
    private int nextColliderId;

    /// Step on worker threads. Off by default so that the same inputs give the same results.
    public bool Multithreaded { get; set; }

    /// Solver substeps per physics step.
    public int Substeps => world.SubstepCount;

    public Vector3 Gravity { get => world.Gravity.ToV(); set => world.Gravity = value.ToJ(); }

    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    internal static PhysicsWorld? Current => Engine.Current?.Service<PhysicsWorld>();

    protected override void Attach(Engine engine)
    {
        // The regular solver takes contacts in the order the broad phase found them, which follows hash codes seeded
        // afresh in every process: the same input then played another game in another process. The deterministic
        // solver sorts them by the shapes' ids first.
        world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic };
        world.NarrowPhaseFilter = new ContactFilter(this);
        engine.AddHook(FrameStage.PhysicsStep, StepWorld);
    }

    // ---- Collision matrix ---------------------------------------------------------------------

    /// Colliders on these two layers pass through each other (queries are unaffected).
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // Ignoring layers 3 and 5 sets bit 5 (value 32) in entry 3 and bit 3 (value 8) in entry 5.
        // With a equal to b, a layer ignores itself.
        ulong bitB = 1UL << b, bitA = 1UL << a;
        if (ignore) { ignoredPairs[a] |= bitB; ignoredPairs[b] |= bitA; }
        else { ignoredPairs[a] &= ~bitB; ignoredPairs[b] &= ~bitA; }
    }

    public bool LayersCollide(int a, int b) => (ignoredPairs[a] & (1UL << b)) == 0;

    /// The layers that collide with the given one, as a query mask.
    public int CollisionMaskOf(int layer) => (int)~(uint)ignoredPairs[layer];

    internal bool ShouldCollide(Collider a, Collider b)
    {
        if (!LayersCollide(a.Layer, b.Layer)) return false;
        var ba = a.body; var bb = b.body;
        // Group 0 means no group, so two bodies left at 0 still collide. A collider without a body
        // is judged by its layer alone.
        if (ba is not null && bb is not null && ba.IgnoreGroup != 0 && ba.IgnoreGroup == bb.IgnoreGroup) return false;
        return true;
    }

    // ---- Bodies -------------------------------------------------------------------------------

    internal void AddBody(PhysicsBody body)
    {
        if (body.rigid is not null) return;
        var obj = body.Owner;
        var rigid = world.CreateRigidBody();
        rigid.Tag = body;
        rigid.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rigid.Position = obj.Position.ToJ();
        rigid.Orientation = obj.Rotation.ToJ();
        body.rigid = rigid;
        body.world = this;
        body.ApplyAll();
        // Recording the version here stops the first step from taking the starting pose for a move
        // made by code.
        body.lastPoseVersion = obj.PoseVersion;
        body.depth = Depth(obj);
        bodies.Add(body);
        bodiesUnsorted = true;

        // Colliders already in play below this body now belong to it.
        obj.GetAllInChildren(scratchColliders);
        // The nearest-body test leaves colliders alone when another live body sits between them
        // and this one. body.rigid has to be set already, because NearestBody passes over bodies
        // without one.
        foreach (var c in scratchColliders)
            if (c.world == this && c.body != body && NearestBody(c) == body) Rehome(c);
        scratchColliders.Clear();
        // Needed even after rehoming, since a body that gained no collider would otherwise not get
        // its mass here.
        ApplyMass(body);
    }

    internal void RemoveBody(PhysicsBody body)
    {
        var rigid = body.rigid;
        if (rigid is null) return;
        // Runs while the rigid body is still assigned. Clearing the field afterwards makes
        // NearestBody skip this body and ApplyMass return early during the detaching below.
        body.CaptureMotion();
        body.rigid = null;
        bodies.Remove(body);
        // Shapes come off before their rigid body leaves the world. DetachShapes leaves c.body in
        // place, and the second loop relies on that to find the same colliders again.
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            var c = colliders[i];
            if (c.body == body) DetachShapes(c);
        }
        world.Remove(rigid);
        for (int i = 0; i < joints.Count; i++) joints[i].BodyRemoved(body);
        body.world = null;
        // Each orphaned collider goes to the next live body further up, or gets a static host of
        // its own. It stays in the colliders list throughout, so the index loop is not disturbed.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.body == body) { c.body = null; c.host = null; AttachShapes(c); }
        }
    }

    internal void MotionChanged(PhysicsBody body)
    {
        var rigid = body.rigid;
        if (rigid is null) return;
        rigid.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Velocities from the old mode are dropped, so a body that was being driven towards its
        // transform does not fly off when it turns dynamic.
        rigid.Velocity = JVector.Zero;
        rigid.AngularVelocity = JVector.Zero;
        body.lastPoseVersion = body.Owner.PoseVersion;
        ApplyMass(body);
        rigid.SetActivationState(true);
    }

    internal void ApplyMass(PhysicsBody body)
    {
        var rigid = body.rigid;
        if (rigid is null) return;
        bool solid = rigid.Shapes.Count > 0;
        for (int i = 0; i < colliders.Count && solid; i++)
            if (colliders[i].body == body && colliders[i].IsStaticOnly) solid = false;
        if (solid) { rigid.SetMassInertia(body.Mass); return; }
        // No shapes with volume: a solid ball of half a metre stands in for the inertia.
        var inertia = JSymmetricMatrix.CreateScale(0.1f * body.Mass, 0.1f * body.Mass, 0.1f * body.Mass);
        // A solid ball has inertia 0.4 · m · r², which for r = 0.5 is 0.1 · m: a 10 kg body gets 1
        // on each axis.
        rigid.SetMassInertia(in inertia, body.Mass);
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static PhysicsBody? NearestBody(Collider c)
    {
        // Starts at the collider's own object, so a body there wins over one on a parent. Null
        // means the collider needs its own host.
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody b && b.rigid is not null) return b;
        }
        return null;
    }

    // ---- Colliders ----------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.world is not null) return;
        c.world = this;
        c.id = ++nextColliderId;
        colliders.Add(c);
        if (c.IsTrigger) triggers.Add(c);
        AttachShapes(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        // Pairs are ended first, while the collider still has its shapes, host and body.
        EndPairsOf(c);
        DetachShapes(c);
        colliders.Remove(c);
        triggers.Remove(c);
        c.world = null;
        c.body = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c.world != this) return;
        DetachShapes(c);
        AttachShapes(c);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.world != this) return;
        // The Contains test keeps a collider from being listed twice when the flag is set again.
        if (c.IsTrigger) { if (!triggers.Contains(c)) triggers.Add(c); }
        else triggers.Remove(c);
    }

    private void Rehome(Collider c)
    {
        DetachShapes(c);
        AttachShapes(c);
    }

    /// Puts the collider's shapes on its owning body, or on a static body of its own.
    private void AttachShapes(Collider c)
    {
        var obj = c.Owner;
        var body = NearestBody(c);
        c.body = body;
        if (body is not null)
        {
            c.host = body.rigid;
            c.ownsHost = false;
        }
        else
        {
            var host = world.CreateRigidBody();
            host.MotionType = MotionType.Static;
            host.Position = obj.Position.ToJ();
            host.Orientation = obj.Rotation.ToJ();
            c.host = host;
            c.ownsHost = true;
            ownHosts.Add(c);
        }
        // For a collider with its own host, this version is what later shows that code has moved
        // it and that the static host must become kinematic.
        c.lastPoseVersion = obj.PoseVersion;

        var raw = c.BuildShapes(obj.LossyScale);
        var (relPos, relRot) = RelativePose(c);
        // The centre is scaled, then turned into the body's frame, then added to the object's own
        // offset. An object 2 units along X from its body, with centre (0, 1, 0), scale 2 and no
        // relative rotation, gives (2, 2, 0).
        var offset = relPos + Vector3.Transform(c.Center * obj.LossyScale, relRot);
        bool follower = body is not null && body.Owner != obj;
        // A follower is wrapped even at zero offset, because FollowTransforms moves it later by
        // rewriting its wrappers. Other shapes are wrapped only when they are off the host's
        // origin or turned.
        bool wrap = follower || offset != Vector3.Zero || relRot != Quaternion.Identity;
        if (wrap)
        {
            var placed = new TransformedShape[raw.Length];
            var rotation = relRot.ToJMatrix();
            for (int i = 0; i < raw.Length; i++) placed[i] = new TransformedShape(raw[i], offset.ToJ(), rotation);
            c.placed = placed;
            c.shapes = placed;
        }
        else
        {
            c.placed = null;
            c.shapes = raw;
        }
        // Rotation first, then translation, puts the offset in the matrix's fourth row.
        // FollowTransforms must build its matrix in the same order for the comparison to hold.
        c.placedRelative = Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(offset);
        c.placedPoseVersion = obj.PoseVersion;
        if (follower && !c.IsStaticOnly) followers.Add(c);

        foreach (var s in c.shapes) shapeOwners[s.ShapeId] = c;
        // Preserve leaves mass and inertia untouched while shapes are added; ApplyMass then sets
        // them once from the full set.
        if (c.shapes.Length > 0) c.host!.AddShapes(c.shapes, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        if (body is not null) ApplyMass(body);
    }

    private void DetachShapes(Collider c)
    {
        var host = c.host;
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        if (host is not null)
        {
            // An own host goes with its collider. A shared host loses just these shapes, and only
            // while it is still in a world.
            if (c.ownsHost)
            {
                world.Remove(host);
                ownHosts.Remove(c);
            }
            else if (host.World is not null && c.shapes.Length > 0)
            {
                host.RemoveShapes(c.shapes, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
                if (c.body is not null) ApplyMass(c.body);
            }
        }
        followers.Remove(c);
        c.shapes = [];
        c.placed = null;
        c.host = null;
        c.ownsHost = false;
    }

    /// The collider object's pose in its host body's frame.
    private static (Vector3 position, Quaternion rotation) RelativePose(Collider c)
    {
        // Without a body the host itself stands at the object's pose, so nothing is left over to
        // offset.
        if (c.body is null) return (Vector3.Zero, Quaternion.Identity);
        var bodyObj = c.body.Owner;
        var inverse = Quaternion.Inverse(bodyObj.Rotation);
        var obj = c.Owner;
        return (Vector3.Transform(obj.Position - bodyObj.Position, inverse), Quaternion.Normalize(inverse * obj.Rotation));
    }

    // ---- Joints -------------------------------------------------------------------------------

    internal void AddJoint(PhysicsJoint joint) { if (!joints.Contains(joint)) joints.Add(joint); }

    internal void RemoveJoint(PhysicsJoint joint)
    {
        joints.Remove(joint);
        joint.DestroyConstraints(world);
    }

    // ---- Ragdolls ------------------------------------------------------------------------------

    internal void AddRagdoll(Ragdoll ragdoll) { if (!ragdolls.Contains(ragdoll)) ragdolls.Add(ragdoll); }
    internal void RemoveRagdoll(Ragdoll ragdoll) => ragdolls.Remove(ragdoll);

    // ---- The step -----------------------------------------------------------------------------

    private void StepWorld(float dt)
    {
        // The order matters: transforms feed the simulation and joints get their constraints
        // before the step; poses are written back before ragdolls settle and callbacks run, so
        // both see the new positions.
        for (int i = 0; i < ragdolls.Count; i++)
            if (!ragdolls[i].IsOn) ragdolls[i].Track();
        FollowTransforms(dt);
        for (int i = 0; i < joints.Count; i++) joints[i].EnsureConstraints(world);
        world.Step(dt, Multithreaded);
        WriteBackPoses();
        for (int i = 0; i < ragdolls.Count; i++)
            if (ragdolls[i].IsOn) ragdolls[i].Settle(dt);
        DeliverContacts();
    }

    private void SortBodies()
    {
        if (!bodiesUnsorted) return;
        bodiesUnsorted = false;
        // Parents before children so a child's written pose is not moved again by its parent's.
        for (int i = 1; i < bodies.Count; i++)
        {
            var b = bodies[i];
            int j = i - 1;
            // Insertion sort by depth; the strict comparison keeps bodies of equal depth in their
            // order. Depths 2, 0, 1 become 0, 2, 1 and then 0, 1, 2.
            while (j >= 0 && bodies[j].depth > b.depth) { bodies[j + 1] = bodies[j]; j--; }
            bodies[j + 1] = b;
        }
    }

    private void FollowTransforms(float dt)
    {
        SortBodies();
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            var rigid = body.rigid!;
            var obj = body.Owner;
            if (body.IsKinematic)
            {
                Drive(rigid, obj.Position, obj.Rotation, dt);
                // Taken after Drive, so it holds the velocity the body enters this step with.
                body.stepStartVelocity = rigid.Velocity.ToV();
                continue;
            }
            if (obj.PoseVersion != body.lastPoseVersion)
            {
                body.lastPoseVersion = obj.PoseVersion;
                // Code moved a dynamic body: it jumps there and keeps its velocity. A parent re-posed where it was (an
                // animator holding a bone between two ragdoll bones) moves nothing and must not wake a sleeping body.
                var position = obj.Position;
                var rotation = obj.Rotation;
                // The limits are about 0.00001 units of distance and a near-equal rotation. Abs is
                // needed because a quaternion and its negative describe the same rotation.
                if (Vector3.DistanceSquared(position, rigid.Position.ToV()) > 1e-10f
                    || MathF.Abs(Quaternion.Dot(rotation, rigid.Orientation.ToQ())) < 1f - 1e-7f)
                {
                    rigid.Position = position.ToJ();
                    rigid.Orientation = rotation.ToJ();
                }
            }
            body.stepStartVelocity = rigid.Velocity.ToV();
        }

        for (int i = 0; i < ownHosts.Count; i++)
        {
            var c = ownHosts[i];
            var host = c.host!;
            var obj = c.Owner;
            // A host stays static, and costs only a version check, until its object first moves.
            // After that it is driven each step, even at rest, because that is how its velocity
            // returns to zero once the object stops.
            if (host.MotionType == MotionType.Static)
            {
                if (obj.PoseVersion == c.lastPoseVersion) continue;
                // Moved by code: from now on it follows its transform as a kinematic shape.
                host.MotionType = MotionType.Kinematic;
            }
            c.lastPoseVersion = obj.PoseVersion;
            Drive(host, obj.Position, obj.Rotation, dt);
        }

        for (int i = 0; i < followers.Count; i++)
        {
            var c = followers[i];
            if (c.Owner.PoseVersion == c.placedPoseVersion) continue;
            c.placedPoseVersion = c.Owner.PoseVersion;
            var (relPos, relRot) = RelativePose(c);
            var offset = relPos + Vector3.Transform(c.Center * c.Owner.LossyScale, relRot);
            var relative = Matrix4x4.CreateFromQuaternion(relRot) * Matrix4x4.CreateTranslation(offset);
            // A changed version does not prove a changed placement: an object carried along with
            // its body keeps the same relative pose, and its shapes need no update.
            if (NearlyEqual(relative, c.placedRelative)) continue;
            c.placedRelative = relative;
            var translation = offset.ToJ();
            var rotation = relRot.ToJMatrix();
            foreach (var s in c.placed!)
            {
                s.Translation = translation;
                s.Transformation = rotation;
            }
            c.host!.SetActivationState(true);
        }
    }

    private static bool NearlyEqual(Matrix4x4 a, Matrix4x4 b)
    {
        const float eps = 1e-5f;
        // Compares three columns only, since the fourth is 0, 0, 0, 1 in both matrices. Each
        // element is held to the limit separately.
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M13 - b.M13) < eps
            && MathF.Abs(a.M21 - b.M21) < eps && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M23 - b.M23) < eps
            && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps && MathF.Abs(a.M33 - b.M33) < eps
            && MathF.Abs(a.M41 - b.M41) < eps && MathF.Abs(a.M42 - b.M42) < eps && MathF.Abs(a.M43 - b.M43) < eps;
    }

    /// Gives a kinematic body the velocities that carry it onto its target pose within this step, so that it
    /// pushes what it meets instead of popping through it.
    private static void Drive(RigidBody rigid, Vector3 targetPosition, Quaternion targetRotation, float dt)
    {
        var current = rigid.Position.ToV();
        var currentRotation = rigid.Orientation.ToQ();
        var move = targetPosition - current;
        // Both sides are squared to avoid a root. With a limit of 5, a jump of 6 units is placed
        // directly with zero velocity, where driving it over 0.02 s would need 300 units per
        // second.
        if (move.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            rigid.Position = targetPosition.ToJ();
            rigid.Orientation = targetRotation.ToJ();
            rigid.Velocity = JVector.Zero;
            rigid.AngularVelocity = JVector.Zero;
            return;
        }
        // The rotation that leads from the current to the target orientation in world axes, which
        // is what an angular velocity needs.
        var delta = Quaternion.Normalize(targetRotation * Quaternion.Inverse(currentRotation));
        // Negating keeps the rotation but takes the short way round: a 350° turn becomes 10° in
        // the opposite direction.
        if (delta.W < 0) delta = -delta;
        var angular = Vector3.Zero;
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        // Guards the division below; with almost no rotation the axis is undefined and the angular
        // velocity stays zero.
        if (sinHalf > 1e-6f)
        {
            // Atan2 yields half the angle, hence the doubling. A quarter turn in 0.02 s comes to
            // about 78.5 radians per second.
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        var velocity = move / dt;
        bool moving = velocity.LengthSquared() > 1e-10f || angular.LengthSquared() > 1e-10f;
        // Returns only if the body is already still. On the step after a move the old velocity is
        // not zero, so the code goes on and clears it; otherwise the body would keep drifting.
        if (!moving && rigid.Velocity.ToV() == Vector3.Zero && rigid.AngularVelocity.ToV() == Vector3.Zero) return;
        rigid.Velocity = velocity.ToJ();
        rigid.AngularVelocity = angular.ToJ();
        if (moving) rigid.SetActivationState(true);
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.IsKinematic) continue;
            var rigid = body.rigid!;
            var obj = body.Owner;
            // A sleeping body is skipped only if its object is untouched. If the version has
            // changed, for instance because a parent written earlier in this loop moved it, the
            // simulated pose is put back.
            if (!rigid.IsActive && obj.PoseVersion == body.lastPoseVersion) continue;
            obj.SetPositionAndRotation(rigid.Position.ToV(), rigid.Orientation.ToQ());
            // Without this, the next FollowTransforms would have to examine the simulation's own
            // write as a move made by code.
            body.lastPoseVersion = obj.PoseVersion;
        }
    }

    /// Adds every body's pose and motion as the simulation holds them (exact bits, in the order bodies entered), and
    /// how many contacts the simulation keeps: state a pose alone does not show, which decides the next steps.
    public void AddToHash(ref StateHash hash, bool withContacts = false)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rigid = bodies[i].rigid;
            if (rigid is null) continue;
            hash.Add(rigid.Position.ToV());
            hash.Add(rigid.Orientation.ToQ());
            hash.Add(rigid.Velocity.ToV());
            hash.Add(rigid.AngularVelocity.ToV());
            hash.Add(rigid.IsActive);
        }
        var contacts = world.RawData.ActiveContacts;
        hash.Add(contacts.Length);
        if (!withContacts) return;
        // In no particular order: the library keeps them in the order its broad phase met them.
        ulong all = 0;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var c = ref contacts[i];
            var one = StateHash.Start();
            one.Add(c.Key.Key1);
            one.Add(c.Key.Key2);
            one.Add((int)c.UsageMask);
            // A slot not in use holds whatever its memory held before.
            uint used = c.UsageMask;
            if ((used & ContactData.MaskContact0) != 0) one.Add(c.Contact0.Impulse);
            if ((used & ContactData.MaskContact1) != 0) one.Add(c.Contact1.Impulse);
            if ((used & ContactData.MaskContact2) != 0) one.Add(c.Contact2.Impulse);
            if ((used & ContactData.MaskContact3) != 0) one.Add(c.Contact3.Impulse);
            all += one.Value;
        }
        hash.Add(all);
    }

    /// Writes what `AddToHash` reads, one body or contact a line, for finding where two runs part.
    public void Describe(TextWriter w)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rigid = bodies[i].rigid;
            if (rigid is null) continue;
            w.WriteLine(FormattableString.Invariant(
                $"body {bodies[i].Owner.Name} id={rigid.RigidBodyId} active={rigid.IsActive} p={rigid.Position.ToV():R} q={rigid.Orientation.ToQ():R} v={rigid.Velocity.ToV():R} w={rigid.AngularVelocity.ToV():R}"));
        }
        var contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var c = ref contacts[i];
            w.WriteLine(FormattableString.Invariant(
                $"contact {i} {c.Key.Key1}/{c.Key.Key2} {NameOf(c.Key.Key1)}/{NameOf(c.Key.Key2)} mask={c.UsageMask} {Used(c.UsageMask, ContactData.MaskContact0, c.Contact0.Impulse)} {Used(c.UsageMask, ContactData.MaskContact1, c.Contact1.Impulse)} {Used(c.UsageMask, ContactData.MaskContact2, c.Contact2.Impulse)} {Used(c.UsageMask, ContactData.MaskContact3, c.Contact3.Impulse)}"));
        }
    }

    private static string Used(uint mask, uint slot, float impulse) => (mask & slot) != 0 ? impulse.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : "-";

    private string NameOf(ulong shapeId) => shapeOwners.TryGetValue(shapeId, out var c) ? c.Owner.Name : "?";

    /// Rejects contacts the game does not want: triggers, ignored layer pairs, bodies of one ignore group.
    private sealed class ContactFilter(PhysicsWorld owner) : Jitter2.Collision.INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var map = owner.shapeOwners;
            if (!map.TryGetValue(shapeA.ShapeId, out var a) || !map.TryGetValue(shapeB.ShapeId, out var b)) return true;
            // Triggers get no physical response, whatever their layers.
            if (a.IsTrigger || b.IsTrigger) return false;
            if (!owner.ShouldCollide(a, b)) return false;
            if (a.YieldingLayers == 0 && b.YieldingLayers == 0) return true;
            // Yielding in either direction is enough to drop the contact, so the order in which
            // the two shapes arrive does not matter.
            if (!Yields(a, b) && !Yields(b, a)) return true;
            // A look-ahead contact (still apart) is dropped too, or it would stop the body short of the solid.
            if (penetration >= 0f) owner.NoteYieldingTouch(a, b, pointA, normal);
            return false;
        }

        /// The solid gives way to the moving one: a dynamic body on one of its yielding layers, fast enough.
        private static bool Yields(Collider solid, Collider mover)
        {
            if ((solid.YieldingLayers & (1 << mover.Layer)) == 0) return false;
            if (mover.host is null || mover.host.MotionType != Jitter2.Dynamics.MotionType.Dynamic) return false;
            // Speed is measured relative to the solid, whose velocity counts as zero if it has no
            // host. With a YieldSpeed of 3, the squared speed must exceed 9; exactly 3 still
            // collides.
            var relative = mover.host.Velocity.ToV() - (solid.host?.Velocity.ToV() ?? Vector3.Zero);
            return relative.LengthSquared() > solid.YieldSpeed * solid.YieldSpeed;
        }
    }
}
