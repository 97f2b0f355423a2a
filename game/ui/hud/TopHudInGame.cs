using System.Numerics;
using Engine;
using Glintrow.UI;

/// <summary>The top strip of the game screen: the best score beside a trophy (the gem counter joins it with its own widget).</summary>
public sealed class TopHudInGame : Component
{
    public Component? currencyDisplay;
    public TopScoreDisplay topScoreDisplay = null!;

    public static TopHudInGame Create(Node parent)
    {
        var label = Ui.Text("", Metrics.TextHeading, new Vector2(340, 76), Palette.Gold);
        label.Get<TermLabel>()!.Enabled = false;
        label.Add<ShrinkToText>();
        var row = Ui.Row(Ui.IconNode(Icons.Trophy, 64, Palette.Gold), label);
        row.Name = "TopHud";
        parent.AddChild(row);
        var score = row.Add(new TopScoreDisplay { Enabled = false });
        score.scoreText = label.Get<Label>();
        // The "+n" of a climb on the leaderboard rises from the best score.
        row.AddChild(Ui.RankUpEffects(out score.rankUpToastText, out score.scoreParticle));
        score.Enabled = true;
        var hud = row.Add<TopHudInGame>();
        hud.topScoreDisplay = score;
        return hud;
    }
}
