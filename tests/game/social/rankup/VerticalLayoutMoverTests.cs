/*
 * Drives the rank-up climb on a real scrolling list under a headless host. List builds the rows
 * and starts their movers; a test calls MoveUp with a target index, lets the host run, and checks
 * the order of steps, the final places and the time taken. Rows are numbered from the top, so
 * climbing means going to a smaller index.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Scheduling;
using Glintrow.Tests.Rig;
using UI.UIV2.Scripts.Components;

namespace Glintrow.Tests.Game.Social.Rankup;

/// <summary>The rank-up climb: which rows slide, in what order, where everything ends, and how long it takes.</summary>
public class VerticalLayoutMoverTests
{
    // A scrolling list of eight 100-unit rows, each with a mover.
    static List<VerticalLayoutMover> List(Scene scene)
    {
        var view = new Node("List", scene.Root) { Size = new Vector2(600, 400) };
        var scroll = view.Add<ScrollView>();
        var content = scroll.Content;
        var group = content.Add<LayoutGroup>();
        group.FitContent = true;
        var movers = new List<VerticalLayoutMover>();
        for (var i = 0; i < 8; i++)
        {
            var row = new Node("Row" + i, content) { Size = new Vector2(600, 100) };
            row.Add<Image>();
            movers.Add(row.Add<VerticalLayoutMover>());
        }
        // The rows need their laid-out positions before the movers are started.
        group.Rebuild();
        // All movers share this one copy, so a climb may reorder it while the returned list keeps
        // the starting order and rows[5] stays the node named Row5.
        var shared = new List<VerticalLayoutMover>(movers);
        for (var i = 0; i < movers.Count; i++) movers[i].Initialize(group, scroll, content, shared, i);
        return movers;
    }

    [Fact]
    public void A_climb_of_three_passes_the_rows_above_in_order_and_leaves_every_row_one_place_down() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost();
        var rows = List(scene);
        host.Step();
        // Recorded before the climb, so the end positions can be checked against the slots of the
        // untouched layout.
        var places = rows.Select(r => r.Node.Position).ToArray();
        var climber = rows[5];
        var steps = new List<(int count, string row)>();
        climber.onAnimateSetpComplete = (n, row) => steps.Add((n, row.Node.Name));
        var settled = 0;
        climber.onAnimateComplete = () => settled++;
        var start = Time.UnscaledNow;
        climber.MoveUp(2);
        // From index 5 to 2 is three places: ln 3 / 1.4 + 0.3 is about 1.08. Despite its name the
        // value is a duration in seconds, and the logarithm keeps long climbs from taking much
        // longer.
        Assert.Equal(MathF.Log(3) / 1.4f + 0.3f, climber.AnimationSpeed, 4);
        Assert.True(host.RunUntil(() => settled == 1, 5));
        // Lift, travel and settle: the travel is seconds, not minutes.
        Assert.InRange(Time.UnscaledNow - start, 0.2 + climber.AnimationSpeed, 0.2 + climber.AnimationSpeed + 0.5);
        host.Run(1);

        Assert.Equal([(1, "Row4"), (2, "Row3"), (3, "Row2")], steps);
        Assert.Equal(2, climber.Index);
        // The three passed rows each move one slot down, into the gap the climber left, while the
        // rows outside the climb keep their places.
        Assert.Equal([3, 4, 5], new[] { rows[2].Index, rows[3].Index, rows[4].Index });
        Assert.Equal(places[3], rows[2].Node.Position);
        Assert.Equal(places[5], rows[4].Node.Position);
        Assert.Equal(places[2], climber.Node.Position);
        Assert.Equal(Vector2.One, climber.Node.Scale);
        // The node order must change too, because the layout group places its children by that
        // order once it is on again.
        Assert.Equal(["Row0", "Row1", "Row5", "Row2", "Row3", "Row4", "Row6", "Row7"], scene.Root.Find("List/Content")!.Children.Select(c => c.Name));
        Assert.True(scene.Root.Find("List/Content")!.Get<LayoutGroup>()!.Enabled);
    });

    [Fact]
    public void The_top_row_and_a_target_below_never_climb_and_a_climb_to_the_top_passes_every_row() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost();
        var rows = List(scene);
        host.Step();
        // Row 0 has nowhere to go, and for row 3 the targets 5 and 3 are below it or its own
        // place. None of the calls may start a tween.
        rows[0].MoveUp(0);
        rows[3].MoveUp(5);
        rows[3].MoveUp(3);
        Assert.Equal(0, Tweens.Count);

        var steps = new List<int>();
        rows[3].onAnimateSetpComplete = (n, _) => steps.Add(n);
        rows[3].MoveUp(0);
        host.Run(4);
        Assert.Equal([1, 2, 3], steps);
        Assert.Equal(0, rows[3].Index);
    });

    [Fact]
    public void A_row_switched_off_mid_climb_stops_forgets_its_listeners_and_is_back_to_full_size() => Isolated.Run(static scene =>
    {
        using var host = new HeadlessHost();
        var rows = List(scene);
        host.Step();
        var climber = rows[6];
        var settled = false;
        climber.onAnimateComplete = () => settled = true;
        climber.MoveUp(1);
        // Stops partway through the climb, while the row is still lifted or travelling.
        host.Run(0.3);
        climber.Node.SetActive(false);
        // Longer than the whole climb would take, so a tween that survived the switch-off would
        // have reported completion by now.
        host.Run(3);
        Assert.False(settled);
        Assert.Null(climber.onAnimateSetpComplete);
        Assert.Equal(Vector2.One, climber.Node.Scale);
    });
}
