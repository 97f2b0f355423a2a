using System.Diagnostics;

namespace Glintrow.Tools.Tour;

/// <summary>
/// Plans moves on a bonus board: columns of two colours, bottom first, where a chain of one colour (touching
/// blocks, diagonals too) leaves and the blocks above fall. It finds a way to clear the board, or one to leave it
/// with no touching pair, within a time limit.
/// </summary>
static class BonusSolver
{
    public enum Goal { Clear, Stuck }

    /// <summary>The chains to draw in turn, as (column, row) cells of the board at that moment; null when none was found in time.</summary>
    public static List<List<(int Column, int Row)>>? Plan(int[][] columns, Goal goal, double seconds = 3)
    {
        var watch = Stopwatch.StartNew();
        var seen = new HashSet<string>();
        var plan = new List<List<(int, int)>>();
        return Search(columns, goal, plan, seen, watch, seconds) ? plan : null;
    }

    static bool Search(int[][] board, Goal goal, List<List<(int, int)>> plan, HashSet<string> seen, Stopwatch watch, double seconds)
    {
        var left = board.Sum(c => c.Length);
        var moves = Moves(board, goal);
        if (goal == Goal.Clear && left == 0) return true;
        if (moves.Count == 0) return goal == Goal.Stuck && left > 0;
        if (watch.Elapsed.TotalSeconds > seconds || !seen.Add(Key(board))) return false;
        foreach (var move in moves)
        {
            plan.Add(move);
            if (Search(Remove(board, move), goal, plan, seen, watch, seconds)) return true;
            plan.RemoveAt(plan.Count - 1);
        }
        return false;
    }

    static string Key(int[][] board) => string.Join('|', board.Select(c => string.Concat(c)));

    static int[][] Remove(int[][] board, List<(int Column, int Row)> chain) =>
        [.. board.Select((column, c) => column.Where((_, r) => !chain.Contains((c, r))).ToArray())];

    static bool Touch((int C, int R) a, (int C, int R) b) => a != b && Math.Abs(a.C - b.C) <= 1 && Math.Abs(a.R - b.R) <= 1;

    // Clearing tries long chains first (a whole group at once where a path through it exists); getting stuck tries
    // single pairs, which leave the most blocks apart.
    static List<List<(int, int)>> Moves(int[][] board, Goal goal)
    {
        var cells = board.SelectMany((column, c) => column.Select((colour, r) => (Cell: (c, r), Colour: colour))).ToList();
        var pairs = new List<List<(int, int)>>();
        foreach (var a in cells)
            foreach (var b in cells)
                if (a.Colour == b.Colour && Touch(a.Cell, b.Cell) && (a.Cell.c, a.Cell.r).CompareTo((b.Cell.c, b.Cell.r)) < 0)
                    pairs.Add([a.Cell, b.Cell]);
        if (goal == Goal.Stuck || pairs.Count == 0) return pairs;
        var chains = new List<List<(int, int)>>();
        foreach (var group in Groups(cells))
        {
            var path = LongestPath(group);
            if (path.Count > 2) chains.Add(path);
        }
        return [.. chains.OrderByDescending(p => p.Count), .. pairs];
    }

    static IEnumerable<List<(int C, int R)>> Groups(List<((int c, int r) Cell, int Colour)> cells)
    {
        var left = cells.ToList();
        while (left.Count > 0)
        {
            var group = new List<((int, int) Cell, int Colour)> { left[0] };
            left.RemoveAt(0);
            for (var i = 0; i < group.Count; i++)
            {
                var near = left.Where(x => x.Colour == group[i].Colour && Touch(x.Cell, group[i].Cell)).ToList();
                group.AddRange(near);
                left.RemoveAll(near.Contains);
            }
            yield return [.. group.Select(g => g.Cell)];
        }
    }

    // A depth-first walk for the longest simple path through a group, bounded in steps.
    static List<(int, int)> LongestPath(List<(int C, int R)> group)
    {
        var best = new List<(int, int)>();
        var path = new List<(int, int)>();
        var steps = 0;
        void Walk((int, int) at)
        {
            if (++steps > 4000) return;
            path.Add(at);
            if (path.Count > best.Count) best = [.. path];
            foreach (var next in group)
                if (!path.Contains(next) && Touch(at, next) && best.Count < group.Count) Walk(next);
            path.RemoveAt(path.Count - 1);
        }
        foreach (var start in group)
        {
            if (best.Count == group.Count) break;
            Walk(start);
        }
        return best;
    }
}
