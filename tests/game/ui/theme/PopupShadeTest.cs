/*
 * Loads each scene in a wide window and measures the node named "Shade" of its views against the
 * width of the scene's root. Closed pop-ups are measured too, without opening them.
 */
using System.Numerics;
using Engine;
using Glintrow.Tests.Rig;
using UI.Scripts;

namespace Glintrow.Tests.Game.UI.Theme;

public sealed class PopupShadeTest : GameTest
{
    // In a wide window the column leaves sky at both sides: a pop-up must dim that too, not only the column.
    [Theory]
    [InlineData("Menu")]
    [InlineData("Game")]
    public void Every_popup_dims_the_whole_of_a_wide_window(string scene) =>
        Play(new GameSetup { Scene = scene, Width = 1280, Height = 720 }, game =>
        {
            game.Wait(1);
            var width = game.Scene.Root.RectSize.X;
            foreach (var view in game.Scene.Root.GetAllInChildren<ViewBase>(includeInactive: true).Where(v => v is not HomeTabView))
            {
                // Views without a shade are passed over, so only those that have one are held to
                // the rule.
                if (view.Node.Descendants().FirstOrDefault(n => n.Name == "Shade") is not { } shade) continue;
                var r = shade.LocalRect;
                var left = Vector2.Transform(r.Min, shade.WorldMatrix).X;
                var right = Vector2.Transform(new Vector2(r.Right, r.Y), shade.WorldMatrix).X;
                // Both widths are in scene units, not window pixels; one unit of slack absorbs
                // rounding.
                Assert.True(right - left >= width - 1, $"{view.GetType().Name} dims {right - left:0} of {width:0} units");
            }
        });
}
