using System.Numerics;
using Engine;
using Newtonsoft.Json;
using SkiaSharp;

namespace Ottervale.Utils;

/// <summary>Small helpers: angles, ranges, geometry, list comparison and shuffling, layout rebuilds and models as maps.</summary>
public static class Utils
{
    /// <summary>Each component above 180 moved down by 360.</summary>
    public static Vector3 NormalizeThisVector(Vector3 vector) =>
        new(NormalizeThisVectorParameter(vector.X), NormalizeThisVectorParameter(vector.Y), NormalizeThisVectorParameter(vector.Z));

    public static float NormalizeThisVectorParameter(float parameter) => parameter > 180 ? parameter - 360 : parameter;

    /// <summary>Rebuilds at once every active layout under <paramref name="go"/> (a node or a component), inner layouts first.</summary>
    public static void UpdateLayoutGroups(object go)
    {
        var node = go switch
        {
            Node n => n,
            Component c => c.Node,
            _ => null,
        };
        if (node != null) Rebuild(node);
    }

    public static void UpdateUI(object obj) => UpdateLayoutGroups(obj);

    static void Rebuild(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var child in node.Children) Rebuild(child);
        foreach (var c in node.Components)
            if (c is LayoutGroup { IsActiveAndEnabled: true } group) group.Rebuild();
    }

    public static float Normalize(float value, float min, float max) => (value - min) / (max - min);

    public static float DeNormalize(float value, float nonNormalizedMin, float nonNormalizedMax, float goalMin, float goalMax) =>
        (value - nonNormalizedMin) / (nonNormalizedMax - nonNormalizedMin) * (goalMax - goalMin) + goalMin;

    public static float DeNormalize(float value, float goalMin, float goalMax) => (goalMax - goalMin) * value + goalMin;

    /// <summary>The turn of three points: positive anticlockwise, negative clockwise, 0 in a line.</summary>
    public static double Cross(Vector2 point1, Vector2 point2, Vector2 point3) =>
        (double)(point2.X - point1.X) * (point3.Y - point2.Y) - (double)(point2.Y - point1.Y) * (point3.X - point2.X);

    public static float GetSlope(Vector2 firstPoint, Vector2 secondPoint) => (secondPoint.Y - firstPoint.Y) / (secondPoint.X - firstPoint.X);

    /// <summary>The parts between separators, empty parts included.</summary>
    public static string[] Split(string fullString, char splitChar) => fullString.Split(splitChar);

    /// <summary>The model as the general JSON serialiser writes it, read back as a map of names to values.</summary>
    public static Dictionary<string, object?> ToDictionary(object model) =>
        JsonConvert.DeserializeObject<Dictionary<string, object?>>(JsonConvert.SerializeObject(model)) ?? [];

    /// <summary>The node nearest to <paramref name="toThis"/>; the first of equals; none for an empty list.</summary>
    public static Node? GetClosestTransform(IReadOnlyList<Node> ofThese, Node toThis)
    {
        Node? best = null;
        var bestDistance = float.PositiveInfinity;
        var target = toThis.WorldPosition;
        foreach (var n in ofThese)
        {
            var d = Vector2.DistanceSquared(n.WorldPosition, target);
            if (d < bestDistance)
            {
                best = n;
                bestDistance = d;
            }
        }
        return best;
    }

    /// <summary>
    /// A box in world space centred on the node's position, grown to enclose everything drawn under it (the node's
    /// own graphics included) that is active.
    /// </summary>
    public static Rect GetMaxBounds(object g)
    {
        var node = g as Node ?? (g as Component)?.Node ?? throw new ArgumentException("Not a node or a component: " + g, nameof(g));
        var at = node.WorldPosition;
        float minX = at.X, minY = at.Y, maxX = at.X, maxY = at.Y;
        foreach (var graphic in node.GetAllInChildren<Graphic>())
        {
            var n = graphic.Node;
            var r = n.LocalRect;
            foreach (var corner in (ReadOnlySpan<Vector2>)[r.Min, r.Max, new(r.X, r.Top), new(r.Right, r.Y)])
            {
                var w = n.LocalToWorld(corner);
                minX = MathF.Min(minX, w.X);
                minY = MathF.Min(minY, w.Y);
                maxX = MathF.Max(maxX, w.X);
                maxY = MathF.Max(maxY, w.Y);
            }
        }

        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// The curve sampled at <paramref name="targetPointCounts"/> even steps from its first key to its last (the last
    /// key included), each sample a key whose slopes are measured <paramref name="slopeError"/> to either side.
    /// </summary>
    public static AnimationCurve GenerateCurveWithDesiredKeysCount(AnimationCurve thisCurve, int targetPointCounts, float slopeError)
    {
        var keys = thisCurve.Keys;
        if (keys.Count == 0) throw new InvalidOperationException("Curve has no keys");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(targetPointCounts);
        var first = keys[0].time;
        var last = keys[^1].time;
        var step = (last - first) / targetPointCounts;
        var samples = new List<Keyframe>();
        for (var t = first; t < last + step; t += step)
        {
            var v = thisCurve.Evaluate(t);
            var inSlope = (v - thisCurve.Evaluate(t - slopeError)) / (t - (t - slopeError));
            var outSlope = (thisCurve.Evaluate(t + slopeError) - v) / (t + slopeError - t);
            samples.Add(new Keyframe(t, v, inSlope, outSlope));
        }

        return new AnimationCurve(samples);
    }

    /// <summary>True when some colour of the first set equals (within rounding) some colour of the second.</summary>
    public static bool CanMatchColorsLists(IEnumerable<SKColor> colors1, IEnumerable<SKColor> colors2)
    {
        var second = colors2.ToArray();
        foreach (var a in colors1)
            foreach (var b in second)
                if (Same(a, b)) return true;
        return false;
    }

    static bool Same(SKColor a, SKColor b)
    {
        static double C(byte v) => v / 255.0;
        double dr = C(a.Red) - C(b.Red), dg = C(a.Green) - C(b.Green), db = C(a.Blue) - C(b.Blue), da = C(a.Alpha) - C(b.Alpha);
        return dr * dr + dg * dg + db * db + da * da < 1e-10;
    }

    /// <summary>Both lists hold the same elements the same number of times, in any order.</summary>
    public static bool CompareLists<T>(IList<T>? aListA, IList<T>? aListB) where T : notnull
    {
        if (aListA == null || aListB == null) return false;
        if (aListA.Count != aListB.Count) return false;
        if (aListA.Count == 0) return true;
        var counts = new Dictionary<T, int>();
        foreach (var a in aListA) counts[a] = counts.GetValueOrDefault(a) + 1;
        foreach (var b in aListB)
        {
            if (!counts.TryGetValue(b, out var n)) return false;
            if (n == 1) counts.Remove(b);
            else counts[b] = n - 1;
        }
        return counts.Count == 0;
    }

    public static List<T> GetJustOneDimensionOfArray<T>(T[,] array, int rowIndex)
    {
        var row = new List<T>(array.GetLength(1));
        for (var c = 0; c < array.GetLength(1); c++) row.Add(array[rowIndex, c]);
        return row;
    }

    /// <summary>A random element, with the engine's random source. An empty list throws.</summary>
    public static T PickRandom<T>(IList<T> list)
    {
        if (list.Count == 0) throw new InvalidOperationException("Cannot pick from an empty list.");
        return list[Rng.Range(0, list.Count)];
    }

    public static void Shuffle<T>(IList<T> list)
    {
        for (var n = list.Count; n >= 2; n--)
        {
            var k = Rng.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>Swaps the last occurrence of each element (position 0 when one is missing).</summary>
    public static void SwapElements<T>(IList<T> list, T firstElement, T secondElement)
    {
        int first = 0, second = 0;
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < list.Count; i++)
        {
            if (comparer.Equals(list[i], firstElement)) first = i;
            if (comparer.Equals(list[i], secondElement)) second = i;
        }
        if (list.Count == 0) return;
        (list[first], list[second]) = (list[second], list[first]);
    }
}

