using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Ottervale.InGameCurrency.Scripts.Models;
using Quillmoor.Analytics;
using Quillmoor.Friend;
using Quillmoor.Haptic;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;

namespace UI.Scripts;

public enum DeckType { None = 0, Home = 1, Shop = 2, Leaderboard = 3, Map = 4, Profile = 5 }

/// <summary>A screen that is one of the menu's tabs.</summary>
public interface IHomeTab
{
    void AnimateRightToLeft();
    void AnimateLeftToRight();
    void PlayEffect();
    void ShowTab();
    void HideTab();
}

/// <summary>One tab of the menu: its type, its screen (none for a tab that is not built yet) and its button.</summary>
public sealed class DeckButtonModel
{
    public DeckType deckType;
    public ViewBase? view;
    public DeckButton Button = null!;
}

/// <summary>
/// The row of tab buttons at the foot of the menu. It switches the visible tab when a button is tapped or when
/// other code opens a tab's screen, and slides the highlight behind the chosen button. The first model is the
/// rightmost button.
/// </summary>
public sealed class HomeDeck : Component
{
    public readonly List<DeckButtonModel> deckButtons = [];
    public Node highlightImage = null!;
    DeckButtonModel? _currentDeckButton;
    bool _switching;

    public static event Action<DeckType>? onDeckButtonClicked;

    public DeckType Current => _currentDeckButton?.deckType ?? DeckType.None;

    protected override void OnEnable()
    {
        foreach (var m in deckButtons) m.Button.onButtonClicked += OnDeckButtonClicked;
        ViewBase.OnViewShow += AViewOpened;
        CurrencyDisplay.onCurrencyButtonClicked += OpenShop;
        LeaderboardButton.onLeaderboardButtonClicked += OpenLeaderboard;
        ProfileButton.onProfileButtonClicked += OpenProfile;
        DefaultNamespace.PlayerRankupHandler.OnRankUpReady += HandleLeaderboardBadge;
        PlayerInfoHandler.OnPlayerInfoUpdate += HandleProfileBadge;
        FriendHandler.OnNewFriendAddedWithPrize += HandleProfileBadge;
        FriendHandler.OnNewFriendAdded += HandleProfileBadge;
        FriendsListPlayerPrefs.OnNewFriendStateChanged += HandleProfileBadge;
    }

    protected override void OnDisable()
    {
        foreach (var m in deckButtons) m.Button.onButtonClicked -= OnDeckButtonClicked;
        ViewBase.OnViewShow -= AViewOpened;
        CurrencyDisplay.onCurrencyButtonClicked -= OpenShop;
        LeaderboardButton.onLeaderboardButtonClicked -= OpenLeaderboard;
        ProfileButton.onProfileButtonClicked -= OpenProfile;
        DefaultNamespace.PlayerRankupHandler.OnRankUpReady -= HandleLeaderboardBadge;
        PlayerInfoHandler.OnPlayerInfoUpdate -= HandleProfileBadge;
        FriendHandler.OnNewFriendAddedWithPrize -= HandleProfileBadge;
        FriendHandler.OnNewFriendAdded -= HandleProfileBadge;
        FriendsListPlayerPrefs.OnNewFriendStateChanged -= HandleProfileBadge;
    }

    protected override void OnStart()
    {
        foreach (var m in deckButtons) m.Button.Node.Parent?.Get<LayoutGroup>()?.Rebuild();
        OnDeckButtonClicked(DeckType.Home);
        GetProperButton(DeckType.Home)?.Button.ShowActiveState();
        DefaultNamespace.PlayerRankupHandler.Instance?.CheckForRankup();
        HandleProfileBadge();
    }

    public void OnDeckButtonClicked(DeckType type)
    {
        MyDebug.Verbose("DeckButtonClicked: " + type);
        if (_currentDeckButton != null && _currentDeckButton.deckType == type) return;
        FocusOnDeckType(type);
        ShowProperView(type);
        onDeckButtonClicked?.Invoke(type);
    }

    public void OpenShop() => OnDeckButtonClicked(DeckType.Shop);

    public void OpenLeaderboard() => OnDeckButtonClicked(DeckType.Leaderboard);

    public void OpenProfile() => OnDeckButtonClicked(DeckType.Profile);

    /// <summary>
    /// Follows a tab's screen opened by other code (an offer's button opening the shop, say): the highlight moves to
    /// its button, and the tab shown until then goes, so that two tabs never stand over each other.
    /// </summary>
    public void AViewOpened(ViewBase screen)
    {
        var model = deckButtons.FirstOrDefault(m => m.view != null && m.view.GetType() == screen.GetType());
        if (model == null) return;
        var old = _switching || model == _currentDeckButton ? null : GetProperView(_currentDeckButton?.view);
        if (old != null)
        {
            if (IsRightToLeft(model.deckType)) old.AnimateLeftToRight();
            else old.AnimateRightToLeft();
        }

        FocusOnDeckType(model.deckType);
        _currentDeckButton = model;
        old?.HideTab();
    }

    public void FocusOnDeckType(DeckType type)
    {
        if (type == DeckType.None || type == _currentDeckButton?.deckType) return;
        HandleHighlight(type);
        HideAllOtherDecks(type);
    }

    public void HandleHighlight(DeckType type)
    {
        var model = GetProperButton(type);
        if (model == null) return;
        var target = model.Button.Node;
        Tweens.Kill(highlightImage);
        Tween.To(() => highlightImage.Position, p => highlightImage.Position = p, new Vector2(target.Position.X, highlightImage.Position.Y), 0.2f)
            .SetEase(Ease.InExpo).SetId(highlightImage);
        Tween.To(() => highlightImage.Size, s => highlightImage.Size = s, new Vector2(target.RectSize.X + 40, highlightImage.Size.Y), 0.2f)
            .SetEase(Ease.InExpo).SetId(highlightImage);
    }

    public void HideAllOtherDecks(DeckType type)
    {
        foreach (var m in deckButtons)
            if (m.deckType != type) m.Button.HandleOnGoingAnimation();
    }

    /// <summary>Shows the tab's screen and hides the old one, both moving the same way. A tab not built yet shows nothing.</summary>
    public void ShowProperView(DeckType type)
    {
        var model = GetProperButton(type);
        if (model == null || model.Button.IsSelected && _currentDeckButton == model) return;
        var next = GetProperView(model.view);
        var old = GetProperView(_currentDeckButton?.view);
        var first = _currentDeckButton == null;
        if (IsRightToLeft(type))
        {
            next?.AnimateLeftToRight();
            old?.AnimateLeftToRight();
        }
        else
        {
            next?.AnimateRightToLeft();
            old?.AnimateRightToLeft();
        }

        _switching = true;
        try { next?.ShowTab(); }
        finally { _switching = false; }
        next?.PlayEffect();
        old?.HideTab();

        // The first tab of the menu is simply there when the menu appears.
        if (first) model.view?.View?.InstantShow();
        _currentDeckButton = model;
    }

    /// <summary>A climb on the leaderboard marks its tab until the tab is tapped.</summary>
    public void HandleLeaderboardBadge(int diffRank)
    {
        if (diffRank > 0) GetProperButton(DeckType.Leaderboard)?.Button.ShowBadge();
    }

    /// <summary>
    /// Once the tutorial is behind the player, the profile tab is marked while the name has not been chosen or a new
    /// friend has not been seen.
    /// </summary>
    public void HandleProfileBadge()
    {
        if (!PlayerInfoHandler.GetTutorialPassingState() || GetProperButton(DeckType.Profile)?.Button is not { } profile) return;
        if (!LeaderboardPlayerPrefs.ChangeNameSubmitted || FriendsListPlayerPrefs.HasNewFriend) profile.ShowBadge();
        else profile.HideBadge();
    }

    void HandleProfileBadge(UserInfo friend) => HandleProfileBadge();

    public DeckButtonModel? GetProperButton(DeckType type) => deckButtons.FirstOrDefault(m => m.deckType == type);

    public static IHomeTab? GetProperView(ViewBase? screen) => screen as IHomeTab;

    public bool IsRightToLeft(DeckType type)
    {
        var next = deckButtons.FindIndex(m => m.deckType == type);
        var current = _currentDeckButton == null ? -1 : deckButtons.IndexOf(_currentDeckButton);
        return next > current;
    }
}

/// <summary>One tab button: a plain look, a raised look while chosen, and a badge for news.</summary>
public sealed class DeckButton : Component
{
    public Button button = null!;
    public Node activeState = null!;
    public Node inactiveState = null!;
    public Node? badgeActive;
    public float animationYOffset = 26;
    public DeckType deckType { get; set; }
    string sequenceId = "";
    string badgeId = "";
    Vector2? badgeRest;

    public bool IsSelected { get; private set; }

    public event Action<DeckType>? onButtonClicked;

    public static DeckButton Create(DeckType type, string icon, string term)
    {
        var b = Ui.IconButton(icon, ButtonStyle.Quiet, 150);
        b.Node.Name = type.ToString();
        // A tab has its own haptic and its own bounce when chosen.
        b.Node.Get<global::UI.Scripts.ButtonFeedback>()?.Destroy();
        var label = Ui.Text(term, Metrics.TextSmall, new Vector2(190, Ui.LineHeight(Metrics.TextSmall)), Palette.TextSoft);
        b.Node.AddChild(label);
        label.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        label.Position = new Vector2(0, 2);
        var badge = Ui.Badge();
        b.Node.AddChild(badge);
        Ui.PinInReading(badge, new Vector2(0.85f, 0.85f));
        var d = b.Node.Add<DeckButton>();
        d.button = b;
        d.deckType = type;
        d.activeState = b.Node.Find("Face")!;
        d.inactiveState = label;
        d.badgeActive = badge;
        return d;
    }

    protected override void OnCreate()
    {
        sequenceId = Node.Name + "_animation";
        badgeId = Node.Name + "_badge_animation";
    }

    protected override void OnEnable()
    {
        button.onClick += OnClick;
        HideBadge();
    }

    protected override void OnDisable() => button.onClick -= OnClick;

    void OnClick()
    {
        HapticManager.Instance?.PlaySoftHaptic();
        onButtonClicked?.Invoke(deckType);
        ShowActiveState();
        if (deckType == DeckType.Leaderboard) HideBadge();
    }

    public void ShowActiveState()
    {
        Tweens.Kill(sequenceId);
        IsSelected = true;
        inactiveState.Get<Label>()!.Color = Palette.Gold;
        Tween.Sequence().SetId(sequenceId)
            .Append(Tween.To(() => Node.Scale, s => Node.Scale = s, new Vector2(1.05f), 0.5f).SetEase(Ease.OutBounce))
            .Join(Tween.To(() => activeState.Position, p => activeState.Position = p, new Vector2(0, animationYOffset), 0.5f).SetEase(Ease.OutBounce));
    }

    public void HideActiveState() => HandleOnGoingAnimation();

    public void HandleOnGoingAnimation()
    {
        Tweens.Kill(sequenceId);
        IsSelected = false;
        inactiveState.Get<Label>()!.Color = Palette.TextSoft;
        Tween.Sequence().SetId(sequenceId)
            .Append(Tween.To(() => Node.Scale, s => Node.Scale = s, Vector2.One, 0.5f).SetEase(Ease.OutBounce))
            .Join(Tween.To(() => activeState.Position, p => activeState.Position = p, new Vector2(0, 6), 0.5f).SetEase(Ease.OutBounce));
    }

    /// <summary>
    /// Pops the badge in with a little hop from where it rests; its animation is this button's own, so badges of
    /// other buttons are left alone.
    /// </summary>
    public void ShowBadge()
    {
        if (badgeActive == null) return;
        var badge = badgeActive;
        badgeRest ??= badge.Position;
        Ui.PopBadge(badge, badgeRest.Value, badgeId);
    }

    public void HideBadge() => badgeActive?.SetActive(false);
}
