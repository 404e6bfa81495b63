using System.Numerics;

namespace Skyline.Platform;

/// The avoidance half of the navigation system: each agent picks, among velocities round its preferred one, the
/// one that keeps it longest clear of its neighbours and the obstacles, and overlaps left over are pushed apart.
public sealed partial class NavigationSystem
{
    private const float GridCell = 4f;
    private const int GridBuckets = 4096;
    private const int MaxNeighbours = 8;
    private const float Horizon = 2.5f;
    private const float MaxNeighbourRange = 15f;
    private const float TouchingCosine = 0.3f;
    private const float MaxCarSwerve = 0f, GoRoundCarSwerve = 100f, GoRoundBlockedPenalty = 1000f;
    /// A car whose nose is within NoseRoom of what holds it backs up at BackUpSpeed for at most BackUpTime and
    /// BackUpDistance while its tail stays clear BackUpClearTime ahead (it starts only with BackUpMinRoom behind);
    /// then it goes round for GoRoundAfterBacking.
    private const float NoseRoom = 1.5f, BackUpSpeed = 1.5f, BackUpTime = 3f, BackUpDistance = 3f, BackUpClearTime = 0.4f;
    private const float BackUpMinRoom = 1f, GoRoundAfterBacking = 4f, PeopleRoom = 3f;
    private const float WeightDesired = 2f, WeightCurrent = 0.75f, WeightSide = 0.6f, WeightToi = 2.5f;

    // Candidate headings round the preferred direction, in degrees; positive turns right, so two agents meeting
    // head-on both keep right and pass.
    private static readonly float[] CandidateAngles = [0f, 15f, -15f, 30f, -30f, 50f, -50f, 75f, -75f, 100f, -100f, 140f, -140f];
    private static readonly float[] CandidateSin = new float[CandidateAngles.Length];
    private static readonly float[] CandidateCos = new float[CandidateAngles.Length];
    private static readonly float[] CandidateScales = [1f, 0.5f];
    /// Candidates taken in order of cost whatever holds them; past these, only a clear way or pressing on past a post.
    private const int FirstTries = 6;

    static NavigationSystem()
    {
        for (int i = 0; i < CandidateAngles.Length; i++)
        {
            CandidateSin[i] = MathF.Sin(CandidateAngles[i] * MathX.Deg2Rad);
            CandidateCos[i] = MathF.Cos(CandidateAngles[i] * MathX.Deg2Rad);
        }
    }

    /// <summary>
    /// The items of bucket b are bucketItems from bucketFirst[b] up to, not including,
    /// bucketFirst[b + 1]; the one extra entry closes the last bucket.
    /// </summary>
    private int[] bucketFirst = new int[GridBuckets + 1];
    private int[] bucketItems = [];
    private int[] agentBucket = [];
    /// <summary>
    /// Holds, per agent index, the number of the last search that met the agent. A new search takes
    /// a new number, so nothing has to be cleared between searches.
    /// </summary>
    private int[] seenStamp = [];
    private int seenGeneration;
    /// <summary>
    /// Filled by GatherNeighbours and overwritten by its next call; only the first neighbourCount
    /// entries count, and those after them may be left from earlier searches.
    /// </summary>
    private readonly NavAgent?[] neighbours = new NavAgent?[MaxNeighbours];
    private readonly float[] neighbourDistance = new float[MaxNeighbours];
    private int neighbourCount;

    /// <summary>
    /// An obstacle's footprint seen from above, where a Vector2's Y holds world Z. Half is measured
    /// along AxisX and its perpendicular; a round shape uses Half.X as its radius.
    /// </summary>
    private struct ObstacleShape
    {
        public Vector2 Center, Half, AxisX;
        public float MinY, MaxY;
        public bool Round;
    }

    private ObstacleShape[] shapes = [];
    private int shapeCount;

    /// <summary>
    /// Copies the footprints once per frame, so the many collision tests read a flat array. The
    /// array only grows, so loops must stop at shapeCount and not at its length.
    /// </summary>
    private void SnapshotObstacles()
    {
        if (shapes.Length < obstacles.Count) shapes = new ObstacleShape[Math.Max(obstacles.Count, shapes.Length * 2)];
        shapeCount = 0;
        for (int i = 0; i < obstacles.Count; i++)
        {
            obstacles[i].GetFootprint(out var c, out var half, out var axis, out float minY, out float maxY);
            shapes[shapeCount++] = new ObstacleShape
            {
                Center = new Vector2(c.X, c.Z), Half = half, AxisX = axis, MinY = minY, MaxY = maxY,
                Round = obstacles[i].Shape == NavObstacleShape.Capsule,
            };
        }
    }

    /// <summary>
    /// Hashes a cell into a fixed number of buckets; the casts to uint keep the remainder from
    /// going negative for negative cells. Distant cells can share a bucket, so whoever reads one
    /// must still check distances.
    /// </summary>
    private static int BucketOf(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) % GridBuckets);

    private static int CellCoord(float v) => (int)MathF.Floor(v / GridCell);

    /// <summary>
    /// A counting sort of agent indexes by bucket. With agents 0 and 1 in bucket 5 and agent 2 in
    /// bucket 9, the running sums give 2 at bucket 5 and 3 at bucket 9; filling walks them down to
    /// 0 and 2, and bucket 6, still at 2, ends bucket 5.
    /// </summary>
    private void BuildAgentGrid()
    {
        int n = agents.Count;
        if (agentBucket.Length < n)
        {
            int size = Math.Max(n, agentBucket.Length * 2);
            agentBucket = new int[size];
            bucketItems = new int[size];
            seenStamp = new int[size];
            // The new stamps are all zero and NextSeen steps the number up before use, so the
            // first search gets 1 and no agent looks already seen.
            seenGeneration = 0;
        }
        Array.Clear(bucketFirst);
        for (int i = 0; i < n; i++)
        {
            var p = agents[i].position;
            int b = BucketOf(CellCoord(p.X), CellCoord(p.Z));
            agentBucket[i] = b;
            bucketFirst[b]++;
        }
        for (int b = 1; b < GridBuckets; b++) bucketFirst[b] += bucketFirst[b - 1];
        bucketFirst[GridBuckets] = n;
        // Each count now marks its bucket's end; filling from the back walks it down to the bucket's start.
        for (int i = n - 1; i >= 0; i--) bucketItems[--bucketFirst[agentBucket[i]]] = i;
    }

    private int NextSeen()
    {
        // Before the number can overflow, the stamps are wiped and counting restarts at 1, so an
        // old stamp can't match a new search.
        if (++seenGeneration == int.MaxValue)
        {
            Array.Clear(seenStamp);
            seenGeneration = 1;
        }
        return seenGeneration;
    }

    /// Collects up to MaxNeighbours nearest avoiding agents within range of a, nearest first.
    private void GatherNeighbours(NavAgent a, float range)
    {
        neighbourCount = 0;
        int stamp = NextSeen();
        var p = a.position;
        int x0 = CellCoord(p.X - range), x1 = CellCoord(p.X + range);
        int z0 = CellCoord(p.Z - range), z1 = CellCoord(p.Z + range);
        for (int cz = z0; cz <= z1; cz++)
            for (int cx = x0; cx <= x1; cx++)
            {
                int b = BucketOf(cx, cz);
                for (int k = bucketFirst[b]; k < bucketFirst[b + 1]; k++)
                {
                    int j = bucketItems[k];
                    // Two scanned cells may hash to the same bucket; without the stamp its agents
                    // would be listed twice and take up places among the nearest.
                    if (seenStamp[j] == stamp) continue;
                    seenStamp[j] = stamp;
                    var o = agents[j];
                    if (ReferenceEquals(o, a) || o.polygon < 0 || !o.Avoidance) continue;
                    // Agents further apart in height than the taller of the two is tall, as on a
                    // bridge and the road below, don't affect each other.
                    if (MathF.Abs(o.position.Y - p.Y) > MathF.Max(a.Height, o.Height)) continue;
                    // Measured from a's centre to the other's edge, so a wide agent ranks nearer
                    // than a thin one at the same spot; it is negative when a's centre lies inside
                    // the other.
                    float d = DistanceXZ(o.position, p) - o.Radius;
                    if (d > range) continue;
                    Insert(o, d);
                }
            }
    }

    /// <summary>
    /// Insertion into a list sorted by distance. When the list is full, a newcomer no nearer than
    /// the last entry is dropped; otherwise the last entry is overwritten and the newcomer moves up
    /// to its place.
    /// </summary>
    private void Insert(NavAgent o, float d)
    {
        int i = neighbourCount;
        if (i == MaxNeighbours)
        {
            if (d >= neighbourDistance[MaxNeighbours - 1]) return;
            i = MaxNeighbours - 1;
        }
        else neighbourCount++;
        while (i > 0 && neighbourDistance[i - 1] > d)
        {
            neighbours[i] = neighbours[i - 1];
            neighbourDistance[i] = neighbourDistance[i - 1];
            i--;
        }
        neighbours[i] = o;
        neighbourDistance[i] = d;
    }

    private Vector3 ChooseVelocity(NavMesh navMesh, NavAgent a)
    {
        var pref = a.preferred;
        float speed = MathF.Sqrt(pref.X * pref.X + pref.Z * pref.Z);
        if (a.backTime > 0f)
        {
            if (speed >= 1e-3f)
            {
                GatherNeighbours(a, a.Radius + BackUpDistance + 2f);
                if (KeepBackingUp(a)) return BackingVelocity(a);
            }
            // Backed far enough (or something came up behind, or it was told to stop): now it drives round.
            a.backTime = 0f;
            a.forwardSpeed = MathF.Max(0f, a.forwardSpeed);
            a.velocity = a.heading * a.forwardSpeed;
            a.goRoundTime = MathF.Max(a.goRoundTime, GoRoundAfterBacking);
        }
        if (!a.Avoidance || speed < 1e-3f) return pref;
        float range = MathF.Min(a.Radius + MathF.Max(2f, speed * Horizon), MaxNeighbourRange);
        GatherNeighbours(a, range);
        bool obstacleNear = false;
        var p2 = new Vector2(a.position.X, a.position.Z);
        for (int i = 0; i < shapeCount && !obstacleNear; i++)
            obstacleNear = Vector2.Distance(shapes[i].Center, p2) - shapes[i].Half.Length() <= range;
        if (neighbourCount == 0 && !obstacleNear) return pref;

        var current = new Vector2(a.velocity.X, a.velocity.Z);
        // Nothing in the way of the preferred velocity within the horizon: no need to weigh the others.
        if (TimeToCollision(a, new Vector2(pref.X, pref.Z), current) >= Horizon) return pref;

        var dir = new Vector2(pref.X, pref.Z) / speed;
        var right = new Vector2(-dir.Y, dir.X);
        bool goRound = a.goRoundTime > 0f;
        float carSwerve = goRound ? GoRoundCarSwerve : MaxCarSwerve;
        Span<float> penalties = stackalloc float[CandidateAngles.Length * CandidateScales.Length + 1];
        Span<Vector2> candidates = stackalloc Vector2[penalties.Length];
        Span<bool> clear = stackalloc bool[penalties.Length];
        int count = 0;
        bool anyClear = false;
        for (int s = 0; s < CandidateScales.Length; s++)
            for (int k = 0; k < CandidateAngles.Length; k++)
            {
                // A car keeps to its lane: it slows or stops rather than swerving, until it has stood a while.
                if (a.IsCarLike && MathF.Abs(CandidateAngles[k]) > carSwerve)
                {
                    candidates[count] = Vector2.Zero;
                    clear[count] = false;
                    penalties[count++] = float.MaxValue;
                    continue;
                }
                var v = (dir * CandidateCos[k] + right * CandidateSin[k]) * (speed * CandidateScales[s]);
                candidates[count] = v;
                float side = CandidateAngles[k] < 0f ? -CandidateAngles[k] / 180f : 0f;
                penalties[count] = Penalty(a, v, dir * speed, current, speed, out float toi) + WeightSide * side;
                clear[count] = toi >= Horizon;
                anyClear |= clear[count];
                count++;
            }
        candidates[count] = Vector2.Zero;
        penalties[count] = Penalty(a, Vector2.Zero, dir * speed, current, speed, out _);
        count++;
        // A car goes where its nose points, whatever way it would like to go: nose-close to what holds it, it has
        // no room to turn out past it, so it backs up a little first, as a driver would.
        // So it does, once each time it has been held a while, when every clear way lies off the mesh too (squeezed
        // between what holds it and the kerb).
        // People crossing in front move on of themselves: a car waits for them rather than backing into the crowd.
        if (goRound && a.IsCarLike && a.mayBackUp && (NoseBlocked(a, current) || !ClearOnMesh(navMesh, a, candidates, clear, count)) &&
            !PeopleInFront(a) && StartBackingUp(navMesh, a, dir, current))
            return BackingVelocity(a);
        // Going round: a clear way beats pressing on into what holds it, and standing still comes last.
        if (goRound && anyClear)
        {
            for (int i = 0; i < count - 1; i++)
                if (!clear[i] && penalties[i] < float.MaxValue) penalties[i] += GoRoundBlockedPenalty;
            penalties[count - 1] = float.MaxValue / 2f;
        }

        // The path itself is trusted to stay on the mesh; a turned-off heading is checked before it is taken.
        // Near a mesh edge the cheapest ways round may all lie off it (a walker by the kerb with the hero in front):
        // the search then goes on through the clear ways left, and pressing on along the path is taken when only a
        // post or a wall is in the way, which the agent slides round; behind another agent it stands and waits.
        for (int attempt = 0; attempt < count; attempt++)
        {
            int best = 0;
            for (int i = 1; i < count; i++)
                if (penalties[i] < penalties[best]) best = i;
            var v = candidates[best];
            bool straight = best == count - 1 || best % CandidateAngles.Length == 0;
            if (attempt >= FirstTries)
            {
                if (straight && (best == count - 1 || NeighbourTimeToCollision(a, v, current) < Horizon)) return Vector3.Zero;
                if (!straight && !clear[best])
                {
                    penalties[best] = float.MaxValue;
                    continue;
                }
            }
            if (straight || ProbeOnMesh(navMesh, a, v)) return new Vector3(v.X, 0f, v.Y);
            penalties[best] = float.MaxValue;
        }
        return Vector3.Zero;
    }

    private Vector3 BackingVelocity(NavAgent a) => -a.heading * BackUpSpeed;

    /// Whether some clear candidate can be taken: the straight ones follow the path, the others must stay on the mesh.
    private static bool ClearOnMesh(NavMesh navMesh, NavAgent a, Span<Vector2> candidates, Span<bool> clear, int count)
    {
        for (int i = 0; i < count - 1; i++)
            if (clear[i] && (i % CandidateAngles.Length == 0 || ProbeOnMesh(navMesh, a, candidates[i]))) return true;
        return false;
    }

    /// Whether a walker (any agent that is not car-like) stands or walks just in front of a car's nose.
    private bool PeopleInFront(NavAgent a)
    {
        var h = new Vector2(a.heading.X, a.heading.Z);
        var p = new Vector2(a.position.X, a.position.Z);
        for (int i = 0; i < neighbourCount; i++)
        {
            var o = neighbours[i]!;
            if (o.IsCarLike) continue;
            var d = new Vector2(o.position.X, o.position.Z) - p;
            if (Vector2.Dot(d, h) > 0f && d.Length() < a.Radius + o.Radius + PeopleRoom) return true;
        }
        return false;
    }

    /// Whether a car driving on along its heading at its turn speed would run into something almost at once.
    private bool NoseBlocked(NavAgent a, Vector2 current)
    {
        var ahead = new Vector2(a.heading.X, a.heading.Z) * MathF.Max(a.TurnSpeed, 1f);
        return TimeToCollision(a, ahead, current) * MathF.Max(a.TurnSpeed, 1f) < NoseRoom;
    }

    /// Whether a car can back up from where it stands (a metre clear behind its tail at least); if so it
    /// starts, swinging its nose to the side whose way out lies clearest and on the mesh.
    private bool StartBackingUp(NavMesh navMesh, NavAgent a, Vector2 dir, Vector2 current)
    {
        var back = new Vector2(-a.heading.X, -a.heading.Z) * BackUpSpeed;
        if (TimeToCollision(a, back, current) * BackUpSpeed < BackUpMinRoom) return false;
        var right = new Vector2(-dir.Y, dir.X);
        float bestRight = -1f, bestLeft = -1f;
        for (int k = 1; k < CandidateAngles.Length; k++)
        {
            var v = (dir * CandidateCos[k] + right * CandidateSin[k]) * MathF.Max(a.TurnSpeed, 1f);
            if (!ProbeOnMesh(navMesh, a, v)) continue;
            float t = TimeToCollision(a, v, current);
            if (CandidateAngles[k] > 0f) bestRight = MathF.Max(bestRight, t);
            else bestLeft = MathF.Max(bestLeft, t);
        }
        if (bestRight < 0f && bestLeft < 0f) return false;
        a.backTurn = bestRight >= bestLeft ? 1f : -1f;
        a.mayBackUp = false;
        a.backTime = BackUpTime;
        a.backFrom = a.position;
        return true;
    }

    /// Whether a car backing up goes on: its time is not up, it has not backed far enough, and its tail is clear.
    private bool KeepBackingUp(NavAgent a)
    {
        if (a.backTime <= 0f || DistanceXZ(a.position, a.backFrom) >= BackUpDistance) return false;
        var back = new Vector2(-a.heading.X, -a.heading.Z) * BackUpSpeed;
        return TimeToCollision(a, back, new Vector2(a.velocity.X, a.velocity.Z)) >= BackUpClearTime;
    }

    /// <summary>
    /// Tests a single point, the agent's radius plus 0.3 seconds of travel ahead: 1.7 units for
    /// radius 0.5 at speed 4. Near-zero velocities pass, which also avoids dividing by zero.
    /// </summary>
    private static bool ProbeOnMesh(NavMesh navMesh, NavAgent a, Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-4f) return true;
        float ahead = a.Radius + len * 0.3f;
        var probe = a.position + new Vector3(v.X, 0f, v.Y) / len * ahead;
        return navMesh.FindPolygon(probe, a.AreaMask) >= 0;
    }

    private float Penalty(NavAgent a, Vector2 v, Vector2 preferred, Vector2 current, float speed, out float tmin)
    {
        float inv = 1f / speed;
        float penalty = WeightDesired * Vector2.Distance(v, preferred) * inv + WeightCurrent * Vector2.Distance(v, current) * inv;
        tmin = TimeToCollision(a, v, current);
        return penalty + WeightToi / (0.1f + tmin / Horizon);
    }

    /// The time until velocity v would bring the agent into a neighbour or an obstacle, at most the horizon.
    private float TimeToCollision(NavAgent a, Vector2 v, Vector2 current)
    {
        float tmin = NeighbourTimeToCollision(a, v, current);
        var p = new Vector2(a.position.X, a.position.Z);
        float bottom = a.position.Y, top = a.position.Y + a.Height;
        for (int i = 0; i < shapeCount; i++)
        {
            ref readonly var s = ref shapes[i];
            if (s.MaxY < bottom || s.MinY > top) continue;
            float t = s.Round
                ? TimeToHitCircle(s.Center - p, v, s.Half.X + a.Radius)
                : TimeToHitBox(s, p, v, a.Radius);
            if (t < tmin) tmin = t;
        }
        return tmin;
    }

    /// The time until velocity v would bring the agent into a neighbour, at most the horizon.
    private float NeighbourTimeToCollision(NavAgent a, Vector2 v, Vector2 current)
    {
        float tmin = Horizon;
        var p = new Vector2(a.position.X, a.position.Z);
        for (int i = 0; i < neighbourCount; i++)
        {
            var o = neighbours[i]!;
            // Give way fully to more important agents and to halted ones, share with equals; idle agents and less
            // important ones are nudged aside instead, and so is everyone but the more important by a squeezing agent.
            if (o.AvoidancePriority > a.AvoidancePriority || o.idle) continue;
            if (a.pushyTime > 0f && o.AvoidancePriority == a.AvoidancePriority && !o.IsStopped) continue;
            var ov = new Vector2(o.velocity.X, o.velocity.Z);
            bool share = o.AvoidancePriority == a.AvoidancePriority && o.preferred.LengthSquared() > 1e-6f;
            var rel = share ? v * 2f - current - ov : v - ov;
            float t = TimeToHitCircle(new Vector2(o.position.X, o.position.Z) - p, rel, a.Radius + o.Radius);
            if (t < tmin) tmin = t;
        }
        return tmin;
    }

    /// When a point moving at rel first comes within radius r of the centre at offset; infinity if never.
    private static float TimeToHitCircle(Vector2 offset, Vector2 rel, float r)
    {
        // Solves a*t*t - 2*b*t + c = 0 for the earlier root. An offset of (5, 0), rel (2, 0) and r
        // 1 give c = 24, b = 10, a = 4 and t = (10 - 2) / 4 = 2.
        float c = offset.LengthSquared() - r * r;
        float b = Vector2.Dot(offset, rel);
        // Touching: only heading into the other counts, so agents can slide round each other.
        if (c < 0f) return b > TouchingCosine * offset.Length() * rel.Length() ? 0f : float.PositiveInfinity;
        float a = rel.LengthSquared();
        if (a < 1e-8f || b <= 0f) return float.PositiveInfinity;
        float disc = b * b - a * c;
        if (disc < 0f) return float.PositiveInfinity;
        return (b - MathF.Sqrt(disc)) / a;
    }

    private static float TimeToHitBox(in ObstacleShape s, Vector2 p, Vector2 v, float radius)
    {
        var axisZ = new Vector2(-s.AxisX.Y, s.AxisX.X);
        var d = p - s.Center;
        var lp = new Vector2(Vector2.Dot(d, s.AxisX), Vector2.Dot(d, axisZ));
        var lv = new Vector2(Vector2.Dot(v, s.AxisX), Vector2.Dot(v, axisZ));
        var half = s.Half + new Vector2(radius);
        if (MathF.Abs(lp.X) < half.X && MathF.Abs(lp.Y) < half.Y)
            return Vector2.Dot(lp, lv) < 0f ? 0f : float.PositiveInfinity;
        float tEnter = 0f, tExit = float.PositiveInfinity;
        for (int axis = 0; axis < 2; axis++)
        {
            float pos = axis == 0 ? lp.X : lp.Y, vel = axis == 0 ? lv.X : lv.Y, h = axis == 0 ? half.X : half.Y;
            if (MathF.Abs(vel) < 1e-8f)
            {
                if (MathF.Abs(pos) >= h) return float.PositiveInfinity;
                continue;
            }
            float t0 = (-h - pos) / vel, t1 = (h - pos) / vel;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tEnter = MathF.Max(tEnter, t0);
            tExit = MathF.Min(tExit, t1);
            // Leaving the box from its very edge (tExit 0) is no hit: an agent pushed out against a box could
            // otherwise never move away from it either.
            if (tEnter >= tExit) return float.PositiveInfinity;
        }
        return tEnter;
    }

    /// Keeps an agent's next position out of the obstacles it would step into.
    private void PushOutOfObstacles(NavAgent a, ref Vector3 target)
    {
        float bottom = a.position.Y, top = a.position.Y + a.Height;
        for (int i = 0; i < shapeCount; i++)
        {
            ref readonly var s = ref shapes[i];
            if (s.MaxY < bottom || s.MinY > top) continue;
            var p = new Vector2(target.X, target.Z);
            var d = p - s.Center;
            if (s.Round)
            {
                float r = s.Half.X + a.Radius;
                float len = d.Length();
                if (len >= r) continue;
                // At the very centre there is no direction to push in, so +X is used instead of
                // dividing by zero.
                var n = len > 1e-5f ? d / len : new Vector2(1f, 0f);
                var q = s.Center + n * r;
                target = new Vector3(q.X, target.Y, q.Y);
                continue;
            }
            var axisZ = new Vector2(-s.AxisX.Y, s.AxisX.X);
            float lx = Vector2.Dot(d, s.AxisX), lz = Vector2.Dot(d, axisZ);
            float hx = s.Half.X + a.Radius, hz = s.Half.Y + a.Radius;
            float ox = hx - MathF.Abs(lx), oz = hz - MathF.Abs(lz);
            if (ox <= 0f || oz <= 0f) continue;
            // Leaves by the side that needs the shorter push. With hx 2, hz 3 and a local position
            // of (1.5, 1), the depths are 0.5 and 2, so only lx changes, to 2.
            if (ox < oz) lx = MathF.CopySign(hx, lx);
            else lz = MathF.CopySign(hz, lz);
            var world = s.Center + s.AxisX * lx + axisZ * lz;
            target = new Vector3(world.X, target.Y, world.Y);
        }
    }

    /// Pushes overlapping agents apart: an idle agent or the less important one moves, equals share the push, and
    /// whatever one of them could not move (held by the mesh's edge) the other takes.
    private void Separate(NavMesh navMesh)
    {
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.polygon < 0 || !a.Avoidance) continue;
            // The grid still holds the cells from before this frame's movement, while distances
            // are taken from present positions. Overlap needs a gap below a.Radius, so 2 is extra
            // reach.
            GatherNeighbours(a, a.Radius + 2f);
            for (int k = 0; k < neighbourCount; k++)
            {
                var o = neighbours[k]!;
                if (o.slot < a.slot) continue;   // each pair once
                float minDistance = a.Radius + o.Radius;
                var d = new Vector2(o.position.X - a.position.X, o.position.Z - a.position.Z);
                float dist = d.Length();
                if (dist >= minDistance) continue;
                // Agents on the same spot have no direction between them, so the slot, taken as an
                // angle, supplies one that differs from agent to agent.
                var n = dist > 1e-5f ? d / dist : new Vector2(MathF.Cos(a.slot), MathF.Sin(a.slot));
                float share = PushShare(a, o);   // the part a takes
                Push(navMesh, o, n, (minDistance - dist) * (1f - share));
                Push(navMesh, a, -n, (minDistance - dist) * share);
                // Measured again because the mesh may have cut a push short. With radii 0.5 and
                // distance 0.8, equals move 0.1 each; if o could not move, a takes the remaining
                // 0.1 as well.
                float left = minDistance - DistanceXZ(a.position, o.position);
                if (left <= 1e-4f) continue;
                if (share < 1f) Push(navMesh, a, -n, left);
                else Push(navMesh, o, n, left);
            }
        }
    }

    /// <summary>
    /// The part of the push a takes, from 0 (a stays) to 1 (a moves the whole way). The order of
    /// the tests matters: idleness outranks priority, and squeezing counts only between equal
    /// priorities.
    /// </summary>
    private static float PushShare(NavAgent a, NavAgent o)
    {
        if (a.idle != o.idle) return a.idle ? 1f : 0f;
        bool aPushy = a.pushyTime > 0f, oPushy = o.pushyTime > 0f;
        if (aPushy != oPushy && a.AvoidancePriority == o.AvoidancePriority) return aPushy ? 0f : 1f;
        if (a.AvoidancePriority == o.AvoidancePriority) return 0.5f;
        return a.AvoidancePriority < o.AvoidancePriority ? 0f : 1f;
    }

    private static void Push(NavMesh navMesh, NavAgent agent, Vector2 direction, float distance)
    {
        if (distance <= 0f) return;
        var to = agent.position + new Vector3(direction.X, 0f, direction.Y) * distance;
        // Position and polygon must change together, since the next move starts from that polygon.
        // Velocity is left alone.
        agent.position = navMesh.MoveAlongSurface(agent.polygon, agent.position, to, agent.AreaMask, out agent.polygon);
    }
}
