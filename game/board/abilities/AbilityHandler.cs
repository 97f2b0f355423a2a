using Abilities;
using Components;
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Services;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.Utilities;
using Scripts.Analytics;

/// <summary>
/// Turns a press on an ability button into the ability's start, prices every ability (remote base cost plus the level
/// surcharge), charges the gems once the board has used it, reports the use, and relays the start and end of an
/// ability lesson. The board effects belong to <see cref="GameMaster"/>, the hint line to <see cref="HintController"/>.
/// </summary>
/// <remarks>
/// Ability handling is a switch: on while the component is enabled and after every created block, off from the start
/// of a merge. Presses and cancel are also ignored while the board is busy with a swap, smash, rocket or elimination,
/// so that no merge can overlap an ability's gravity pass and no undo can land mid-flight.
/// </remarks>
public partial class AbilityHandler : Component
{
    public const string UseAbilityReason = "useAbility";
    public const string NotEnoughGemEvent = "notEnoughGem";
    public const string UseAbilityEventPrefix = "useAbility_";
    public const string AbilityUsedEvent = "ability_used";

    /// <summary>Attribution event token for a press without enough gems; a setting of the build.</summary>
    public static string NotEnoughGemsAttributionToken { get; set; } = "nogem1";

    /// <summary>Attribution event token for a paid ability use; a setting of the build.</summary>
    public static string AbilityUsedAttributionToken { get; set; } = "abuse1";

    static AbilityHandler? _instance;

    public static AbilityHandler? instance => _instance.Alive();

    /// <summary>The rocket flown over a row or column by the board's rocket effect.</summary>
    public Image? rocketImage;

    /// <summary>The hammer swung by the board's smash effect.</summary>
    public Image? hammerImage;

    /// <summary>One entry per ability with its name and icon; the costs here are not used.</summary>
    public List<AbilityInfo> abilityInfos = Enum.GetValues<AbilityName>()
        .Where(static n => n != AbilityName.None)
        .Select(static n => new AbilityInfo { name = n })
        .ToList();

    AbilityName _currentOnboardingAbilityName = AbilityName.None;
    bool _handling;

    /// <summary>The price of the hint confirmed last, charged when its chain is found; null once charged, or when free.</summary>
    int? _hintPrice;

    public static event Action<List<BlockController>, AbilityName>? onSamashAbilityOnBoarding;
    public static event Action<List<BlockController>, AbilityName>? onSwapAbilityOnBoarding;
    public static event Action<List<BlockController>, AbilityName>? onHintAbilityOnBoarding;
    public static event Action<AbilityInfo>? onOnboardingStarted;
    public static event Action<AbilityInfo>? onOnboardingFinished;

    /// <summary>The ability being taught, or None.</summary>
    public AbilityName CurrentOnboardingAbility => _currentOnboardingAbilityName;

    /// <summary>Whether presses, cancel and uses are handled now.</summary>
    public bool IsHandlingAbilities => _handling;

    protected override void OnCreate()
    {
        if (instance != null && instance != this)
        {
            Node.Destroy();
            return;
        }

        _instance = this;
        rocketImage ??= AbilityArt.CreateRocket(Node);
        hammerImage ??= AbilityArt.CreateHammer(Node);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnEnable()
    {
        SwitchHandling(true);
        AbilityOnboardingHandler.OnSwapAbilityOnboarding += SwapOnboarding;
        AbilityOnboardingHandler.OnSmashAbilityOnboarding += SmashOnboarding;
        AbilityOnboardingHandler.OnHintAbilityOnboarding += HintOnboarding;
        AbilityOnboardingVisualHandler.OnOnboardindFinished += AbilityOnboardingFinished;
        GameMaster.onMergeStart += OnMergeStart;
        GameMaster.onBlockCreated += OnBlockCreated;
        HintController.onHintFound += ChargeHint;
    }

    protected override void OnDisable()
    {
        AbilityOnboardingHandler.OnSwapAbilityOnboarding -= SwapOnboarding;
        AbilityOnboardingHandler.OnSmashAbilityOnboarding -= SmashOnboarding;
        AbilityOnboardingHandler.OnHintAbilityOnboarding -= HintOnboarding;
        AbilityOnboardingVisualHandler.OnOnboardindFinished -= AbilityOnboardingFinished;
        GameMaster.onMergeStart -= OnMergeStart;
        GameMaster.onBlockCreated -= OnBlockCreated;
        HintController.onHintFound -= ChargeHint;
        SwitchHandling(false);
    }

    void OnMergeStart(HugeNumber value) => SwitchHandling(false);

    void OnBlockCreated(long level, BlockController block, int count) => SwitchHandling(true);

    void SwitchHandling(bool on)
    {
        if (_handling == on) return;
        _handling = on;
        if (on)
        {
            AbilityButton.onAbilityButtonClicked += HandleAbility;
            AbilityCancelButton.onAbilityCanceled += OnClickCancel;
            GameMaster.onAbilityUsed += HandleAbilityCurrency;
        }
        else
        {
            AbilityButton.onAbilityButtonClicked -= HandleAbility;
            AbilityCancelButton.onAbilityCanceled -= OnClickCancel;
            GameMaster.onAbilityUsed -= HandleAbilityCurrency;
        }
    }

    // ----- prices -----

    /// <summary>
    /// The ability's entry of <see cref="abilityInfos"/> (a copy) with its base cost from the remote economy, read at
    /// the ability's number; an entry the remote list lacks costs its default.
    /// </summary>
    public static AbilityInfo GetAbilityInfo(AbilityName name)
    {
        var scene = instance?.abilityInfos.FirstOrDefault(i => i.name == name);
        return new AbilityInfo { name = name, icon = scene?.icon, cost = BaseCost(name) };
    }

    static int BaseCost(AbilityName name)
    {
        var remote = EconomyPlayerPrefs.CurrentInstance.abilitiesCosts;
        var index = (int)name;
        var entry = remote is not null && index >= 0 && index < remote.Length ? remote[index] : null;
        var fallback = AbilityCosts.BaseCost(null, name);
        if (entry is null) return fallback;
        return CheckedCost(entry.cost, fallback, name.ToString());
    }

    /// <summary>A configured cost, or the built-in one, logged, when it is below zero.</summary>
    public static int CheckedCost(int cost, int fallback, string what)
    {
        var checkedCost = AbilityCosts.OrDefault(cost, fallback);
        if (checkedCost != cost)
            MyDebug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "The configured cost of {0} is {1}; the built-in {2} is used.", what, cost, fallback));
        return checkedCost;
    }

    /// <summary>What the double-block offer costs now: its configured base cost plus the surcharge.</summary>
    public static int DoubleBlockPrice() => AbilityCosts.Price(
        CheckedCost(EconomyPlayerPrefs.CurrentInstance.doubleBlockBaseCost, AbilityCosts.DefaultDoubleBlockCost, "the double block"), CalculateSurcharge());

    public static int CalculateSurcharge() =>
        AbilityCosts.CalculateSurcharge(PlayerInfoHandler.GetCurrentLevel(), EconomyPlayerPrefs.CurrentInstance.ignoreSurcharges);

    /// <summary>What the ability costs now: base cost plus surcharge.</summary>
    public static int GetPrice(AbilityName name) => GetPrice(GetAbilityInfo(name));

    /// <summary>What an ability of this entry costs now: its base cost plus surcharge.</summary>
    public static int GetPrice(AbilityInfo info) => AbilityCosts.Price(info.cost, CalculateSurcharge());

    public static bool HasEnoughGems(AbilityName name) =>
        AbilityCosts.CanAfford(PlayerInfoHandler.GetBalance(), GetPrice(name), PlayerInfoHandler.IsUnlimitGem());

    /// <summary>Lets every ability button read its price again; the board calls it when it builds a grid.</summary>
    public static void InitializeAbilityBtns() => onInitializebtns?.Invoke();

    // ----- presses -----

    public void HandleAbility(AbilityName name, bool canAfford)
    {
        if (GameMaster.IsBoardBusy) return;
        if (name == _currentOnboardingAbilityName)
        {
            if (name == AbilityName.Hint) OnClickConfirmHint();
            else DoAbility(name);
            return;
        }

        if (!canAfford)
        {
            Analytics.SendUserInteractionDesignEvent(NotEnoughGemEvent);
            AdTraceHelper.TrackCustomToken(NotEnoughGemsAttributionToken);
            onInsufficienGem?.Invoke();
            return;
        }

        DoAbility(name);
    }

    static void DoAbility(AbilityName name)
    {
        switch (name)
        {
            case AbilityName.Undo: onUndo?.Invoke(); break;
            case AbilityName.Swap: onSwapEnabled?.Invoke(); break;
            case AbilityName.Smash: onSmashEnabled?.Invoke(); break;
            case AbilityName.RocketH: onRocketEnabled?.Invoke(false); break;
            case AbilityName.RocketV: onRocketEnabled?.Invoke(true); break;
            case AbilityName.Hint: onHint?.Invoke(); break;
        }
    }

    public void OnClickCancel()
    {
        if (GameMaster.IsBoardBusy) return;
        onAbilityCanceled?.Invoke();
    }

    // ----- payment -----

    /// <summary>Charges a board ability once the board has carried it out; the taught use is free and unreported.</summary>
    public void HandleAbilityCurrency(AbilityName name)
    {
        if (name == _currentOnboardingAbilityName) return;
        PlayerInfoHandler.SpendCurrency(GetPrice(name), UseAbilityReason, name.ToString(), () => OnAbilityUsed(name));
    }

    /// <summary>
    /// Pays for the undo and returns to the board before the last move. With fewer than two stored boards there is
    /// nothing to return to: nothing is charged and nothing changes.
    /// </summary>
    public void OnClickConfirmUndo()
    {
        if (PlayerInfoHandler.GetSnapShotCount() < 2 || GameMaster.IsBoardBusy) return;
        PlayerInfoHandler.SpendCurrency(GetPrice(AbilityName.Undo), UseAbilityReason, nameof(AbilityName.Undo), () =>
        {
            Undo();
            OnAbilityUsed(AbilityName.Undo);
        });
    }

    static void Undo() => onUndoConfirmed?.Invoke(PlayerInfoHandler.RewindToPreviousSnapshot());

    /// <summary>
    /// Asks for a hint, which is charged at its price now once its chain has been found (<see cref="ChargeHint"/>): a
    /// board given up while the search runs (a restart, a game over, a quit) pays for nothing. Like a press, it counts
    /// only while abilities are handled and the board is still: the guide's own button can be tapped mid-merge, or
    /// while the last hint is still being found, and then does nothing.
    /// </summary>
    public void OnClickConfirmHint()
    {
        if (!_handling || GameMaster.IsBoardBusy) return;
        _hintPrice = null;
        if (_currentOnboardingAbilityName == AbilityName.Hint)
        {
            onHintUsed?.Invoke();
            return;
        }

        var price = GetPrice(AbilityName.Hint);
        if (!HasEnoughGems(AbilityName.Hint))
        {
            // The warning of too few gems, and nothing changes.
            PlayerInfoHandler.SpendCurrency(price, UseAbilityReason, nameof(AbilityName.Hint));
            return;
        }

        _hintPrice = price;
        onHintUsed?.Invoke();
    }

    /// <summary>Charges the hint whose chain has just been found, before its line is drawn; a free hint costs nothing.</summary>
    void ChargeHint()
    {
        if (_hintPrice is not { } price) return;
        _hintPrice = null;
        PlayerInfoHandler.SpendCurrency(price, UseAbilityReason, nameof(AbilityName.Hint), () => OnAbilityUsed(AbilityName.Hint));
    }

    /// <summary>The use report, sent after every paid use (also while unlimited gems make it free of deduction).</summary>
    static void OnAbilityUsed(AbilityName name)
    {
        Analytics.SendUserInteractionDesignEvent(UseAbilityEventPrefix + name);
        var fields = new Dictionary<string, object?>
        {
            ["abilityName"] = name.ToString(),
            ["cost"] = GetAbilityInfo(name).cost,
            ["surcharge"] = CalculateSurcharge(),
        };
        Analytics.SendUserInteractionDesignEvent(AbilityUsedEvent, fields);
        AdTraceHelper.TrackCustomToken(AbilityUsedAttributionToken, fields);
    }

    // ----- lessons -----

    public void SwapOnboarding(BlockController? first, BlockController? second)
    {
        if (!first.Exists() || !second.Exists()) return;
        StartOnboarding(AbilityName.Swap, [first!, second!], onSwapAbilityOnBoarding);
    }

    public void SmashOnboarding(BlockController blockToSmash, List<BlockController> sameBlocks) =>
        StartOnboarding(AbilityName.Smash, [blockToSmash, .. sameBlocks], onSamashAbilityOnBoarding);

    public void HintOnboarding(List<BlockController> blocks) =>
        StartOnboarding(AbilityName.Hint, blocks, onHintAbilityOnBoarding);

    void StartOnboarding(AbilityName name, List<BlockController> blocks, Action<List<BlockController>, AbilityName>? lesson)
    {
        _currentOnboardingAbilityName = name;
        // The lesson's shade dims the board; the hammer and rockets it teaches swing over it.
        Node.SortingOrder = UI.Scripts.ScreenLayers.LessonEffects;
        lesson?.Invoke(blocks, name);
        onOnboardingStarted?.Invoke(GetAbilityInfo(name));
    }

    /// <summary>A lesson ended, finished or cancelled: it counts as shown and the ability is charged again.</summary>
    public void AbilityOnboardingFinished(AbilityName name)
    {
        AbilityOnboardingHandler.HandleOnboardingCompleted(name);
        _currentOnboardingAbilityName = AbilityName.None;
        Node.SortingOrder = UI.Scripts.ScreenLayers.AbilityEffects;
        onOnboardingFinished?.Invoke(GetAbilityInfo(name));
    }
}
