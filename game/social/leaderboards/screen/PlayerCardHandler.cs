using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Haptic;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;

namespace UI.Scripts;

/// <summary>
/// The player card of a row: a tap unfolds another player's public profile (highest block, merges and longest
/// streak, and on a friend's card also rank and best score), read from the backend. At most one card of a kind is
/// open. A player known to have no public profile is not asked again; a late answer for a player the row no longer
/// shows is dropped.
/// </summary>
public abstract class PlayerCardHandler : Component
{
    public const float ClosedHeight = Ui.SocialRowHeight;

    Button button = null!;
    Node card = null!;
    Node values = null!;
    LoadingComponent loading = null!;
    TermLabel errorText = null!;
    BlockInUI highestBlock = null!;
    Label mergeCount = null!;
    Label streakCount = null!;
    Label? rankText;
    Label? scoreText;
    Profile? _profile;
    bool _isCardFetchedAndDoesNotExists;
    bool _isExtraInfoShown;
    bool _interactable = true;
    string _id = "";
    readonly object extendId = new(), collapseId = new(), showId = new();

    /// <summary>How tall the row grows while its card is open.</summary>
    protected abstract float OpenHeight { get; }

    /// <summary>How long each value of the card takes to pop in or out.</summary>
    protected virtual float PopSeconds => 0.3f;

    /// <summary>Whether the card also shows the player's rank and best score.</summary>
    protected virtual bool ShowsRankAndScore => false;

    /// <summary>Whether a new <see cref="Init"/> keeps the profile the card has already read.</summary>
    protected virtual bool KeepsProfile => false;

    /// <summary>Each kind of card has its own "a card opened" event, so that a leaderboard card and a friend's card do not close each other.</summary>
    protected abstract void Announce(string id);

    protected abstract void Listen(Action<string> onOtherOpened, bool listen);

    /// <summary>Runs when the card opens and when it closes.</summary>
    protected virtual void OnOpenChanged(bool open) { }

    public bool IsOpen => _isExtraInfoShown;
    public string PlayerId => _id;

    protected override void OnCreate()
    {
        button = Node.Add<Button>();
        card = new Node("Card", Node) { Size = new Vector2(Ui.SocialRowWidth - 80, OpenHeight - ClosedHeight) };
        card.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        card.Position = new Vector2(0, 10);
        // A panel of its own under the row, so that the unfolded values do not float between two rows.
        var panel = card.Add<Image>();
        panel.Color = Palette.PanelLow;
        panel.CornerRadius = 32;
        panel.RaycastTarget = false;
        highestBlock = Ui.Tile(ShowsRankAndScore ? 110 : 130);
        // Four values and the tile share the friend's card: each value keeps to its own column, inside the card.
        var width = ShowsRankAndScore ? 168 : 260;
        var stats = new List<Node> { highestBlock.Node, Stat("Profile/Merged", width, out mergeCount), Stat("Profile/Streaks", width, out streakCount) };
        if (ShowsRankAndScore)
        {
            stats.Add(Stat("Profile/Rank", width, out var rank));
            stats.Add(Stat("Profile/BestScore", width, out var score));
            rankText = rank;
            scoreText = score;
        }

        values = Ui.Row([.. stats]);
        values.Name = "Values";
        card.AddChild(values);
        loading = LoadingComponent.Create();
        card.AddChild(loading.Node);
        var error = Ui.Text("Msg/FetchFailed", Metrics.TextSmall, new Vector2(860, 60), Palette.TextSoft);
        errorText = error.Get<TermLabel>()!;
        card.AddChild(error);
        button.Interactable = _interactable;
        InstantCollapseExtraInfo();
    }

    static Node Stat(string term, float width, out Label value)
    {
        var v = Ui.Plain("Value", Metrics.TextBody, new Vector2(width, 60), Palette.Gold);
        value = v.Get<Label>()!;
        // A name longer than its column ("Merged blocks") takes a second line instead of running into its neighbour.
        var name = Ui.Text(term, Metrics.TextSmall, new Vector2(width, Label.HeightOfLines(Metrics.TextSmall, Engine.Text.FontWeight.Bold, 1.2f, 2)), Palette.TextSoft);
        var label = name.Get<Label>()!;
        label.Wrap = true;
        label.VerticalAlign = TextAlign.Start;
        return Ui.Stack(v, name);
    }

    protected override void OnEnable()
    {
        button.onClick += OnClickButton;
        Listen(CollapseSelfOnShowAnotherOne, true);
    }

    protected override void OnDisable() => Cleanup();

    protected override void OnDestroy() => Cleanup();

    void Cleanup()
    {
        if (button == null) return;
        button.onClick -= OnClickButton;
        Listen(CollapseSelfOnShowAnotherOne, false);
        InstantCollapseExtraInfo();
    }

    /// <summary>Gives the card its player; it closes, and forgets a profile it read for another player.</summary>
    public void Init(string id)
    {
        if (!KeepsProfile || id != _id) _profile = null;
        _id = id;
        _isCardFetchedAndDoesNotExists = false;
        InstantCollapseExtraInfo();
    }

    // A row may be filled before it is first shown, when its card is not built yet: the card takes the state then.
    public void EnableButton() => SetInteractable(true);

    public void DisableButton() => SetInteractable(false);

    void SetInteractable(bool on)
    {
        _interactable = on;
        if (button != null) button.Interactable = on;
    }

    void CollapseSelfOnShowAnotherOne(string id)
    {
        if (_isExtraInfoShown && id != _id) CollapseExtraInfo();
    }

    void OnClickButton()
    {
        HapticManager.instance?.PlayLightHaptic();
        if (_isExtraInfoShown)
        {
            CollapseExtraInfo();
            return;
        }

        _ = TryGetExtraInfo();
        Announce(_id);
    }

    async Task TryGetExtraInfo()
    {
        Extend();
        Show(values: false, dots: false, error: false);
        if (_profile != null)
        {
            SetData(_profile);
            return;
        }

        if (_isCardFetchedAndDoesNotExists)
        {
            Show(values: false, dots: false, error: true);
            return;
        }

        Show(values: false, dots: true, error: false);
        var asked = _id;
        try
        {
            var profile = await Profile.GetAPlayerProfile(asked);
            if (IsDestroyed || asked != _id) return;
            _profile = profile;
            if (_isExtraInfoShown) SetData(profile);
        }
        catch (KelpNotFoundException e)
        {
            if (IsDestroyed || asked != _id) return;
            MyDebug.Verbose(e.Message);
            _isCardFetchedAndDoesNotExists = true;
            errorText.Term = "Profile/UserNotFoundError";
            if (_isExtraInfoShown) Show(values: false, dots: false, error: true);
        }
        catch (KelpException e)
        {
            if (IsDestroyed || asked != _id) return;
            MyDebug.Verbose(e.Message);
            errorText.Term = "Msg/FetchFailed";
            if (_isExtraInfoShown) Show(values: false, dots: false, error: true);
        }
    }

    void SetData(Profile profile)
    {
        highestBlock.SetLevel((int)Math.Clamp(profile.TopLevel, 1, 200));
        highestBlock.SetNormal();
        mergeCount.Text = Count(profile.GetBlocksMergeCount());
        streakCount.Text = Count(profile.GetLongestStreak());
        if (rankText != null) rankText.Text = Count(profile.rank);
        if (scoreText != null) scoreText.Text = GameText.Figures(NumberFormatting.ToScientificFormat(profile.TopScore < HugeNumber.Zero ? HugeNumber.Zero : profile.TopScore));
        Show(values: true, dots: false, error: false);
        ShowExtraInfo();
    }

    /// <summary>The row grows to the card's height, then the card fades in; it counts as open from the start.</summary>
    void Extend()
    {
        _isExtraInfoShown = true;
        Tweens.Kill(collapseId);
        Tweens.Kill(showId);
        Tweens.Kill(extendId);
        card.SetActive(true);
        OnOpenChanged(true);
        Tween.Sequence().SetId(extendId)
            .Append(HeightTo(OpenHeight))
            .Append(Tween.To(() => card.Alpha, a => card.Alpha = a, 1, 0.2f));
    }

    // The values pop in one after another.
    void ShowExtraInfo()
    {
        Tweens.Kill(showId);
        var s = Tween.Sequence().SetId(showId);
        var elements = values.Children;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            e.SetActive(true);
            e.Scale = Vector2.Zero;
            s.Insert(i * 0.1, Tween.To(() => e.Scale, v => e.Scale = v, Vector2.One, PopSeconds).SetEase(Ease.OutBack));
        }
    }

    /// <summary>The values pop out and the card fades, then the row shrinks back; it counts as closed from the start.</summary>
    public void CollapseExtraInfo()
    {
        _isExtraInfoShown = false;
        if (card == null) return;
        OnOpenChanged(false);
        errorText.Node.SetActive(false);
        loading.Node.SetActive(false);
        Tweens.Kill(showId);
        Tweens.Kill(extendId);
        Tweens.Kill(collapseId);
        var s = Tween.Sequence().SetId(collapseId);
        var elements = values.Children;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Scale.LengthSquared() < 1e-10f) continue;
            s.Insert(i * 0.1, Tween.To(() => e.Scale, v => e.Scale = v, Vector2.Zero, PopSeconds).SetEase(Ease.InBack));
        }

        s.Insert(0, Tween.To(() => card.Alpha, a => card.Alpha = a, 0, 0.07f));
        s.Append(HeightTo(ClosedHeight));
        s.AppendCallback(InstantCollapseExtraInfo);
    }

    // The list around the row follows its height at every step.
    Tween HeightTo(float height) =>
        Tween.To(() => Node.Size.Y, SetHeight, height, 0.5f).SetEase(Ease.OutBack);

    static string Count(int n) => GameText.Figures(GameText.Number(Math.Max(0, n)));

    void Show(bool values, bool dots, bool error)
    {
        this.values.SetActive(values);
        if (dots) loading.AnimateDots();
        else if (loading.IsAnimating) loading.StopAnimation(null);
        else loading.Node.SetActive(false);
        errorText.Node.SetActive(error);
    }

    public void InstantCollapseExtraInfo()
    {
        _isExtraInfoShown = false;
        if (card == null) return;
        Tweens.Kill(extendId);
        Tweens.Kill(collapseId);
        Tweens.Kill(showId);
        SetHeight(ClosedHeight);
        card.Alpha = 0;
        foreach (var e in values.Children) e.Scale = Vector2.Zero;
        card.SetActive(false);
        OnOpenChanged(false);
    }

    void SetHeight(float height)
    {
        Node.Size = new Vector2(Node.Size.X, height);
        Node.Parent?.Get<LayoutGroup>()?.Rebuild();
    }
}
