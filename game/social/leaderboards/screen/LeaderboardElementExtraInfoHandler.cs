using System.Globalization;
using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Haptic;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.PlayerInfo;

namespace UI.Scripts;

/// <summary>
/// The player card of a leaderboard row: a tap unfolds the other player's highest block, merges and longest streak,
/// read once from their public profile. At most one card of the list is open. A late answer for a player the row no
/// longer shows is dropped.
/// </summary>
public sealed class LeaderboardElementExtraInfoHandler : Component
{
    public const float ClosedHeight = 150;
    public const float OpenHeight = 330;

    Button button = null!;
    Node card = null!;
    Node loading = null!;
    TermLabel errorText = null!;
    BlockInUI highestBlock = null!;
    Label mergeCount = null!;
    Label streakCount = null!;
    Profile? _profile;
    bool _isCardFetchedAndDoesNotExists;
    bool _isExtraInfoShown;
    string _id = "";

    public static event Action<string>? onShow;

    protected override void OnCreate()
    {
        button = Node.Add<Button>();
        card = new Node("Card", Node) { Size = new Vector2(Ui.SocialRowWidth - 80, 170) };
        card.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        card.Position = new Vector2(0, 10);
        highestBlock = Ui.Tile(130);
        var merges = Ui.Plain("Merges", Metrics.TextBody, new Vector2(240, 60), Palette.Gold);
        mergeCount = merges.Get<Label>()!;
        var streak = Ui.Plain("Streak", Metrics.TextBody, new Vector2(240, 60), Palette.Gold);
        streakCount = streak.Get<Label>()!;
        var content = Ui.Row(highestBlock.Node,
            Ui.Stack(merges, Ui.Text("Profile/Merged", Metrics.TextSmall, new Vector2(260, 46), Palette.TextSoft)),
            Ui.Stack(streak, Ui.Text("Profile/Streaks", Metrics.TextSmall, new Vector2(260, 46), Palette.TextSoft)));
        content.Name = "Values";
        card.AddChild(content);
        loading = Ui.Dots();
        card.AddChild(loading);
        var error = Ui.Text("Msg/FetchFailed", Metrics.TextSmall, new Vector2(860, 60), Palette.TextSoft);
        errorText = error.Get<TermLabel>()!;
        card.AddChild(error);
        InstantCollapseExtraInfo();
    }

    protected override void OnEnable()
    {
        button.onClick += OnClickButton;
        onShow += CollapseSelfOnShowAnotherOne;
    }

    protected override void OnDisable()
    {
        button.onClick -= OnClickButton;
        onShow -= CollapseSelfOnShowAnotherOne;
        InstantCollapseExtraInfo();
    }

    public void Init(string id)
    {
        if (id != _id) _profile = null;
        _id = id;
        _isCardFetchedAndDoesNotExists = false;
        InstantCollapseExtraInfo();
    }

    public void EnableButton() => button.Interactable = true;

    public void DisableButton() => button.Interactable = false;

    void CollapseSelfOnShowAnotherOne(string id)
    {
        if (_isExtraInfoShown && id != _id) InstantCollapseExtraInfo();
    }

    void OnClickButton()
    {
        HapticManager.instance?.PlayLightHaptic();
        if (_isExtraInfoShown)
        {
            InstantCollapseExtraInfo();
            return;
        }

        _ = TryGetExtraInfo();
        onShow?.Invoke(_id);
    }

    async Task TryGetExtraInfo()
    {
        _isExtraInfoShown = true;
        SetHeight(OpenHeight);
        card.SetActive(true);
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
        mergeCount.Text = Math.Max(0, profile.GetBlocksMergeCount()).ToString(CultureInfo.InvariantCulture);
        streakCount.Text = Math.Max(0, profile.GetLongestStreak()).ToString(CultureInfo.InvariantCulture);
        Show(values: true, dots: false, error: false);
    }

    void Show(bool values, bool dots, bool error)
    {
        card.Find("Values")?.SetActive(values);
        loading.SetActive(dots);
        errorText.Node.SetActive(error);
    }

    public void InstantCollapseExtraInfo()
    {
        _isExtraInfoShown = false;
        SetHeight(ClosedHeight);
        card.SetActive(false);
    }

    void SetHeight(float height)
    {
        Node.Size = new Vector2(Node.Size.X, height);
        Node.Parent?.Get<LayoutGroup>()?.Rebuild();
    }
}
