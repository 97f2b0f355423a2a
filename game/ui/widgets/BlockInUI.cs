/*
 * Draws a block tile from a few fields (fill, label, label colour and the face flags) and lays
 * child nodes over it for the crown, corner badges, selection frame and cost. SetLevel fills the
 * fields from the level, the look methods then change them, and Repaint leads to Draw, which only
 * reads them. The child nodes are made once by EnsureBuilt, which the methods needing them call
 * first. Give the node its size before that, since the parts are measured from it, and set the
 * level before the look, since setting a level replaces the label colour.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using SkiaSharp;

/// <summary>
/// The interface tile of one block level, outside the board: the merge preview, the progress strip, the milestone
/// pop-ups and the starting level picker show levels with it. It keeps no game state: callers give it the level and
/// the look (normal, locked, eliminated, crowned) and, for a picker tile, a gem cost and a selection.
/// </summary>
public partial class BlockInUI : Graphic
{
    const float ReferenceWidth = 188;

    long level = 1;
    /// <summary>
    /// Matches the starting level: 2 to the power 1.
    /// </summary>
    string label = "2";
    int cost;
    bool isSelected;
    /// <summary>
    /// In Draw, disableShown wins over backgroundShown; with both false only the label is drawn.
    /// </summary>
    bool backgroundShown = true, disableShown;
    /// <summary>
    /// Multiplies the opacity of the grey face only; ShowEliminateMode animates it from 0 back to
    /// the value it finds.
    /// </summary>
    float disableAlpha = 1;
    SKColor labelColor = Palette.Text;

    Node crown = null!, badge = null!, lockBadge = null!, selectedFrame = null!, costRow = null!;
    TermLabel costText = null!;

    public Button? selectButton { get; private set; }
    public Feedback highestBlockFeedback = null!;
    public Feedback selectBlockFeedback = null!;
    public Feedback deselectBlockFeedback = null!;
    public BlockVisualData blockVisualDataSimple = BlockVisualData.Default;
    public BlockVisualData blockVisualData = BlockVisualData.Default;
    public float maxFontSize = 90;
    public Vector2 referenceSize = new(ReferenceWidth);
    public float FontSize { get; private set; } = 90;

    /// <summary>Raised with the tile's level and cost when it becomes selected.</summary>
    public event Action<long, int>? onSelected;

    /// <summary>
    /// The pointer passes through a plain tile; MakeSelectable turns this back on.
    /// </summary>
    public BlockInUI() => RaycastTarget = false;

    public long Level => level;

    /// <summary>Builds a tile of the given side, optionally selectable by a tap.</summary>
    public static BlockInUI Create(float side = 180, bool selectable = false)
    {
        // The size is set before the component is added because EnsureBuilt, run from OnCreate,
        // reads it.
        var n = new Node("Tile") { Size = new Vector2(side) };
        var tile = n.Add<BlockInUI>();
        if (selectable) tile.MakeSelectable();
        return tile;
    }

    protected override void OnCreate() => EnsureBuilt();

    bool built;

    // A tile can be given its level before its scene is live; its parts are made on first need.
    void EnsureBuilt()
    {
        if (built) return;
        built = true;
        crown = new Node("Crown", Node);
        // Pivot 0.3 at the top edge leaves 30% of the crown's height overlapping the tile: on a
        // 180 tile the crown is 68.4 high and dips about 20.5.
        crown.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0.3f));
        crown.Size = Node.Size * new Vector2(0.5f, 0.38f);
        var crownImage = crown.Add<Image>();
        crownImage.Picture = Icons.Picture(Icons.Crown);
        crownImage.Color = Palette.Gold;
        crownImage.RaycastTarget = false;
        MakeCrownInvisible();

        badge = CornerBadge("Eliminated", Icons.Close, Palette.Danger);
        badge.SetActive(false);
        lockBadge = CornerBadge("Locked", Icons.Lock, Palette.PanelLow);
        lockBadge.SetActive(false);

        selectedFrame = new Node("Selected", Node).Fill(-14);
        var frame = selectedFrame.Add<Image>();
        frame.Color = SKColors.Transparent;
        frame.BorderWidth = 10;
        frame.BorderColor = Palette.Accent;
        frame.CornerRadius = Node.Size.X * 0.26f;
        frame.RaycastTarget = false;
        selectedFrame.SetActive(false);

        costRow = Ui.GemAmount(Metrics.TextSmall, out costText);
        costRow.Name = "Cost";
        Node.AddChild(costRow);
        // The row's top edge is held to the tile's bottom edge, so the cost hangs below the tile.
        costRow.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        costRow.Position = new Vector2(0, -Metrics.Space1);
        costRow.SetActive(false);

        highestBlockFeedback = Node.Add<Feedback>();
        highestBlockFeedback.AddStep(0, 0.5f, t =>
        {
            MakeCrownVisible();
            // Rises to 1.15 over the first 60%, then settles linearly to 1; at t = 0.8 the scale
            // is 1.15 - 0.15 * 0.5 = 1.075. Both branches give 1.15 at t = 0.6, so there is no
            // jump.
            var s = t < 0.6f ? Eases.Evaluate(Ease.OutBack, t / 0.6f) * 1.15f : 1.15f - 0.15f * ((t - 0.6f) / 0.4f);
            crown.Scale = new Vector2(s);
        });
        selectBlockFeedback = Node.Add<Feedback>();
        // Half a sine wave: 1 at the start, 1.1 midway and 1 again at the end.
        selectBlockFeedback.AddStep(0, 0.25f, t => Node.Scale = new Vector2(1 + 0.1f * MathF.Sin(t * MathF.PI)));
        deselectBlockFeedback = Node.Add<Feedback>();
        deselectBlockFeedback.AddStep(0, 0.15f, _ => Node.Scale = Vector2.One);
    }

    // A small round mark on the tile's upper corner, on the reading side's far end.
    Node CornerBadge(string name, string icon, SKColor color)
    {
        var side = Node.Size.X * 0.4f;
        var n = new Node(name, Node) { Size = new Vector2(side) };
        // The reading direction is read once, when the badge is built.
        n.Anchor(new Vector2(GameText.IsRightToLeft ? 0.1f : 0.9f, 0.9f), new Vector2(0.5f));
        var disc = n.Add<Image>();
        disc.Color = color;
        disc.CornerRadius = side / 2;
        disc.BorderWidth = 5;
        disc.BorderColor = SKColors.White;
        disc.RaycastTarget = false;
        var mark = Ui.IconNode(icon, side * 0.6f);
        n.AddChild(mark);
        return n;
    }

    /// <summary>Lets a tap select the tile.</summary>
    public void MakeSelectable()
    {
        if (selectButton != null) return;
        RaycastTarget = true;
        selectButton = Node.Add<Button>();
        // An active tile has already had its OnEnable, without a button to subscribe to, so the
        // handler is added here; an inactive one gets it from OnEnable.
        if (IsActiveAndEnabled) selectButton.onClick += SelectTheBlock;
    }

    protected override void OnEnable()
    {
        if (selectButton != null)
        {
            // Removing first keeps a single subscription, so one tap selects once; removing an
            // absent handler does nothing.
            selectButton.onClick -= SelectTheBlock;
            selectButton.onClick += SelectTheBlock;
        }
    }

    protected override void OnDisable()
    {
        if (selectButton != null) selectButton.onClick -= SelectTheBlock;
    }

    // ----- level and colour -----

    public void SetLevel(long newLevel)
    {
        // Level 10 hands 1024 to the formatter. The repaint comes from SetColorByLevel, so the
        // label must be set before that call.
        EnsureBuilt();
        SetFontSizeBaseOnBlockSize();
        label = NumberFormatting.BlockNumberFormat(HugeNumber.Pow2(newLevel));
        SetColorByLevel(newLevel);
    }

    /// <summary>
    /// Scales by the laid-out width against the reference: 180 wide gives 90 * 180 / 188, about
    /// 86.2.
    /// </summary>
    public void SetFontSizeBaseOnBlockSize() => FontSize = maxFontSize * (Node.RectSize.X / referenceSize.X * 100) / 100;

    /// <summary>
    /// Leaves the label text alone. Models are indexed from 0, so level 1 takes model 0. The stored
    /// level is also what onSelected reports and what picks the spark colours.
    /// </summary>
    public void SetColorByLevel(long newLevel)
    {
        EnsureBuilt();
        level = newLevel;
        SelectBlockVisualData();
        var model = blockVisualData.GetBlockVisualModel((int)(newLevel - 1));
        fill = model.Sprite.Color;
        labelColor = model.textColor;
        Repaint();
    }

    SKColor fill = Palette.Blocks[0];

    /// <summary>
    /// Runs on every SetColorByLevel, so a different set must go into blockVisualDataSimple; one
    /// put straight into blockVisualData is overwritten.
    /// </summary>
    public void SelectBlockVisualData() => blockVisualData = blockVisualDataSimple;

    // ----- looks -----

    /// <summary>No disabled face, no eliminated badge, no crown. The background keeps its state.</summary>
    public void SetNormal()
    {
        EnsureBuilt();
        disableShown = false;
        badge.SetActive(false);
        lockBadge.SetActive(false);
        MakeCrownInvisible();
        Repaint();
    }

    /// <summary>The grey face of a level not reached yet.</summary>
    public void SetLock()
    {
        EnsureBuilt();
        disableShown = true;
        backgroundShown = false;
        badge.SetActive(false);
        lockBadge.SetActive(true);
        labelColor = Palette.Text;
        MakeCrownInvisible();
        Repaint();
    }

    /// <summary>
    /// The flag decides only the badge; the grey face is shown for either value, and SetNormal
    /// takes it off.
    /// </summary>
    public void SetEliminated(bool isEliminated)
    {
        EnsureBuilt();
        badge.SetActive(isEliminated);
        lockBadge.SetActive(false);
        disableShown = true;
        backgroundShown = false;
        labelColor = Palette.Text;
        Repaint();
    }

    /// <summary>Fades to the eliminated look: the grey face first, then the badge drops in.</summary>
    public void ShowEliminateMode(float duration, float delay)
    {
        EnsureBuilt();
        var target = disableAlpha;
        disableShown = true;
        backgroundShown = false;
        labelColor = Palette.Text;
        lockBadge.SetActive(false);
        badge.SetActive(true);
        badge.Alpha = 0;
        var step = duration / 3;
        disableAlpha = 0;
        Repaint();
        var s = Tween.Sequence().SetTarget(this).SetUpdate(true);
        s.AppendInterval(delay);
        s.Append(Tween.Value(0, target, step, a => { disableAlpha = a; Repaint(); }).SetEase(Ease.Linear));
        // Read before the second delay is appended, so the badge starts shrinking as the face
        // finishes fading. With duration 0.9 and delay 0.2, the face fades from 0.2 to 0.5, the
        // badge scales from 0.5 to 0.8 and turns opaque from 0.7 to 0.8.
        var badgeStart = s.Duration;
        s.AppendInterval(delay);
        s.Append(Tween.To(() => badge.Alpha, a => badge.Alpha = a, 1, 0.1f));
        s.Insert(badgeStart, Tween.To(() => badge.Scale, v => badge.Scale = v, Vector2.One, step).From(new Vector2(2)).SetEase(Ease.OutBack));
    }

    public void SetCrown(bool isCrown)
    {
        EnsureBuilt();
        // The crown is shown by the feedback's own step, which also sets its scale.
        if (!isCrown) MakeCrownInvisible();
        else highestBlockFeedback?.Play();
    }

    public void MakeCrownVisible()
    {
        EnsureBuilt();
        crown.Alpha = 1;
    }

    public void MakeCrownInvisible()
    {
        // Before the build there is no crown to hide, and the build itself starts with it hidden.
        if (crown != null) crown.Alpha = 0;
    }

    public bool IsSelected
    {
        get => isSelected;
        set
        {
            EnsureBuilt();
            if (value)
            {
                // Raised before the flag is set, so a handler may deselect every tile, this one
                // included, and this one still ends up selected. Setting true again raises it
                // again.
                onSelected?.Invoke(level, cost);
                isSelected = true;
                selectBlockFeedback?.Play();
            }
            else
            {
                isSelected = false;
                deselectBlockFeedback?.Play();
            }

            selectedFrame.SetActive(isSelected);
        }
    }

    public int Cost
    {
        get => cost;
        set
        {
            // A negative cost throws before anything changes; zero hides the row.
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureBuilt();
            cost = value;
            costRow.SetActive(value != 0);
            costText.SetText(GameText.Number(value));
        }
    }

    public void SelectTheBlock() => IsSelected = true;

    public void InstantHide() => Node.SetActive(false);

    public void InstantShow() => Node.SetActive(true);

    public void Hide() { }

    /// <summary>The level's merge sparks, thrown from the tile and gone after a second.</summary>
    public void CreateParticle()
    {
        EnsureBuilt();
        var model = blockVisualData.GetBlockVisualModel((int)(level - 1));
        var n = new Node("Sparks", Node) { SortingOrder = 900 };
        var p = n.Add<Particles>();
        p.Lifetime = 0.5f;
        p.Speed = 700;
        p.Palette = model.mergeParticle;
        p.Burst(16);
        // The burst lives 0.5 seconds, so its node outlasts it before being destroyed.
        Invoke(n.Destroy, 1);
    }

    /// <summary>
    /// Parts already built keep their measured sizes, and FontSize stays until it is next computed.
    /// </summary>
    public void SetSize(int width, int height) => Node.Size = new Vector2(width, height);

    /// <summary>True while the grey face is shown (locked or eliminated).</summary>
    public bool IsDisabledLook => disableShown;

    public override void Draw(SKCanvas canvas, in DrawContext ctx)
    {
        // The tile stays square and centred: a 200 by 180 area gives a side of 180 starting 10 in
        // from the left.
        var side = MathF.Min(ctx.Width, ctx.Height);
        var r = SKRect.Create((ctx.Width - side) / 2, (ctx.Height - side) / 2, side, side);
        if (backgroundShown && !disableShown) BlockArt.DrawKept(canvas, r, ctx.PixelsPerUnit, fill, label, 0, ctx.Alpha, 1, labelColor);
        else if (disableShown) BlockArt.DrawKept(canvas, r, ctx.PixelsPerUnit, Palette.Disabled, label, 0, ctx.Alpha * disableAlpha, 1, labelColor);
        else BlockArt.Draw(canvas, r, SKColors.Transparent, label, 0, 0, ctx.Alpha, labelColor);
    }

    internal string LabelText => label;
}
