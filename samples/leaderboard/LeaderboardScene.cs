/*
 * Lays out the leaderboard screen and hands its labels, buttons and list container to a
 * LeaderboardDemoHandler, which does the work from then on.
 */
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Leaderboard.Demo;

namespace Glintrow.Samples;

/// <summary>The leaderboard demo: report, show and delete a score on the demo board.</summary>
public static class LeaderboardScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Leaderboard");
        var yourScore = screen.Text(1);
        Button get, relative, delete;
        // The "Relative:No" caption matches the handler's starting mode; the handler rewrites it
        // on start and at each switch.
        screen.Line(get = Ui.ToolButton("Get Leaderboard", 360, ButtonStyle.Primary), relative = Ui.ToolButton("Relative:No", 300), delete = Ui.ToolButton("Delete Score", 300));
        screen.List(out var content);
        // The template is passed as a method, so the handler can make a row for each score.
        screen.Add(new LeaderboardDemoHandler
        {
            setRelativeButton = relative,
            leaderboardRowTemplate = LeaderboardRow.Template,
            yourScore = yourScore,
            resultText = screen.Status,
            leaderboardContainer = content,
            deleteScoreButton = delete,
            getLeaderboardButton = get,
        });
    }
}
