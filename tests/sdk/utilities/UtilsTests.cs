/*
 * Pins down the edge cases of the static helpers in Utils: comparing lists, bringing angles down,
 * picking, swapping, resampling curves and measuring what a node draws. The tests keep no state
 * between them; the one about bounds builds its nodes in an isolated scene.
 */
using Ottervale.Utils;

namespace Glintrow.Tests.Sdk.Utilities;

public sealed class UtilsTests
{
    /// <summary>
    /// Order does not matter but counts do: {1, 1, 2} and {1, 2, 2} hold the same values, yet
    /// differ in how often.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 2 }, new[] { 2, 1, 1 }, true)]
    [InlineData(new[] { 1, 1, 2 }, new[] { 1, 2, 2 }, false)]
    [InlineData(new int[0], new int[0], true)]
    [InlineData(new[] { 1 }, new[] { 1, 1 }, false)]
    public void Lists_compare_as_bags(int[] a, int[] b, bool same) => Assert.Equal(same, Utils.CompareLists(a, b));

    /// <summary>
    /// 270 becomes 270 − 360 = −90. Exactly 180 stays, since only larger angles are lowered, and
    /// −270 is not raised to 90.
    /// </summary>
    [Theory]
    [InlineData(270f, -90f)]
    [InlineData(180f, 180f)]
    [InlineData(-270f, -270f)]
    public void Angles_above_a_half_turn_come_down_by_a_full_turn(float angle, float expected) =>
        Assert.Equal(expected, Utils.NormalizeThisVectorParameter(angle));

    [Fact]
    public void Picking_needs_something_to_pick()
    {
        Assert.Throws<InvalidOperationException>(() => Utils.PickRandom(new List<int>()));
        Assert.Equal(7, Utils.PickRandom(new List<int> { 7 }));
    }

    /// <summary>
    /// The last "a" is at index 2 and "c" at 3, so they trade places; taking the first "a" would
    /// give c, b, a, a.
    /// </summary>
    [Fact]
    public void Swapping_takes_the_last_occurrence_of_each_element()
    {
        List<string> list = ["a", "b", "a", "c"];
        Utils.SwapElements(list, "a", "c");
        Assert.Equal(["a", "b", "c", "a"], list);
    }

    [Fact]
    public void A_resampled_curve_keeps_its_ends_and_its_slopes()
    {
        // A straight line from (0, 0) to (1, 2).
        var line = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(1, 2, 2, 2));
        // The count is of intervals, not keys: 4 gives steps of 0.25 and five keys, each with the
        // value 2 × time.
        var resampled = Utils.GenerateCurveWithDesiredKeysCount(line, 4, 0.001f);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], resampled.Keys.Select(k => k.time));
        Assert.Equal([0f, 0.5f, 1f, 1.5f, 2f], resampled.Keys.Select(k => MathF.Round(k.value, 4)));
        // Inside the line both slopes are its own; at the ends the curve is flat beyond its keys.
        Assert.All(resampled.Keys.Skip(1).SkipLast(1), k => Assert.Equal((2f, 2f), (MathF.Round(k.inTangent, 1), MathF.Round(k.outTangent, 1))));
        Assert.Equal((0f, 2f), (MathF.Round(resampled.Keys[^1].outTangent, 1), MathF.Round(resampled.Keys[^1].inTangent, 1)));
    }

    [Fact]
    public void Resampling_needs_keys_and_a_number_of_points()
    {
        Assert.Equal("Curve has no keys", Assert.Throws<InvalidOperationException>(() => Utils.GenerateCurveWithDesiredKeysCount(new AnimationCurve(), 4, 0.01f)).Message);
        // This curve has keys, so the exception can only come from the count of −1.
        Assert.Throws<ArgumentOutOfRangeException>(() => Utils.GenerateCurveWithDesiredKeysCount(new AnimationCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0)), -1, 0.01f));
    }

    [Fact]
    public void The_bounds_of_a_node_enclose_everything_drawn_under_it() => Glintrow.Tests.Rig.Isolated.Run(static scene =>
    {
        // Positions are centres relative to the holder. "Left" spans x −60 to −40 and y −5 to 5,
        // "Up" spans x 25 to 35 and y 40 to 80; together they are 95 wide and 85 high.
        var holder = new Engine.Node("Holder", scene.Root) { Size = System.Numerics.Vector2.Zero, Position = new System.Numerics.Vector2(100, 100) };
        new Engine.Node("Left", holder) { Size = new System.Numerics.Vector2(20, 10), Position = new System.Numerics.Vector2(-50, 0) }.Add<Engine.Image>();
        new Engine.Node("Up", holder) { Size = new System.Numerics.Vector2(10, 40), Position = new System.Numerics.Vector2(30, 60) }.Add<Engine.Image>();
        var hidden = new Engine.Node("Hidden", holder) { Size = new System.Numerics.Vector2(10), Position = new System.Numerics.Vector2(900, 900) };
        hidden.Add<Engine.Image>();
        // An inactive node does not count; at (900, 900) it would stretch the bounds far beyond
        // the expected size.
        hidden.SetActive(false);
        // The expected rectangle is built from the world position, so it does not depend on where
        // the scene root lies.
        var origin = holder.WorldPosition;
        var bounds = Utils.GetMaxBounds(holder);
        Assert.Equal(new Engine.Rect(origin.X - 60, origin.Y - 5, 95, 85), bounds);
        // A node with nothing drawn is a point at its position.
        Assert.Equal(new Engine.Rect(origin.X, origin.Y, 0, 0), Utils.GetMaxBounds(new Engine.Node("Empty", holder)));
    });
}
