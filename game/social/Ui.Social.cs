using System.Numerics;
using Engine;
using Engine.Text;
using Quillmoor.PlayerAssetCustomization.Scripts;
using Quillmoor.Utilities;
using SkiaSharp;

namespace Glintrow.UI;

/// <summary>The pieces of the leaderboard, profile and friends screens.</summary>
public static partial class Ui
{
    public const float SocialRowWidth = 980;
    public const float SocialRowHeight = 160;

    /// <summary>
    /// The room a list of leaderboard rows keeps around them: their shadows fall in it, the rows a climbing row passes
    /// jolt this far sideways, and the climbing row is lifted into it.
    /// </summary>
    public const float ClimbRoom = 30;

    /// <summary>
    /// A player's name as every screen shows it: as the player wrote it (its digits too), each yeh in the form that
    /// fits its neighbours. The text layer joins and orders it with the line it stands in.
    /// </summary>
    public static string NameText(string? name) =>
        string.IsNullOrEmpty(name) ? "" : PersianLetterReplacer.ReplaceArabicLetters(name);

    /// <summary>A player's name alone on a label, joined and ordered right to left when it is written in Persian, in either language.</summary>
    public static void ShowName(Label label, string? name)
    {
        var text = NameText(name);
        if (PersianLetterReplacer.DoesTextContainPersianLetter(text))
        {
            label.IsRightToLeft = true;
            label.Text = RtlFixer.ReverseGlyphs(RtlFixer.Fix(text));
        }
        else
        {
            label.IsRightToLeft = false;
            label.Text = text;
        }

        // A name starts on the screen's reading side, whichever way its own letters run.
        if (label.Align != TextAlign.Center) label.Align = label.IsRightToLeft == GameText.IsRightToLeft ? TextAlign.Start : TextAlign.End;
    }

    /// <summary>A plain one-line label for text from code (names, numbers).</summary>
    public static Node Plain(string name, float size, Vector2 box, SKColor? color = null, TextAlign align = TextAlign.Center)
    {
        var n = new Node(name) { Size = box };
        var label = n.Add<Label>();
        label.FontSize = size;
        label.MinFontSize = size * 0.6f;
        label.Color = color ?? Palette.Text;
        label.Weight = FontWeight.Bold;
        label.Align = align;
        return n;
    }

    /// <summary>A round avatar picture with a ring.</summary>
    public static Node AvatarDisc(float size, out Image picture)
    {
        var n = new Node("Avatar") { Size = new Vector2(size) };
        var ring = n.Add<Image>();
        ring.Color = Palette.Well;
        ring.CornerRadius = size / 2;
        ring.BorderWidth = 4;
        ring.BorderColor = Palette.Outline;
        ring.RaycastTarget = false;
        var inner = new Node("Picture", n) { Size = new Vector2(size - 12) };
        picture = inner.Add<Image>();
        picture.Picture = AvatarArt.Picture(AvatarArt.DefaultKey);
        picture.CornerRadius = (size - 12) / 2;
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        return n;
    }

    /// <summary>A tab of a screen's tab strip: lit in the accent while active, through hover, press and re-showing.</summary>
    public static Button TabButton(string term, float width = 236)
    {
        var tab = MakeButton(term, null, ButtonStyle.Quiet, new Vector2(width, 112));
        var quiet = tab.Transition!;
        var face = tab.Node.Find("Face")!.Get<Image>()!;
        var selection = tab.Node.Add<TabSelection>();
        tab.Transition = (s, state) =>
        {
            quiet(s, state);
            if (!selection.Active || state == SelectionState.Disabled) return;
            face.Color = state == SelectionState.Highlighted ? Palette.Mix(Palette.Accent, SKColors.White, 0.16f) : Palette.Accent;
            face.GradientBottom = Palette.AccentDeep;
        };
        return tab;
    }

    public static void SetTabActive(Button tab, bool active)
    {
        if (tab.Node.Get<TabSelection>() is not { } selection) return;
        selection.Active = active;
        tab.Transition?.Invoke(tab, tab.State);
    }

    /// <summary>Whether <paramref name="tab"/> is the one showing, whatever its face shows while it is pressed or hovered.</summary>
    public static bool IsTabActive(Button tab) => tab.Node.Get<TabSelection>()?.Active == true;

    /// <summary>Whether a tab is the one showing, kept on the tab so that its state changes repaint it rightly.</summary>
    sealed class TabSelection : Component
    {
        public bool Active;
    }

    /// <summary>The status line of a list: a message that pops in and out, growing for its loading dots while it waits.</summary>
    public static global::UI.Scripts.StatusMessageElement StatusLine() => global::UI.Scripts.StatusMessageElement.Create("Msg/Fetching", 900, 120);

    /// <summary>Shows <paramref name="term"/> on a status line, with its loading dots while <paramref name="loading"/>.</summary>
    public static void ShowStatus(global::UI.Scripts.StatusMessageElement line, string term, bool loading)
    {
        line.SetStatusMessage(term);
        line.Show();
        if (loading) line.Extend();
        else line.Collapse();
    }

    /// <summary>A statistic: a big value over its name.</summary>
    public static Node StatCard(string term, out Label value)
    {
        // Four side by side across the column.
        var card = Panel(new Vector2(230, 216), Palette.PanelLow, 40);
        var v = Plain("Value", Metrics.TextTitle, new Vector2(200, 84), Palette.Gold);
        value = v.Get<Label>()!;
        value.Text = GameText.Figures("0");
        // A name too long for the card's width takes a second line rather than a smaller size.
        var name = Paragraph(term, 206, 2, Metrics.TextSmall);
        name.Get<Label>()!.Weight = FontWeight.Bold;
        var stack = Stack(v, name);
        stack.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        card.AddChild(stack);
        return card;
    }

    /// <summary>The rank badge of a row: a medal for the first three, else a plain disc.</summary>
    public static SKColor RankColor(int rank, bool self) => rank switch
    {
        1 => Palette.Gold,
        2 => new SKColor(0xD6, 0xDC, 0xF0),
        3 => new SKColor(0xE0, 0x9A, 0x5C),
        _ => self ? Palette.Accent : Palette.PanelHigh,
    };

    /// <summary>A block of equal cells in rows of <paramref name="columns"/>, centred, as tall as its rows.</summary>
    public static Node AvatarGrid(int columns, float spacing = Metrics.Space2)
    {
        var n = new Node("AvatarGrid") { Size = new Vector2(SocialRowWidth - 2 * Metrics.Space5, 0) };
        var grid = n.Add<CellRows>();
        grid.columns = columns;
        grid.spacing = spacing;
        return n;
    }

    /// <summary>
    /// What a rank-up plays over a score: a hidden "+n" template (copied for each toast) and a burst of gold and
    /// gem sparks. The node stays out of its parent's layout.
    /// </summary>
    public static Node RankUpEffects(out Label toastTemplate, out Particles sparks)
    {
        var n = new Node("RankUpEffects") { Size = new Vector2(300, 90) };
        n.Add<LayoutElement>().IgnoreLayout = true;
        var burst = new Node("Sparks", n).Fill();
        sparks = burst.Add<Particles>();
        sparks.Palette = [Palette.Gold, Palette.Gem, Palette.Accent];
        sparks.RaycastTarget = false;
        var toast = Plain("RankUpToast", Metrics.TextHeading, new Vector2(300, 90), Palette.Gold);
        n.AddChild(toast);
        toastTemplate = toast.Get<Label>()!;
        toastTemplate.Outline = Palette.Well;
        toastTemplate.OutlineWidth = 8;
        toast.SetActive(false);
        return n;
    }

    /// <summary>A pop-up wide enough for leaderboard rows.</summary>
    public static Node ListPopup(string titleTerm, params Node[] content)
    {
        var popup = Popup(titleTerm, content);
        var window = popup.Find("Window")!;
        window.Size = new Vector2(SocialRowWidth + 2 * Metrics.Space3, window.Size.Y);
        return popup;
    }

    /// <summary>
    /// A clipped, scrolling box of leaderboard rows, <paramref name="visibleRows"/> rows tall, as wide as a row; its
    /// rows are narrower by the room they climb in (<see cref="ClimbingRows"/>).
    /// </summary>
    public static Node ListBox(int visibleRows, out ScrollView scroll)
    {
        var n = new Node("List") { Size = new Vector2(SocialRowWidth, visibleRows * (SocialRowHeight + Metrics.Space1) + 2 * ClimbRoom) };
        scroll = n.Add<ScrollView>();
        return n;
    }

    /// <summary>
    /// Lines the rows of <paramref name="scroll"/> up from the top, each as wide as the list less <see cref="ClimbRoom"/>
    /// on either side, so that a row climbing over the others, and the rows it jolts, stay inside the list's clip.
    /// </summary>
    public static LayoutGroup ClimbingRows(ScrollView scroll)
    {
        var group = scroll.Content.Add<LayoutGroup>();
        group.Axis = LayoutAxis.Vertical;
        group.Spacing = Metrics.Space1;
        group.Padding = ClimbRoom;
        group.ControlCrossSize = true;
        group.FitContent = true;
        return group;
    }

    public static SKColor RowColor(bool self) => self ? Palette.Mix(Palette.Accent, Palette.Panel, 0.55f) : Palette.Panel;
}

/// <summary>Places its active children in centred rows of equal cells and grows to fit them.</summary>
public sealed class CellRows : Component
{
    public int columns = 5;
    public float spacing;

    protected override void OnLateUpdate() => Arrange();

    public void Arrange()
    {
        var cells = Node.Children.Where(c => c.ActiveSelf).ToList();
        var rows = (cells.Count + columns - 1) / columns;
        var cell = cells.Count == 0 ? Vector2.Zero : cells[0].Size;
        var height = rows == 0 ? 0 : rows * cell.Y + (rows - 1) * spacing;
        if (Node.Size.Y != height) Node.Size = new Vector2(Node.Size.X, height);
        var rtl = GameText.IsRightToLeft;
        for (var i = 0; i < cells.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, cells.Count - row * columns);
            var col = i % columns;
            var rowWidth = inRow * cell.X + (inRow - 1) * spacing;
            var x = -rowWidth / 2 + cell.X / 2 + col * (cell.X + spacing);
            var c = cells[i];
            c.AnchorMin = c.AnchorMax = new Vector2(0.5f, 1);
            c.Pivot = new Vector2(0.5f);
            c.Position = new Vector2(rtl ? -x : x, -(cell.Y / 2 + row * (cell.Y + spacing)));
        }
    }
}
