using Abilities;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;

/// <summary>
/// The in-game button of one ability: its price in gems (the remote cost plus the surcharge of the run's level) or
/// the free label, and on a tap whether the player can afford it. The board decides what the tap does and charges.
/// The price is read again whenever what it is made of can change (a configuration that arrives, the level, a new
/// grid) and at the tap itself, so that the price shown is always the one the tap charges.
/// </summary>
public partial class AbilityButton : Component
{
    public Button abilityButton = null!;
    public AbilityName abilityName;
    public TermLabel priceText = null!;
    public Node freeText = null!;
    int _price;
    bool wired;

    public AbilityInfo info { get; private set; } = new();

    public int Price => _price;

    public static AbilityButton Create(AbilityName name)
    {
        var button = Ui.AbilitySlot(IconOf(name), out var price, out var free);
        var ability = button.Node.Add<AbilityButton>();
        ability.abilityButton = button;
        ability.abilityName = name;
        ability.priceText = price;
        ability.freeText = free;
        button.Node.Name = name.ToString();
        return ability;
    }

    static string IconOf(AbilityName name) => name switch
    {
        AbilityName.Undo => Icons.Undo,
        AbilityName.Swap => Icons.Swap,
        AbilityName.Smash => Icons.Hammer,
        AbilityName.RocketH => Icons.RocketH,
        AbilityName.RocketV => Icons.RocketV,
        _ => Icons.Hint,
    };

    protected override void OnStart()
    {
        wired = true;
        abilityButton.onClick += OnClick;
        AbilityHandler.onInitializebtns += Initialize;
        PlayerInfoHandler.OnCurrentLevelChanged += UpdatePrice;
        RemoteConfigController.OnDataFill += UpdatePrice;
        UpdatePrice();
        if (abilityName != AbilityName.Undo) return;
        PlayerInfoHandler.OnSnapshotsChange += ToggleUndoButton;
        ToggleUndoButton();
    }

    protected override void OnDestroy()
    {
        if (!wired) return;
        abilityButton.onClick -= OnClick;
        AbilityHandler.onInitializebtns -= Initialize;
        PlayerInfoHandler.OnCurrentLevelChanged -= UpdatePrice;
        RemoteConfigController.OnDataFill -= UpdatePrice;
        PlayerInfoHandler.OnSnapshotsChange -= ToggleUndoButton;
    }

    /// <summary>
    /// Shows the price the board will charge. A cost of nothing is reported, and the button is free only when the
    /// cost with the surcharge is nothing: the board charges the surcharge whatever the cost. The ability being taught
    /// stays free until its lesson ends.
    /// </summary>
    public void Initialize(AbilityInfo abilityInfo)
    {
        if (AbilityHandler.instance?.CurrentOnboardingAbility == abilityName)
        {
            MakePriceFree();
            return;
        }

        if (abilityInfo.cost <= 0) MyDebug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Ability {0} has a non-positive cost: {1}. Setting to free.", abilityInfo.name, abilityInfo.cost));
        if (AbilityCosts.IsFree(AbilityHandler.GetPrice(abilityInfo))) MakePriceFree();
        else SetPrice(abilityInfo);
    }

    /// <summary>Reads the ability's cost afresh and shows its price.</summary>
    public void Initialize() => SelfInitialize();

    public void SetPrice(AbilityInfo abilityInfo)
    {
        freeText.SetActive(false);
        priceText.Node.Parent!.SetActive(true);
        _price = AbilityHandler.GetPrice(abilityInfo);
        priceText.SetParameter("value", NumberFormatting.ConvertToScientificAlphabeticFormat(new HugeNumber(_price), 0, true, true).Trim());
    }

    public void MakePriceFree()
    {
        freeText.SetActive(true);
        priceText.Node.Parent!.SetActive(false);
        _price = 0;
    }

    public void SelfInitialize()
    {
        info = AbilityHandler.GetAbilityInfo(abilityName);
        Initialize(info);
    }

    public void UpdatePrice()
    {
        Initialize();
        if (abilityName == AbilityName.Undo) ToggleUndoButton();
    }

    public void UpdatePrice(long lastLevel, long currentLevel) => UpdatePrice();

    public void ToggleUndoButton() => ToggleUndoButton(PlayerInfoHandler.GetSnapShotCount());

    /// <summary>Undo needs a board to go back to and gems for it; unlimited gems do not count here.</summary>
    public void ToggleUndoButton(int snapshotsCount) =>
        abilityButton.Interactable = snapshotsCount > 1 && PlayerInfoHandler.GetBalance() >= _price;

    public void OnClick()
    {
        UpdatePrice();
        var canAfford = PlayerInfoHandler.GetBalance() >= _price || PlayerInfoHandler.IsUnlimitGem();
        RaiseAbilityButtonClicked(abilityName, canAfford);
    }
}
