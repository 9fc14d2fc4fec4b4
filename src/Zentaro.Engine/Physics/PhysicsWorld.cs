using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zentaro.Engine.Physics;

/// <summary>
/// The game's physics scene on top of Jitter2: static board boxes, dynamic fragments, gravity and ray casts.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Gravity of every world, in world units per second squared (y is up).</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Live dynamic bodies from which a multithreaded world steps on Jitter2's worker threads. Below it the hand-off
    /// to the workers costs more than it saves (measured with the scaling benchmark).
    /// </summary>
    public const int DefaultMultithreadFrom = 150;

    private readonly World _world;
    private readonly DynamicTree.RayCastFilterPre _ownBodiesOnly;
    private readonly List<PhysicsBody> _dynamic = [];
    private readonly List<PhysicsBody> _leaving = [];
    private Func<Plane>? _parkingPlane;
    private float _parkingMargin;
    private long _nextSerialNumber;
    private int _addedSinceStep;
    private readonly DynamicPairSweep? _sweep = new();

    /// <summary>
    /// Creates an empty world; a <paramref name="multithreaded"/> one steps on Jitter2's worker threads while at least
    /// <see cref="DefaultMultithreadFrom"/> dynamic bodies are live and none was added since the last step, and on
    /// the calling thread otherwise.
    /// </summary>
    public PhysicsWorld(bool multithreaded = false)
    {
        _world = new World
        {
            Gravity = JitterConvert.ToJitter(Gravity),
            // Fragments tumble for two seconds and vanish; nothing rests in stacks. One contact point per pair and
            // frame (kept over frames by the persistent manifold) and fewer iterations keep a 300-fragment burst
            // cheap without changing how the pieces fall.
            EnableAuxiliaryContactPoints = false,
            SolverIterations = (4, 2),
            // The same seed must give the same game frame for frame, also from one process to the next.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = SeparatedPairFilter.Instance,
            // The default filter smooths contacts on triangle-mesh edges; there are no triangle meshes here.
            NarrowPhaseFilter = null,
        };
        _world.DynamicTree.Filter = DistinctBodiesFilter.Instance.Filter;
        // Right before Jitter2's narrow phase, with the bodies where the last step left them.
        _world.PreStep += _ => _sweep?.Collide(_dynamic, LastStepMultithreaded);
        MultithreadFrom = multithreaded ? DefaultMultithreadFrom : int.MaxValue;
        // Cached once so that a ray cast allocates nothing.
        _ownBodiesOnly = proxy => PhysicsBody.Of(proxy)?.World == this;
    }

    /// <summary>
    /// Threads of the process's physics workers, the calling thread included (Jitter2 keeps one pool for the
    /// process). 1 keeps every world on the calling thread. The solver's order does not depend on it: a seed gives
    /// the same simulation with any count.
    /// </summary>
    public static int ThreadCount
    {
        get => Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value != ThreadCount) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(value);
        }
    }

    /// <summary>Live dynamic bodies from which a step runs on the worker threads; int.MaxValue for never.</summary>
    public int MultithreadFrom { get; set; }

    /// <summary>Whether the last step ran on the worker threads.</summary>
    public bool LastStepMultithreaded { get; private set; }

    /// <summary>Dynamic bodies taken out of the simulation by the parking plane so far.</summary>
    public long ParkedCount { get; private set; }

    /// <summary>
    /// Dynamic bodies whose centre of mass gets more than <paramref name="margin"/> behind the plane (on the side its
    /// normal points away from) while moving further behind it leave the simulation: they keep their last pose,
    /// collide with nothing and cost nothing, but still count as bodies until they are removed
    /// (<see cref="PhysicsBody.IsParked"/>). Put under the view, it lets pieces that have fallen out of sight wait
    /// for their end for free: nothing below the view sends them back. The plane is asked for after every step, so
    /// it can follow a view that changes (a window made narrower shows more below the board).
    /// </summary>
    public void ParkBehind(Func<Plane> plane, float margin)
    {
        _parkingPlane = plane;
        _parkingMargin = margin;
    }

    /// <summary>Number of bodies added and not yet removed, parked ones included.</summary>
    public int BodyCount { get; private set; }

    /// <summary>Time spent simulating so far (for benchmarks).</summary>
    public TimeSpan StepTime { get; private set; }

    /// <summary>Dynamic bodies taking part in the simulation (parked ones do not).</summary>
    public int DynamicBodyCount { get; private set; }

    /// <summary>Whether each step leaves Jitter2's table of candidate pairs fitted to its pairs (see <see cref="PairTable"/>).</summary>
    internal bool FitsPairTable { get; init; } = true;

    /// <summary>
    /// Whether the world finds its pairs of dynamic bodies itself each step (see <see cref="DynamicPairSweep"/>)
    /// rather than leave them to Jitter2's table; set it before adding bodies.
    /// </summary>
    internal bool SweepsDynamicPairs
    {
        get => _sweep is not null;
        init
        {
            _sweep = value ? new DynamicPairSweep() : null;
            _world.DynamicTree.Filter = (value ? DistinctBodiesFilter.Instance : DistinctBodiesFilter.WithDynamicPairs).Filter;
        }
    }

    /// <summary>Pairs of dynamic bodies whose boxes overlapped in the last step (0 when Jitter2's table holds them).</summary>
    public int SweptPairCount => _sweep?.LastPairCount ?? 0;

    /// <summary>Whether each step drops more stale pairs from Jitter2's table than Jitter2 does (see <see cref="PairTable"/>).</summary>
    internal bool PrunesStalePairs { get; init; } = true;

    /// <summary>Pairs in Jitter2's table of candidate pairs, the ones that no longer overlap included.</summary>
    public int CandidatePairCount => _world.DynamicTree.HashSetInfo.Count;

    /// <summary>
    /// A hash of every dynamic body's place, rotation and velocities, bit for bit, whatever their order: two runs
    /// that simulate the same have the same hash after every step.
    /// </summary>
    public ulong StateHash()
    {
        ulong hash = (ulong)_dynamic.Count;
        foreach (var body in _dynamic)
        {
            ref RigidBodyData data = ref body.RigidBody.Data;
            var p = data.Position;
            var q = data.Orientation;
            var v = data.Velocity;
            var w = data.AngularVelocity;
            ulong h = (ulong)body.SerialNumber;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z])
            {
                h = (h ^ BitConverter.SingleToUInt32Bits(f)) * 0x100000001B3UL;
            }

            // Summed, so that the order of the list (swap-removes) does not count.
            hash += h ^ (h >> 29);
        }

        return hash;
    }

    /// <summary>
    /// Jitter2's own timings of the phases of the last step, and of its broad phase's parts, in milliseconds (for
    /// benchmarks; this allocates).
    /// </summary>
    public IReadOnlyList<(string Phase, double Milliseconds)> LastStepPhases()
    {
        var phases = new List<(string, double)>();
        var world = _world.DebugTimings;
        for (int i = 0; i < (int)World.Timings.Last && i < world.Length; i++) phases.Add((((World.Timings)i).ToString(), world[i]));
        var tree = _world.DynamicTree.DebugTimings;
        for (int i = 0; i < (int)DynamicTree.Timings.Last && i < tree.Length; i++) phases.Add(("tree " + ((DynamicTree.Timings)i).ToString(), tree[i]));
        return phases;
    }

    /// <summary>The underlying Jitter2 world, for diagnostics and tests.</summary>
    internal World JitterWorld => _world;

    /// <summary>Adds a box that never moves by simulation; it can still be moved and turned by setting its pose.</summary>
    /// <param name="size">Full edge lengths.</param>
    /// <param name="position">World position of the box centre.</param>
    /// <param name="rotation">World rotation of the box.</param>
    /// <param name="owner">Object reported by ray casts that hit this box.</param>
    public PhysicsBody AddStaticBox(Vector3 size, Vector3 position, Quaternion rotation, object? owner)
    {
        ThrowIfDisposed();
        if (!(size.X > 0f && size.Y > 0f && size.Z > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "Every edge of a box must be positive.");
        }

        RigidBody rigidBody = _world.CreateRigidBody();
        rigidBody.MotionType = MotionType.Static;
        rigidBody.Orientation = JitterConvert.ToJitter(Quaternion.Normalize(rotation));
        rigidBody.Position = JitterConvert.ToJitter(position);
        var shape = new BoxShape(JitterConvert.ToJitter(size));
        rigidBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
        return Register(rigidBody, shape, Vector3.Zero, owner);
    }

    /// <summary>Adds a solid tetrahedron that falls under gravity and collides with every other body.</summary>
    /// <param name="a">First corner, in the body's local frame (mesh coordinates).</param>
    /// <param name="b">Second corner, local.</param>
    /// <param name="c">Third corner, local.</param>
    /// <param name="d">Fourth corner, local.</param>
    /// <param name="position">World position of the local frame's origin.</param>
    /// <param name="rotation">World rotation of the local frame.</param>
    /// <param name="owner">Object reported by ray casts that hit this body.</param>
    public PhysicsBody AddDynamicTetrahedron(
        Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 position, Quaternion rotation, object? owner)
    {
        ThrowIfDisposed();

        // Jitter2 rotates a body about its own origin, so the shape is built around the centre of mass (the corner
        // average for a uniform tetrahedron) and the body remembers where that lies in its local frame.
        Vector3 centre = (a + b + c + d) * 0.25f;
        var shape = new TetrahedronShape(
            JitterConvert.ToJitter(a - centre), JitterConvert.ToJitter(b - centre),
            JitterConvert.ToJitter(c - centre), JitterConvert.ToJitter(d - centre));

        rotation = Quaternion.Normalize(rotation);
        RigidBody rigidBody = _world.CreateRigidBody();
        // Pose first, shape second: moving a body that already has a shape re-inserts its broad-phase proxy, which
        // costs more than everything else here together.
        rigidBody.Orientation = JitterConvert.ToJitter(rotation);
        rigidBody.Position = JitterConvert.ToJitter(position + Vector3.Transform(centre, rotation));
        rigidBody.AddShape(shape, MassInertiaUpdateMode.Update);
        return Register(rigidBody, shape, centre, owner);
    }

    /// <summary>Removes a body with its contacts; removing it again does nothing.</summary>
    public void Remove(PhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World != this)
        {
            throw new ArgumentException("The body belongs to another world.", nameof(body));
        }

        if (body.IsParked)
        {
            body.IsParked = false;
            BodyCount--;
            return;
        }

        if (!body.IsInWorld || _world.IsDisposed)
        {
            return;
        }

        TakeOutOfSimulation(body);
        BodyCount--;
    }

    private void TakeOutOfSimulation(PhysicsBody body)
    {
        if (!body.IsStatic)
        {
            DynamicBodyCount--;
            // Swap-remove: the order of this list decides nothing in the simulation.
            var last = _dynamic[^1];
            _dynamic[body.DynamicIndex] = last;
            last.DynamicIndex = body.DynamicIndex;
            _dynamic.RemoveAt(_dynamic.Count - 1);
        }

        body.Detach();
        body.RigidBody.Tag = null;
        _world.Remove(body.RigidBody);
    }

    /// <summary>Longest single Jitter2 step; longer frames are split into equal steps no longer than this.</summary>
    public const float MaxStepSeconds = 1f / 60f;

    /// <summary>Most steps one call makes; a longer hitch is simulated slower rather than stalling further.</summary>
    public const int MaxStepsPerCall = 4;

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        ThrowIfDisposed();
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        // With nothing dynamic there is nothing to simulate; static bodies follow their setters at once.
        if (DynamicBodyCount == 0)
        {
            return;
        }

        // Jitter2 is tuned for steps of at most 1/60 s; a slow frame in the window host is split, not taken whole.
        int steps = Math.Clamp((int)MathF.Ceiling((dt / MaxStepSeconds) - 1e-3f), 1, MaxStepsPerCall);
        float each = MathF.Min(dt / steps, MaxStepSeconds);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // A step right after bodies were added finds their first contacts, and new contacts are registered one at
        // a time under a lock: on the workers that step is slower than on one thread, so it stays on one.
        LastStepMultithreaded = DynamicBodyCount >= MultithreadFrom && _addedSinceStep == 0 && ThreadCount > 1;
        _addedSinceStep = 0;
        for (int i = 0; i < steps; i++)
        {
            _world.Step(each, LastStepMultithreaded);
            // The pairs of the next step read the shapes where this one left them.
            foreach (var body in _dynamic) body.Place();
        }

        if (_parkingPlane is not null) ParkBodiesBehind(Plane.Normalize(_parkingPlane()));
        if (PrunesStalePairs) PairTable.Prune(_world.DynamicTree);
        if (FitsPairTable) PairTable.Fit(_world.DynamicTree);
        StepTime += System.Diagnostics.Stopwatch.GetElapsedTime(start);
    }

    /// <summary>Finds the nearest body, static or dynamic, along a ray.</summary>
    /// <param name="origin">Start of the ray, in world coordinates.</param>
    /// <param name="direction">Direction of the ray; any non-zero length.</param>
    /// <param name="maxDistance">Farthest distance, in world units, at which a hit counts.</param>
    /// <param name="hit">The nearest hit, or default when nothing is hit.</param>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        ThrowIfDisposed();
        hit = default;
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length) || !(maxDistance > 0f))
        {
            return false;
        }

        Vector3 unit = direction / length;
        JVector jOrigin = JitterConvert.ToJitter(origin), jDirection = JitterConvert.ToJitter(unit);
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(jOrigin, jDirection, _ownBodiesOnly, null, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(
                jOrigin, jDirection, maxDistance, _ownBodiesOnly, null, out proxy, out normal, out lambda);
        if (!found || proxy is not RigidBodyShape { RigidBody.Tag: PhysicsBody body })
        {
            return false;
        }

        Vector3 n = JitterConvert.ToNumerics(normal);
        float nLength = n.Length();
        hit = new RaycastHit(body, origin + unit * lambda, nLength > 0f ? n / nLength : -unit, lambda);
        return true;
    }

    /// <summary>Releases the Jitter2 world; its bodies become unusable.</summary>
    public void Dispose()
    {
        if (!_world.IsDisposed)
        {
            _world.Dispose();
        }
    }

    private PhysicsBody Register(RigidBody rigidBody, RigidBodyShape shape, Vector3 localCenterOfMass, object? owner)
    {
        var body = new PhysicsBody(this, rigidBody, shape, localCenterOfMass, owner) { SerialNumber = _nextSerialNumber++ };
        rigidBody.Tag = body;
        body.Place();
        BodyCount++;
        if (!body.IsStatic)
        {
            DynamicBodyCount++;
            _addedSinceStep++;
            body.DynamicIndex = _dynamic.Count;
            _dynamic.Add(body);
        }

        return body;
    }

    private void ParkBodiesBehind(Plane plane)
    {
        var normal = JitterConvert.ToJitter(plane.Normal);
        float d = plane.D + _parkingMargin;
        foreach (var body in _dynamic)
        {
            ref RigidBodyData data = ref body.RigidBody.Data;
            if (JVector.Dot(normal, data.Position) + d < 0f && JVector.Dot(normal, data.Velocity) < 0f) _leaving.Add(body);
        }

        // Removed in the order they were added, so that a seed parks the same bodies in the same order.
        _leaving.Sort(static (a, b) => a.SerialNumber.CompareTo(b.SerialNumber));
        foreach (var body in _leaving)
        {
            TakeOutOfSimulation(body);
            body.IsParked = true;
        }

        ParkedCount += _leaving.Count;
        _leaving.Clear();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_world.IsDisposed, this);
}
