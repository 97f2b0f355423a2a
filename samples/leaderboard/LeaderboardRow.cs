using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;

namespace Quillmoor.Kelp.Leaderboard.Demo;

/// <summary>One score of a demo leaderboard: name, rank and score; the player's own row is yellow.</summary>
public sealed class LeaderboardRow : Component
{
    public static readonly SkiaSharp.SKColor PlayerColor = new(255, 235, 4, 255);

    public Label nameText = null!;
    public Label rankText = null!;
    public Label scoreText = null!;

    /// <summary>The row template: a row of three cells under <paramref name="container"/>.</summary>
    public static LeaderboardRow Template(Node container)
    {
        var row = DemoScreen.Row(container, "LeaderboardRow", out var cells, 140, 500, 260);
        return row.Add(new LeaderboardRow { rankText = cells[0], nameText = cells[1], scoreText = cells[2] });
    }

    public void SetData(UserScore score)
    {
        Ui.ShowText(nameText, score.name ?? "");
        rankText.Text = score.rank.ToString(System.Globalization.CultureInfo.CurrentCulture);
        scoreText.Text = score.score_scientific?.ToString() ?? "";
    }

    public void SetPlayer(bool isPlayer)
    {
        var image = Node.GetInChildren<Image>();
        if (image == null || !isPlayer) return;
        image.Color = PlayerColor;
        foreach (var label in Node.GetAllInChildren<Label>()) label.Color = Palette.TextDark;
    }
}
