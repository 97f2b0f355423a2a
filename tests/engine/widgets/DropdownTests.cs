/*
 * Drives a Dropdown through a headless host with simulated taps: open, choose, reopen, dismiss.
 * The chosen list records every onValueChanged call, so the assertions show both the value
 * reported and that nothing extra was raised.
 */
using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Runtime.Widgets;

public class DropdownTests
{
    [Fact]
    public void A_tap_opens_the_list_an_option_is_chosen_once_and_a_tap_beside_it_closes_without_a_change() => Isolated.Run(static scene =>
    {
        global::Engine.Text.Fonts.Register(global::Engine.Text.FontWeight.Bold, Glintrow.Assets.Bytes("fonts/Vazirmatn-Bold.ttf"));
        using var host = new HeadlessHost();
        var node = new Node("Language", scene.Root) { Size = new Vector2(400, 100) };
        node.Add<Image>();
        var caption = new Node("Caption", node).Fill().Add<Label>();
        var dropdown = node.Add<Dropdown>();
        dropdown.captionText = caption;
        dropdown.options.AddRange(["Persian", "English"]);
        var chosen = new List<int>();
        dropdown.onValueChanged += chosen.Add;
        host.Step();
        Assert.Equal("Persian", caption.Text);

        host.Click(HeadlessHost.CenterOf(node));
        Assert.True(dropdown.IsExpanded);
        // The open list hangs under the scene root, not under the dropdown's node, and is gone
        // again once an option is chosen.
        var options = scene.Root.Find("Dropdown List/Options")!.Children;
        Assert.Equal(2, options.Count);
        // Gives the new option nodes a frame before their centre is used as a tap position.
        host.Step();
        host.Click(HeadlessHost.CenterOf(options[1]));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("English", caption.Text);
        Assert.Null(scene.Root.Find("Dropdown List"));

        host.Click(HeadlessHost.CenterOf(node));
        host.Step();
        host.Click(new Vector2(20, 20));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([1], chosen);

        // Moving silently to 0 makes the next assignment a real change. Index 7 is past the two
        // options and is reported as 1, the last one.
        dropdown.SetValueWithoutNotify(0);
        dropdown.Value = 7;
        Assert.Equal([1, 1], chosen);
    });
}
