using System.Numerics;
using Engine;
using Engine.Audio;
using Glintrow.UI;
using Ottervale.SoundManager;
using Quillmoor.Analytics;
using Quillmoor.Haptic;
using SkiaSharp;

/// <summary>
/// Celebrates long chains: a compliment word that pops up over the board and floats away for chains of seven or
/// more, and a combo bubble with the chain's length over the merged block for chains of five or more. A new one cuts
/// the running one off.
/// </summary>
public sealed class ComplimentManager : Component
{
    /// <summary>The compliment words, as localisation terms.</summary>
    public static readonly IReadOnlyList<string> Compliments =
        ["Amazing", "Exceptional", "Glorious", "Unbelievable", "Fabulous", "Celestial", "Marvellous", "Outstanding"];

    /// <summary>The combo bubble's term; it carries the parameter "combo".</summary>
    public const string ComboTerm = "Board/Combo";

    public Label? complimentText;
    public TermLabel? complimentLocalize;
    public Image? complimentBg;
    public Label? comboText;
    public TermLabel? comboParam;
    public Image? comboBg;
    public AudioClip? audioClip = SoundSynth.Compliment;
    public int blockCountToShowComboText = 5;
    public int blockCountToShowCompliment = 7;
    public Sequence? complimentSequence;
    public Sequence? comboSequence;
    Node? parentRect;
    // What each sequence was built for: a long chain is celebrated on most moves, so a sequence is built once and
    // replayed, and built anew only when what it moves or how far changes (another board size).
    (Node Bubble, Node Text, float Distance) complimentBuiltFor, comboBuiltFor;

    protected override void OnCreate()
    {
        if (complimentBg is null) BuildCompliment();
        if (comboBg is null) BuildCombo();
    }

    protected override void OnEnable()
    {
        complimentBg?.Node.SetActive(false);
        comboBg?.Node.SetActive(false);
        parentRect = complimentText?.Node.Parent?.Parent;
        Unsubscribe();
        GameMaster.onBlockCreated += ShowCompliment;
        GameMaster.onBlockCreated += ShowCombo;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    void Unsubscribe()
    {
        GameMaster.onBlockCreated -= ShowCompliment;
        GameMaster.onBlockCreated -= ShowCombo;
    }

    /// <summary>A compliment for a chain of <paramref name="blocksCount"/> blocks; the level and block are not used.</summary>
    public void ShowCompliment(long level, BlockController? blockController, int blocksCount)
    {
        if (blocksCount < blockCountToShowCompliment || complimentBg is null || complimentText is null) return;
        complimentLocalize?.Term = Compliments[Rng.Range(0, Compliments.Count)];
        complimentSequence?.Kill();
        var bg = complimentBg.Node;
        var text = complimentText.Node;
        try
        {
            HapticManager.Instance?.PlayMediumHaptic();
            var height = (parentRect ?? bg.Parent ?? bg).RectSize.Y;
            bg.Position = new Vector2(bg.Position.X, 0);
            bg.Scale = Vector2.Zero;
            text.Alpha = 1;
            bg.Alpha = 1;
            bg.SetActive(true);
            if (complimentSequence != null && complimentBuiltFor == (bg, text, height)) complimentSequence.Replay();
            else
            {
                complimentSequence = ComplimentSequence(bg, text, height);
                complimentBuiltFor = (bg, text, height);
            }
        }
        catch (Exception e)
        {
            Abandon(complimentSequence, text, bg, e);
        }
    }

    /// <summary>The combo bubble over the merged block for a chain of <paramref name="blocksCount"/> blocks.</summary>
    public void ShowCombo(long level, BlockController? blockController, int blocksCount)
    {
        if (blocksCount < blockCountToShowComboText || comboBg is null || comboText is null || !blockController.Exists()) return;
        comboParam?.SetParameter("combo", blocksCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        comboSequence?.Kill();
        var bg = comboBg.Node;
        var text = comboText.Node;
        try
        {
            bg.WorldPosition = blockController!.Node.WorldPosition;
            text.Alpha = 0;
            bg.Alpha = 0;
            bg.SetActive(true);
            var drop = -0.6f * blockController.Node.RectSize.Y;
            if (comboSequence != null && comboBuiltFor == (bg, text, drop)) comboSequence.Replay();
            else
            {
                comboSequence = ComboSequence(bg, text, drop);
                comboBuiltFor = (bg, text, drop);
            }
        }
        catch (Exception e)
        {
            Abandon(comboSequence, text, bg, e);
        }
    }

    /// <summary>The compliment rises from the bottom of a board <paramref name="height"/> high, swells, waits and floats away.</summary>
    Sequence ComplimentSequence(Node bg, Node text, float height)
    {
        var s = Tween.Sequence().SetTarget(this);
        s.AppendInterval(0.53);
        s.AppendCallback(() => PlayOnce(audioClip));
        s.Append(MoveY(bg, 0.7f * height, 0.5f).SetEase(Ease.OutQuad));
        s.Join(ScaleTo(bg, 1.2f, 0.5f).SetEase(Ease.OutBack));
        s.Append(ScaleTo(bg, 1.5f, 0.17f).SetEase(Ease.OutQuad));
        s.Append(ScaleTo(bg, 1f, 0.3f).SetEase(Ease.OutBack));
        s.AppendInterval(0.7);
        s.Append(MoveY(bg, 0.5f * height, 0.2f).SetEase(Ease.OutQuad));
        s.Append(MoveY(bg, height, 0.4f).SetEase(Ease.InQuad));
        s.Join(FadeTo(text, 0, 0.4f));
        s.Join(FadeTo(bg, 0, 0.4f));
        s.AppendCallback(() => bg.SetActive(false));
        return s;
    }

    /// <summary>The combo bubble drops <paramref name="drop"/> from where it is shown while it fades in, then fades out.</summary>
    Sequence ComboSequence(Node bg, Node text, float drop)
    {
        var s = Tween.Sequence().SetTarget(this);
        s.Append(Tween.To(() => bg.Position, p => bg.Position = p, new Vector2(0, drop), 0.4f).SetRelative().SetEase(Ease.OutQuad));
        s.Join(FadeTo(text, 1, 0.4f));
        s.Join(FadeTo(bg, 1, 0.4f));
        s.Append(FadeTo(text, 0, 0.13f));
        s.Join(FadeTo(bg, 0, 0.13f));
        s.AppendCallback(() => bg.SetActive(false));
        return s;
    }

    static void Abandon(Sequence? sequence, Node text, Node bg, Exception e)
    {
        sequence?.Kill();
        text.Alpha = 0;
        bg.Alpha = 0;
        bg.SetActive(false);
        MyDebug.LogException(e);
    }

    static Tween MoveY(Node n, float y, float d) => Tween.To(() => n.Position.Y, v => n.Position = new Vector2(n.Position.X, v), y, d);

    static Tween ScaleTo(Node n, float s, float d) => Tween.To(() => n.Scale, v => n.Scale = v, new Vector2(s), d);

    static Tween FadeTo(Node n, float a, float d) => Tween.To(() => n.Alpha, v => n.Alpha = v, a, d).SetEase(Ease.Linear);

    static void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) SoundManager.Instance?.PlayClipOnce(clip);
    }

    // ----- the look, when the scene gives none -----

    /// <summary>A warm pill rising from the bottom of this node, which spans the board.</summary>
    void BuildCompliment()
    {
        var bg = Bubble("Compliment", new Vector2(640, 156), Palette.Gold, Palette.Accent, new Vector2(0.5f, 0));
        var text = Ui.Text(Compliments[0], Metrics.TextTitle, new Vector2(600, 120), Palette.TextDark);
        bg.AddChild(text);
        text.Anchor(new Vector2(0.5f));
        complimentBg = bg.Get<Image>();
        complimentText = text.Get<Label>();
        complimentLocalize = text.Get<TermLabel>();
    }

    /// <summary>A small gem-coloured badge that drops from the merged block.</summary>
    void BuildCombo()
    {
        var bg = Bubble("Combo", new Vector2(300, 96), Palette.Gem, Palette.GemDeep, new Vector2(0.5f));
        var text = Ui.Text(ComboTerm, Metrics.TextBody, new Vector2(280, 72), Palette.TextDark);
        bg.AddChild(text);
        text.Anchor(new Vector2(0.5f));
        comboBg = bg.Get<Image>();
        comboText = text.Get<Label>();
        comboParam = text.Get<TermLabel>();
    }

    Node Bubble(string name, Vector2 size, SKColor top, SKColor bottom, Vector2 anchor)
    {
        var n = new Node(name, Node) { Size = size, SortingOrder = UI.Scripts.ScreenLayers.BoardEffects };
        n.Anchor(anchor, new Vector2(0.5f));
        var image = n.Add<Image>();
        image.Color = top;
        image.GradientBottom = bottom;
        image.CornerRadius = size.Y / 2;
        image.BorderWidth = 5;
        image.BorderColor = SKColors.White.WithAlpha(200);
        image.ShadowBlur = 30;
        image.ShadowColor = Palette.Shadow;
        image.ShadowOffset = new SKPoint(0, 14);
        image.RaycastTarget = false;
        n.SetActive(false);
        return n;
    }
}
