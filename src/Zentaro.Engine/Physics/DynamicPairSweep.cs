using System.Runtime.Intrinsics;
using Jitter2.Collision.Shapes;

namespace Zentaro.Engine.Physics;

/// <summary>
/// Finds the pairs of dynamic bodies whose shapes' boxes overlap, by sorting the boxes along x and sweeping, and
/// hands each pair to the pair filter, which tests it exactly and registers its contacts.
/// </summary>
/// <remarks>
/// Jitter2 keeps a pair of two shapes in its table from the step their grown boxes first overlap until it comes
/// across them apart, and its narrow phase reads the whole table every step: at 1,200 fragments flying apart that
/// was 26,000 pairs, of which a quarter still overlapped. Dynamic pairs are therefore kept out of its table
/// (<see cref="DistinctBodiesFilter"/>) and found here each step from where the shapes stand, just before Jitter2's
/// narrow phase runs on what is left (the pairs with a static box). Contacts come only from the exact test, which
/// finds them in any pair whose shapes touch; every such pair has overlapping boxes, so the pairs tested here hold
/// all that Jitter2's table held that could touch, and the contacts, and so the simulation, are the same.
/// </remarks>
internal sealed class DynamicPairSweep
{
    // The exact test counts shapes closer than 1e-5 as touching: the boxes are grown by far more than that.
    private const float Margin = 1e-3f;

    // Sorted positions a task of a multithreaded sweep takes, so that the workers share the uneven rows.
    private const int RowsPerTask = 24;

    private readonly Action<Rows> _sweepRows;
    private Box[] _boxes = new Box[256];
    private float[] _keys = new float[256];
    private int[] _order = new int[256];
    private Box[] _sorted = new Box[256];
    private int _count;
    private int _pairs;

    public DynamicPairSweep() => _sweepRows = SweepRows;

    /// <summary>Pairs whose boxes overlapped in the last sweep (for benchmarks).</summary>
    public int LastPairCount { get; private set; }

    /// <summary>Tests every pair of <paramref name="bodies"/> whose boxes overlap, on Jitter2's workers when <paramref name="multithreaded"/>.</summary>
    public void Collide(List<PhysicsBody> bodies, bool multithreaded)
    {
        Gather(bodies);
        _pairs = 0;
        if (multithreaded && _count > RowsPerTask)
        {
            var pool = Jitter2.Parallelization.ThreadPool.Instance;
            for (int start = 0; start < _count; start += RowsPerTask) pool.AddTask(_sweepRows, new Rows(start, Math.Min(_count, start + RowsPerTask)));
            pool.Execute();
        }
        else
        {
            SweepRows(new Rows(0, _count));
        }

        LastPairCount = _pairs;
    }

    // Every body's box, then the boxes in the order of their lowest point along the axis on which the boxes are
    // spread the most (fragments fall, and a burst flies out towards the viewer): fewer boxes then share a stretch
    // of the axis, and the sweep meets fewer pairs that only overlap along it. The boxes are kept with that axis
    // first, the others after it.
    private void Gather(List<PhysicsBody> bodies)
    {
        _count = bodies.Count;
        if (_boxes.Length < _count)
        {
            int size = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)_count);
            _boxes = new Box[size];
            _keys = new float[size];
            _order = new int[size];
            _sorted = new Box[size];
        }

        var sum = System.Numerics.Vector3.Zero;
        var squares = System.Numerics.Vector3.Zero;
        for (int i = 0; i < _count; i++)
        {
            _boxes[i] = Box.Of(bodies[i]);
            var lowest = _boxes[i].Min;
            sum += lowest;
            squares += lowest * lowest;
        }

        var spread = (squares * _count) - (sum * sum);
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int i = 0; i < _count; i++)
        {
            if (axis != 0) _boxes[i] = _boxes[i].TurnedTo(axis);
            _keys[i] = _boxes[i].Min.X;
            _order[i] = i;
        }

        Array.Sort(_keys, _order, 0, _count);
        for (int p = 0; p < _count; p++) _sorted[p] = _boxes[_order[p]];
    }

    // Each body's box against the boxes after it in x order, up to the first that starts beyond its end.
    private void SweepRows(Rows rows)
    {
        var filter = SeparatedPairFilter.Instance;
        int pairs = 0;
        for (int p = rows.Start; p < rows.End; p++)
        {
            ref readonly Box a = ref _sorted[p];
            for (int q = p + 1; q < _count; q++)
            {
                ref readonly Box b = ref _sorted[q];
                if (b.Min.X > a.Max.X) break;
                if (b.Min.Y > a.Max.Y || a.Min.Y > b.Max.Y || b.Min.Z > a.Max.Z || a.Min.Z > b.Max.Z) continue;
                pairs++;
                filter.Filter(a.Shape, b.Shape);
            }
        }

        Interlocked.Add(ref _pairs, pairs);
    }

    private readonly record struct Rows(int Start, int End);

    // A body's shape and the box of its corners, grown by the margin; X is the sweep's axis once turned.
    private readonly struct Box
    {
        public readonly System.Numerics.Vector3 Min;
        public readonly System.Numerics.Vector3 Max;
        public readonly RigidBodyShape Shape;

        private Box(System.Numerics.Vector3 min, System.Numerics.Vector3 max, RigidBodyShape shape)
        {
            Min = min;
            Max = max;
            Shape = shape;
        }

        /// <summary>The box with the given axis (1 y, 2 z) as its first and the others after it in turn.</summary>
        public Box TurnedTo(int axis) => axis == 1
            ? new Box(new(Min.Y, Min.Z, Min.X), new(Max.Y, Max.Z, Max.X), Shape)
            : new Box(new(Min.Z, Min.X, Min.Y), new(Max.Z, Max.X, Max.Y), Shape);

        public static Box Of(PhysicsBody body)
        {
            ref readonly var polytope = ref body.Placed.Polytope;
            var min = new System.Numerics.Vector3(Least(polytope.Xs), Least(polytope.Ys), Least(polytope.Zs));
            var max = new System.Numerics.Vector3(Most(polytope.Xs), Most(polytope.Ys), Most(polytope.Zs));
            return new Box(min - new System.Numerics.Vector3(Margin), max + new System.Numerics.Vector3(Margin), body.Shape);
        }

        private static Vector128<float> Swap(Vector128<float> v) => Vector128.Shuffle(v, Vector128.Create(1, 0, 3, 2));

        private static float Least(Vector128<float> v)
        {
            var m = Vector128.Min(v, Swap(v));
            return Vector128.Min(m, Vector128.Shuffle(m, Vector128.Create(2, 3, 0, 1))).ToScalar();
        }

        private static float Most(Vector128<float> v)
        {
            var m = Vector128.Max(v, Swap(v));
            return Vector128.Max(m, Vector128.Shuffle(m, Vector128.Create(2, 3, 0, 1))).ToScalar();
        }
    }
}
