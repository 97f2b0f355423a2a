using Ottervale.Utils;

namespace Glintrow.Tests.Sdk.Utilities;

public sealed class UtilsTests
{
    [Theory]
    [InlineData(new[] { 1, 1, 2 }, new[] { 2, 1, 1 }, true)]
    [InlineData(new[] { 1, 1, 2 }, new[] { 1, 2, 2 }, false)]
    [InlineData(new int[0], new int[0], true)]
    [InlineData(new[] { 1 }, new[] { 1, 1 }, false)]
    public void Lists_compare_as_bags(int[] a, int[] b, bool same) => Assert.Equal(same, Utils.CompareLists(a, b));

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

    [Fact]
    public void Swapping_takes_the_last_occurrence_of_each_element()
    {
        List<string> list = ["a", "b", "a", "c"];
        Utils.SwapElements(list, "a", "c");
        Assert.Equal(["a", "b", "c", "a"], list);
    }
}
