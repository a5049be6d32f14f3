/*
 * Finds a list of pours that leaves every bottle empty or full of one colour, or reports why it
 * found none. Solve packs each bottle into one ulong, then runs a fresh Search per pass until one
 * succeeds or the reachable boards run out. Search takes the lowest-ranked board from a queue,
 * tries each useful pour on a scratch copy, and Add stores the boards not met before. Nodes link
 * to their parents, so the winning path is read backwards, and its bottle positions become ids in
 * Solve. The bit helpers must agree with the layout TryEncode writes.
 */
using System.Diagnostics;
using System.Numerics;

namespace Tintvale.Game.Puzzle;

/// <summary>One pour of a solution, by bottle id.</summary>
public readonly record struct SolverMove(int FromBottleId, int ToBottleId);

/// <summary>What a search found, with its cost.</summary>
public sealed record SolverResult(
    bool IsSolved,
    IReadOnlyList<SolverMove> Moves,
    long ExpandedNodes,
    long GeneratedNodes,
    TimeSpan Elapsed,
    bool BudgetExhausted,
    string? Unsupported = null)
{
    /// <summary>
    /// Zero for an unsolved result and also for a board that was solved at the start, so read
    /// IsSolved first.
    /// </summary>
    public int MoveCount => Moves.Count;
}

/// <summary>
/// A higher weight favours tidier boards over short paths: at depth 5 with an estimate of 3, weight
/// 1 ranks a board 8 and weight 6 ranks it 23, and the lowest rank is taken first.
/// </summary>
public sealed record SolverOptions
{
    /// <summary>Passes of best-first search, each with a heuristic weight and a node budget; the first that solves wins.</summary>
    public IReadOnlyList<(double Weight, int NodeBudget)> Passes { get; init; } = [(1.0, 60_000), (2.0, 250_000), (6.0, 1_000_000)];

    /// <summary>Quick proof of solvability, not of the shortest solution.</summary>
    public static SolverOptions Fast { get; } = new() { Passes = [(4.0, 400_000), (12.0, 1_500_000)] };
}

/// <summary>
/// Searches the exact pour rules of the game: only the top layer record moves, as much as fits; it joins
/// the target's top layer, or becomes a new layer in an empty target. Hidden flags do not change what is
/// legal, so the solver sees every colour. Weighted best-first search over boards with interchangeable
/// bottles merged (a board is keyed by its sorted bottles), so the first pass gives a shortest or
/// near-shortest solution and later passes trade length for speed.
/// </summary>
public static class PuzzleSolver
{
    // A bottle is one ulong: up to 7 layer records of 8 bits (colour index << 4 | volume) from the
    // bottom, then 4 bits of record count and 4 bits of capacity.
    private const int MaxRecords = 7;
    /// <summary>
    /// A colour index has four bits, so 0..15.
    /// </summary>
    private const int MaxColors = 16;
    /// <summary>
    /// Capacity has four bits, and so has a layer's volume, which cannot exceed it once the layers
    /// are known to fit.
    /// </summary>
    private const int MaxCapacity = 15;

    /// <summary>
    /// An unsupported board returns before any search, with Unsupported set and zero counts.
    /// Otherwise the node counts are summed over the passes that ran.
    /// </summary>
    public static SolverResult Solve(IReadOnlyList<Bottle> bottles, SolverOptions? options = null)
    {
        options ??= new SolverOptions();
        var clock = Stopwatch.StartNew();
        var ids = bottles.Select(b => b.Id).ToArray();
        if (!TryEncode(bottles, out var start, out var unsupported))
        {
            return new SolverResult(false, [], 0, 0, clock.Elapsed, false, unsupported);
        }

        long expanded = 0;
        long generated = 0;
        var exhausted = false;
        foreach (var (weight, budget) in options.Passes)
        {
            // Nothing carries over between passes, because boards seen under one weight were
            // reached in another order.
            var search = new Search(start, weight, budget);
            var path = search.Run();
            expanded += search.Expanded;
            generated += search.Generated;
            if (path is not null)
            {
                // Positions in the packed board match the input order throughout the search, so
                // they index ids directly.
                var moves = path.Select(m => new SolverMove(ids[m.From], ids[m.To])).ToList();
                return new SolverResult(true, moves, expanded, generated, clock.Elapsed, false);
            }

            // The weight changes only the order of the search, not which boards can be reached, so
            // a pass that ends within its budget settles the matter for later passes too.
            exhausted = search.BudgetExhausted;
            if (!exhausted)
            {
                break; // the whole reachable space was searched: no solution exists
            }
        }

        return new SolverResult(false, [], expanded, generated, clock.Elapsed, exhausted);
    }

    /// <summary>True when every bottle is empty, or full of one colour.</summary>
    public static bool IsSolved(IReadOnlyList<Bottle> bottles) =>
        bottles.All(b => b.IsEmpty() || (b.IsFull() && b.Content.All(w => w.ColorId == b.Content[0].ColorId)));

    /// <summary>
    /// Packs the bottles in input order. Two layers, colour index 0 with volume 3 and index 1 with
    /// volume 1, in a bottle of 4 give 0x4200000000001103: capacity 4, count 2, then records 0x11
    /// and 0x03.
    /// </summary>
    private static bool TryEncode(IReadOnlyList<Bottle> bottles, out ulong[] state, out string? problem)
    {
        state = new ulong[bottles.Count];
        problem = null;
        var colorIndex = new Dictionary<int, int>();
        for (var i = 0; i < bottles.Count; i++)
        {
            var bottle = bottles[i];
            // These limits keep every value inside its bit field; a larger one would spill into
            // its neighbour.
            if (bottle.Volume is <= 0 or > MaxCapacity || bottle.Content.Count > MaxRecords ||
                bottle.GetWaterVolume() > bottle.Volume || bottle.Content.Any(w => w.Volume <= 0))
            {
                problem = $"bottle {bottle.Id} is outside what the solver handles (capacity 1..{MaxCapacity}, up to {MaxRecords} layers, layers that fit)";
                return false;
            }

            ulong code = 0;
            for (var r = 0; r < bottle.Content.Count; r++)
            {
                var water = bottle.Content[r];
                // Indexes follow first appearance, so colour ids 7, 3, 7 become 0, 1, 0.
                if (!colorIndex.TryGetValue(water.ColorId, out var c))
                {
                    c = colorIndex.Count;
                    if (c >= MaxColors)
                    {
                        problem = $"more than {MaxColors} colours";
                        return false;
                    }

                    colorIndex[water.ColorId] = c;
                }

                code |= (ulong)((c << 4) | water.Volume) << (8 * r);
            }

            state[i] = code | ((ulong)bottle.Content.Count << 56) | ((ulong)bottle.Volume << 60);
        }

        return true;
    }

    private static int Count(ulong b) => (int)((b >> 56) & 0xF);

    private static int Capacity(ulong b) => (int)(b >> 60);

    private static int Record(ulong b, int r) => (int)((b >> (8 * r)) & 0xFF);

    /// <summary>
    /// Sums the low four bits of each record; 0x11 and 0x03 give 1 + 3 = 4.
    /// </summary>
    private static int Fill(ulong b)
    {
        var sum = 0;
        var count = Count(b);
        for (var r = 0; r < count; r++)
        {
            sum += Record(b, r) & 0xF;
        }

        return sum;
    }

    /// <summary>Every record has the bottom record's colour (an empty bottle counts).</summary>
    private static bool IsMonochrome(ulong b)
    {
        var count = Count(b);
        for (var r = 1; r < count; r++)
        {
            if ((Record(b, r) >> 4) != (Record(b, 0) >> 4))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A one-colour bottle that is only partly filled is not done: 3 units in a bottle of 4 still
    /// count as open.
    /// </summary>
    private static bool IsDone(ulong b) => Count(b) == 0 || (IsMonochrome(b) && Fill(b) == Capacity(b));

    private sealed class Search
    {
        private readonly int _n;
        private readonly double _weight;
        private readonly int _budget;
        /// <summary>
        /// Boards lie end to end, so node k occupies _n entries from k * _n; the parent, move and
        /// depth lists use the same node number.
        /// </summary>
        private readonly List<ulong> _states = [];
        private readonly List<int> _parents = [];
        private readonly List<int> _moves = [];
        private readonly List<int> _depths = [];
        private readonly HashSet<UInt128> _seen = [];
        private readonly PriorityQueue<int, (double, int)> _open = new();
        /// <summary>
        /// Reused for each pour; Add copies it, so the next pour may overwrite it.
        /// </summary>
        private readonly ulong[] _scratch;

        public Search(ulong[] start, double weight, int budget)
        {
            _n = start.Length;
            _weight = weight;
            _budget = budget;
            _scratch = new ulong[_n];
            // The start has parent -1, which is where Path stops. Add reads _weight, so the fields
            // must be set first.
            Add(start, -1, -1, 0);
        }

        public long Expanded { get; private set; }

        public long Generated { get; private set; }

        public bool BudgetExhausted { get; private set; }

        public List<(int From, int To)>? Run()
        {
            var board = new ulong[_n];
            while (_open.TryDequeue(out var node, out _))
            {
                _states.CopyTo(node * _n, board, 0, _n);
                // Tested when a board is taken out, not when it is added, so a solved board costs
                // no budget and a solved start yields an empty path.
                if (board.All(IsDone))
                {
                    return Path(node);
                }

                if (++Expanded > _budget)
                {
                    BudgetExhausted = true;
                    return null;
                }

                var depth = _depths[node];
                for (var from = 0; from < _n; from++)
                {
                    var source = board[from];
                    var sourceCount = Count(source);
                    // A finished bottle is never poured from, which prunes moves that would undo
                    // it.
                    if (sourceCount == 0 || IsDone(source))
                    {
                        continue;
                    }

                    var sourceMono = IsMonochrome(source);
                    var top = Record(source, sourceCount - 1);
                    var triedEmpty = 0;
                    for (var to = 0; to < _n; to++)
                    {
                        if (to == from)
                        {
                            continue;
                        }

                        var target = board[to];
                        var targetCount = Count(target);
                        var room = Capacity(target) - Fill(target);
                        if (room == 0)
                        {
                            continue;
                        }

                        if (targetCount == 0)
                        {
                            // Moving a one-colour bottle into an empty one gains nothing, and empty bottles
                            // of one capacity are interchangeable.
                            var capacityBit = 1 << Capacity(target);
                            if (sourceMono || (triedEmpty & capacityBit) != 0)
                            {
                                continue;
                            }

                            triedEmpty |= capacityBit;
                        }
                        else if ((Record(target, targetCount - 1) >> 4) != (top >> 4))
                        {
                            continue;
                        }

                        board.CopyTo(_scratch, 0);
                        Pour(_scratch, from, to, room);
                        Add(_scratch, node, (from << 8) | to, depth + 1);
                    }
                }
            }

            return null;
        }

        /// <summary>
        /// Needs a non-empty source, a target with room, and an empty target or matching top
        /// colours; Run checks all three.
        /// </summary>
        private static void Pour(ulong[] board, int from, int to, int room)
        {
            var source = board[from];
            var target = board[to];
            var sourceCount = Count(source);
            var top = Record(source, sourceCount - 1);
            // With 3 units on top and room for 2, 2 move and 1 stays behind.
            var volume = Math.Min(room, top & 0xF);
            var topShift = 8 * (sourceCount - 1);
            if ((top & 0xF) == volume)
            {
                // The used-up record is zeroed as well as uncounted: equal bottles must have equal
                // bits, and a later pour into the emptied bottle ORs into this byte.
                source &= ~(0xFFUL << topShift);
                source = (source & ~(0xFUL << 56)) | ((ulong)(sourceCount - 1) << 56);
            }
            else
            {
                // No borrow reaches the colour bits, as volume is below the record's own.
                source -= (ulong)volume << topShift;
            }

            var targetCount = Count(target);
            if (targetCount == 0)
            {
                target |= (uint)((top & 0xF0) | volume);
                target = (target & ~(0xFUL << 56)) | (1UL << 56);
            }
            else
            {
                // The sum stays within the capacity of at most 15, so it cannot carry into the
                // colour bits.
                target += (ulong)volume << (8 * (targetCount - 1));
            }

            board[from] = source;
            board[to] = target;
        }

        /// <summary>
        /// Only the key uses the sorted copy; the board is stored unsorted so that moves still
        /// refer to real positions.
        /// </summary>
        private void Add(ulong[] board, int parent, int move, int depth)
        {
            // Counts the start and repeated boards too.
            Generated++;
            var sorted = (ulong[])board.Clone();
            Array.Sort(sorted);
            // The first path to reach a board is kept, and later ones are dropped whatever their
            // depth.
            if (!_seen.Add(Key(sorted)))
            {
                return;
            }

            var node = _parents.Count;
            _states.AddRange(board);
            _parents.Add(parent);
            _moves.Add(move);
            _depths.Add(depth);
            var h = Heuristic(board);
            // Equal ranks go to the deeper node, which is nearer to a finished path.
            _open.Enqueue(node, (depth + _weight * h, -depth));
        }

        /// <summary>
        /// Colour breaks inside bottles, plus colours whose bottom runs are split over several bottles:
        /// each needs at least one pour to mend.
        /// </summary>
        private static int Heuristic(ulong[] board)
        {
            // Two bottles that both hold colour 0 under colour 1 give 2 breaks and 1 split bottom,
            // an estimate of 3.
            var breaks = 0;
            var bottoms = 0u;
            var splitBottoms = 0;
            foreach (var b in board)
            {
                var count = Count(b);
                if (count == 0)
                {
                    continue;
                }

                var bottomColor = Record(b, 0) >> 4;
                for (var r = 1; r < count; r++)
                {
                    if ((Record(b, r) >> 4) != (Record(b, r - 1) >> 4))
                    {
                        breaks++;
                    }
                }

                var bit = 1u << bottomColor;
                if ((bottoms & bit) != 0)
                {
                    splitBottoms++;
                }

                bottoms |= bit;
            }

            return breaks + splitBottoms;
        }

        /// <summary>
        /// Folds the board into two 64-bit halves mixed differently. Each step builds on the last,
        /// so order matters and the input must be sorted for merged boards to share a key.
        /// </summary>
        private static UInt128 Key(ulong[] sorted)
        {
            ulong a = 0x9E3779B97F4A7C15;
            ulong b = 0xC2B2AE3D27D4EB4F;
            foreach (var v in sorted)
            {
                a = BitOperations.RotateLeft((a ^ v) * 0xFF51AFD7ED558CCD, 29);
                b = BitOperations.RotateLeft((b + v) * 0x94D049BB133111EB, 31) ^ (b >> 17);
            }

            return new UInt128(a, b);
        }

        /// <summary>
        /// Walks parent links from the solved node to the start, then reverses them into playing
        /// order. A move from 2 to 5 is stored as 517 and unpacks to 517 &gt;&gt; 8 = 2 and 517
        /// &amp; 0xFF = 5.
        /// </summary>
        private List<(int From, int To)> Path(int node)
        {
            var path = new List<(int, int)>();
            for (var at = node; _parents[at] >= 0; at = _parents[at])
            {
                path.Add((_moves[at] >> 8, _moves[at] & 0xFF));
            }

            path.Reverse();
            return path;
        }
    }
}
