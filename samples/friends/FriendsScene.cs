/*
 * Builds the friends screen: an id field with its two buttons, a line of list actions, a header
 * and one list. The controls and two row templates go to a SocializationDemoHandler, which fills
 * the list with friends or with scores.
 */
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Leaderboard.Demo;
using Quillmoor.Kelp.Socialization.Demo;

namespace Glintrow.Samples;

/// <summary>The friends demo: add and remove a friend by id, list the friends and show the friends' board.</summary>
public static class FriendsScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Friends", statusLines: 2);
        var id = Ui.ToolField("Player id", 640);
        Button add, remove, friends, board, relative;
        screen.Line(id.Node, add = Ui.ToolButton("Add", 160), remove = Ui.ToolButton("Remove", 180));
        // The caption "Relative:No" agrees with the handler's starting mode, and the handler
        // rewrites it on each switch.
        screen.Line(friends = Ui.ToolButton("Friends", 260, ButtonStyle.Primary), board = Ui.ToolButton("Leaderboard", 320), relative = Ui.ToolButton("Relative:No", 300));
        var header = screen.Text(1);
        // One container serves both kinds of rows, so the handler clears the old ones before it
        // shows the other kind; the header above names what is listed.
        screen.List(out var content);
        screen.Add(new SocializationDemoHandler
        {
            friendRowTemplate = FriendRow.Template,
            leaderboardRowTemplate = LeaderboardRow.Template,
            rowsContainer = content,
            idInput = id,
            addButton = add,
            removeButton = remove,
            friendsButton = friends,
            getLeaderboardButton = board,
            setRelativeButton = relative,
            headerText = header,
            statusText = screen.Status,
        });
    }
}
