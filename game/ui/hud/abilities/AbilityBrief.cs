using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;

/// <summary>
/// The short guide of an ability that waits for its target: a title and one line on what to tap. It stands where
/// the ability bar was, and its text follows the reading direction of the language. A guide that is leaving takes
/// no tap: a second tap on the hint's own button, quick after the first, buys no second hint.
/// </summary>
public sealed class AbilityBrief : Component
{
    public Node rectTransform = null!;
    public Label titleText = null!;
    public Label descriptionText = null!;
    public LayoutGroup? topHorizontalLayoutGroup;
    public LayoutGroup? centerHorizontalLayoutGroup;
    readonly object showId = new(), hideId = new();

    /// <summary>A guide; <paramref name="action"/>, when given, stands at its reading end (the hint's own confirmation).</summary>
    public static AbilityBrief Create(string titleTerm, string descriptionTerm, string icon, Node? action = null)
    {
        // The words give up room to an action button.
        var width = action == null ? 640 : 400;
        var title = Ui.Text(titleTerm, Metrics.TextHeading, new Vector2(width, 72), Palette.Gold);
        // The title keeps the full width of the text column, so that it starts where the description starts.
        title.Add<LayoutElement>().Preferred = title.Size;
        var description = Ui.Paragraph(descriptionTerm, width, 2, Metrics.TextSmall);
        var words = Ui.Stack(title, description);
        words.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        var top = action == null ? Ui.Row(Ui.IconNode(icon, 110, Palette.Gold), words) : Ui.Row(Ui.IconNode(icon, 110, Palette.Gold), words, action);
        var panel = Ui.Panel(new Vector2(920, 184));
        panel.Name = "Guide";
        panel.AddChild(top);
        var brief = panel.Add<AbilityBrief>();
        brief.rectTransform = panel;
        brief.titleText = title.Get<Label>()!;
        brief.descriptionText = description.Get<Label>()!;
        brief.topHorizontalLayoutGroup = top.Get<LayoutGroup>();
        brief.ApplyLanguageLayout();
        return brief;
    }

    protected override void OnEnable() => InstantHide();

    public bool IsShown => rectTransform.Scale.X > 0.5f;

    public void Show()
    {
        Tweens.Kill(hideId);
        rectTransform.Scale = Vector2.Zero;
        rectTransform.Interactable = true;
        var y = rectTransform.Position.Y;
        Tween.Sequence().SetId(showId)
            .Append(SlideTweens.MoveY(rectTransform, -200, 0.2f))
            .Join(SlideTweens.Scale(rectTransform, 1, 0.1f))
            .Join(SlideTweens.BackTo(rectTransform, y, 0.3f))
            .AppendCallback(ApplyLanguageLayout);
    }

    public void Hide()
    {
        Tweens.Kill(showId);
        rectTransform.Interactable = false;
        var y = rectTransform.Position.Y;
        Tween.Sequence().SetId(hideId)
            .Append(SlideTweens.MoveY(rectTransform, 200, 0.2f))
            .Join(SlideTweens.Scale(rectTransform, 0, 0.1f).SetDelay(0.1f))
            .Join(SlideTweens.BackTo(rectTransform, y, 0.3f));
    }

    public void InstantHide()
    {
        Tweens.Kill(showId);
        rectTransform.Scale = Vector2.Zero;
        rectTransform.Interactable = false;
    }

    /// <summary>
    /// Texts align to the reading side of the language. The rows are built in reading order (a row mirrors itself
    /// in a right-to-left language), so no child needs moving and later shows keep the same order.
    /// </summary>
    void ApplyLanguageLayout()
    {
        // A label that lays out from the right starts at the right: Start is the reading side in both languages.
        titleText.Align = TextAlign.Start;
        descriptionText.Align = TextAlign.Start;
    }
}
