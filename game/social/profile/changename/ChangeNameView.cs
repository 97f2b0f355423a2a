using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Haptic;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerAssetCustomization.Scripts;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.Utilities;
using Scripts.Analytics;

namespace UI.Scripts;

/// <summary>
/// The pop-up in which the player picks the name and avatar shown on the leaderboards and the public profile. It
/// opens when the leaderboard or the profile asks for it, checks the typed name, saves name and avatar to the
/// backend, and pays a gem reward for the first name that reaches it.
/// </summary>
public partial class ChangeNameView : ViewBase
{
    public const int MaxNameLength = 20;
    public const int MinNameLength = 3;
    const string ProfileUpdatedEvent = "profile_updated";

    InputField inputField = null!;
    Button saveButton = null!;
    Node avatarSelectButtonContainer = null!;
    public PlayerAssetData avatarData = PlayerAssetData.BuiltIn;
    LoadingComponent loadingComponent = null!;
    TermLabel prizeLocalizationParamsManager = null!;
    Node prizeLine = null!;

    string _playerCurrentNameString = "";
    Label _textComponent = null!;
    readonly List<AvatarSelectButton> _avatarSelectButtons = [];
    string? _selectedAvatarKeyUrl;
    Action? _onHide;
    int _amountOfGem;

    public int AmountOfGem => _amountOfGem;
    public IReadOnlyList<AvatarSelectButton> AvatarButtons => _avatarSelectButtons;
    public InputField Input => inputField;

    protected override void OnCreate()
    {
        base.OnCreate();
        canCloseByOverlayClick = true;
        _textComponent = MakeDisplayCopy(inputField);
        InstantHide();
    }

    protected override void OnEnable()
    {
        _textComponent.Node.SetActive(true);
        inputField.textComponent!.Color = inputField.textComponent.Color.WithAlpha(0);
        inputField.onValueChanged += ListenToPlayerInput;
        inputField.onValueChanged += CorrectPersianLetters;
        Listen(saveButton, ChangeProfile);
        LeaderboardView.ShowChangeNameView += ShowChangeName;
        ProfileView.onOpenChangeNameView += ShowChangeName;
    }

    protected override void OnDisable() => Cleanup();

    protected override void OnDestroy() => Cleanup();

    void Cleanup()
    {
        inputField.onValueChanged -= ListenToPlayerInput;
        inputField.onValueChanged -= CorrectPersianLetters;
        saveButton.onClick -= ChangeProfile;
        LeaderboardView.ShowChangeNameView -= ShowChangeName;
        ProfileView.onOpenChangeNameView -= ShowChangeName;
    }

    /// <summary>Opens the pop-up; <paramref name="onHide"/> runs after a save has closed it.</summary>
    public void ShowChangeName(Action? onHide)
    {
        foreach (var b in _avatarSelectButtons)
            if (!b.IsDestroyed) b.Node.Destroy();
        _avatarSelectButtons.Clear();
        _onHide = onHide;
        // A linked Google account offers its own picture too, at once when it is known, else once it has arrived.
        if (GoogleAvatarHelper.PlayerProfilePicture != null) WaitForGoogleAvatar();
        else _ = GoogleAvatarHelper.GetSelfGoogleProfilePicture(WaitForGoogleAvatar);
        CreateAvatarSelectButtons();
        LeaderboardPlayerPrefs.ChangeNameIsShown = true;
        Show();
    }

    void CreateAvatarSelectButtons()
    {
        var profile = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo);
        var photo = profile.photoUrl;
        var fallback = avatarData.DefaultAsset;
        AddAvatarButton(fallback, string.IsNullOrEmpty(photo) || photo == fallback.keyUrl);
        foreach (var asset in avatarData.Assets) AddAvatarButton(asset, photo == asset.keyUrl);
    }

    void WaitForGoogleAvatar()
    {
        if (IsDestroyed || GoogleAvatarHelper.PlayerProfilePicture is not { } picture) return;
        if (_avatarSelectButtons.Any(b => b.AvatarKeyUrl == picture.keyUrl)) return;
        AddAvatarButton(picture, Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo).photoUrl == picture.keyUrl);
    }

    void AddAvatarButton(AssetModel asset, bool selected)
    {
        var button = AvatarSelectButton.Create();
        avatarSelectButtonContainer.AddChild(button.Node);
        _avatarSelectButtons.Add(button);
        button.SetAvatar(asset.keyUrl, asset, OnAvatarSelected, selected);
    }

    void OnAvatarSelected(string keyUrl)
    {
        // The key selected last is kept between openings: the button that an opening makes for it selects itself with
        // that same key, and stays selected.
        if (keyUrl != _selectedAvatarKeyUrl)
            _avatarSelectButtons.FirstOrDefault(b => b.AvatarKeyUrl == _selectedAvatarKeyUrl && b.IsSelected)?.Deselect();
        saveButton.Interactable = keyUrl != Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo).photoUrl;
        _selectedAvatarKeyUrl = keyUrl;
    }

    protected override void BeforeShowAction()
    {
        base.BeforeShowAction();
        HandleTextPrize();
    }

    protected override void OnShow()
    {
        base.OnShow();
        SetDefaultName();
        EnableButton();
    }

    void SetDefaultName()
    {
        var name = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo).name ?? "";
        _playerCurrentNameString = name;
        if (inputField.Text == name) CorrectPersianLetters(name);
        else inputField.Text = name;
    }

    /// <summary>The reward for the first name: (surcharge + free gems) / divider, offered until a name is submitted.</summary>
    void HandleTextPrize()
    {
        _amountOfGem = RewardDivider.FreeGems();
        prizeLocalizationParamsManager.SetParameter("value", GameText.Number(_amountOfGem));
        prizeLine.SetActive(!LeaderboardPlayerPrefs.ChangeNameSubmitted);
    }

    void ListenToPlayerInput(string text)
    {
        saveButton.Interactable = text.Length > 0;
        _playerCurrentNameString = text;
    }

    void CorrectPersianLetters(string text)
    {
        var shown = PersianLetterReplacer.DoesTextContainPersianLetter(text) ? PersianLetterReplacer.ReplaceArabicLetters(text) : text;
        _textComponent.Text = InputField.DisplayForm(shown);
        _textComponent.Align = inputField.textComponent!.Align;
    }

    /// <summary>
    /// Checks a name: 3 to 20 code units, and only letters, digits and inner spaces. A name of nothing but white space
    /// is too short: the service refuses a blank name, so it could never be saved. A failure raises an error whose
    /// message is the player-facing text, in the current language.
    /// </summary>
    public static void ValidateInput(string name)
    {
        if (name.Length > MaxNameLength) throw new ArgumentException(Message("Msg/NameCannotBeLongerThanNCharacters", MaxNameLength));
        if (name.Length < MinNameLength || string.IsNullOrWhiteSpace(name))
            throw new ArgumentException(Message("Msg/NameCannotBeShorterThanNCharacters", MinNameLength));
        foreach (var c in name.Trim().Replace(" ", "", StringComparison.Ordinal))
            if (!char.IsLetter(c) && !char.IsDigit(c)) throw new ArgumentException(Message("Msg/NameCanOnlyContainLettersAndNumbers"));
    }

    static string Message(string term, int? count = null)
    {
        if (!GameText.HasTerm(term)) return "";
        var text = GameText.Get(term).Replace("}0{", "{0}", StringComparison.Ordinal);
        return count is { } n ? string.Format(CultureInfo.InvariantCulture, text, n) : text;
    }

    public void ChangeProfile() => ChangeProfileAsync().Forget("changing the profile");

    async Task ChangeProfileAsync()
    {
        DisableButton();
        try
        {
            ValidateInput(_playerCurrentNameString);
        }
        catch (ArgumentException e)
        {
            WarningManager.Instance?.ShowWarning(e.Message, "", true);
            EnableButton();
            HapticManager.Instance?.PlayFailureHaptic();
            return;
        }

        var profile = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo);
        // An opening in which no avatar was picked keeps the current photo.
        var photo = _selectedAvatarKeyUrl ?? profile.photoUrl;
        var changed = _playerCurrentNameString != profile.name || photo != profile.photoUrl;
        profile.name = _playerCurrentNameString;
        var wasSubmitted = LeaderboardPlayerPrefs.ChangeNameSubmitted;
        profile.photoUrl = photo;
        if (changed) Analytics.SendUserInteractionDesignEvent(ProfileUpdatedEvent);

        bool saved;
        try
        {
            saved = await PlayerInfoHandler.SaveNewProfileRequest(profile);
        }
        catch (Exception e)
        {
            MyDebug.LogWarning(e.Message);
            WarningManager.Instance?.ShowWarning(GameText.Get("Msg/LeaderboardNameSaveWentWrong"), "", true);
            saveButton.Interactable = true;
            EnableButton();
            HapticManager.Instance?.PlayFailureHaptic();
            return;
        }

        if (IsDestroyed) return;
        // The backend refused the save: its warning is showing; the pop-up closes without a reward.
        if (saved) HapticManager.Instance?.PlaySuccessHaptic();
        else HapticManager.Instance?.PlayFailureHaptic();
        if (!wasSubmitted && LeaderboardPlayerPrefs.ChangeNameSubmitted)
            CurrencyManager.Instance?.EarnReward(_amountOfGem, "changeName", "changeNameView", saveButton.Node);
        Hide();
        _onHide?.Invoke();
    }

    void EnableButton()
    {
        saveButton.Interactable = true;
        Tweens.Kill(saveButton);
        Tween.To(() => saveButton.Node.Scale, s => saveButton.Node.Scale = s, Vector2.One, 0.3f).SetEase(Ease.OutBack).SetId(saveButton).SetTarget(this);
        loadingComponent.Node.SetActive(false);
        loadingComponent.StopAnimation(null);
    }

    void DisableButton()
    {
        saveButton.Interactable = false;
        Tweens.Kill(saveButton);
        Tween.To(() => saveButton.Node.Scale, s => saveButton.Node.Scale = s, Vector2.Zero, 0.3f).SetEase(Ease.OutBack).SetId(saveButton).SetTarget(this);
        loadingComponent.Node.SetActive(true);
        loadingComponent.AnimateDots();
    }
}
