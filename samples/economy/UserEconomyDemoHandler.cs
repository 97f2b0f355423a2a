/*
 * Drives the economy demo from start-up to each change of a balance. OnStart subscribes to the
 * Economy events and starts the service; success unlocks the action buttons and builds the rows,
 * while failure unlocks only the retry button. A press of an action button runs ActAsync, which
 * checks the input, locks the buttons and awaits DoButtonAction, whose last step rebuilds the rows
 * from EconomyPlayerPrefs. The rows are also the lookup for the drop-down options and for the type
 * of the chosen identifier.
 */
using System.Globalization;
using Engine;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Economy.Models;

namespace Quillmoor.Kelp.Economy.Demo;

/// <summary>
/// Starts the economy, lists the player's stored currency and item balances, and sets, increases or decreases the
/// balance chosen in the drop-down by an amount typed by hand.
/// </summary>
public sealed class UserEconomyDemoHandler : Component
{
    public const string InvalidAmount = "Invalid amount input, must be a non-negative integer";

    public Label? statusTitleText;
    /// <summary>
    /// Makes a row under the given container; while this or a container is null, the matching list
    /// stays empty.
    /// </summary>
    public Func<Node, DemoEconomyItem>? DemoEconomyItemTemplate;
    public Node? DemoInventoryItemContainer;
    public Node? DemoVirtualCurrencyContainer;
    public Button? RetryInitButton;
    public Button? SetButton, IncreaseButton, DecreaseButton;
    public InputField? amountInput;
    public Dropdown? EconomyItemToChangeDropdown;

    /// <summary>
    /// These lists are more than display: GetSelectedItemType finds an identifier's type by the
    /// list that holds its row, so currencies and items must not be mixed.
    /// </summary>
    readonly List<DemoEconomyItem> demoInventoryItems = [];
    readonly List<DemoEconomyItem> demoVirtualCurrencies = [];

    public IReadOnlyList<DemoEconomyItem> InventoryRows => demoInventoryItems;
    public IReadOnlyList<DemoEconomyItem> CurrencyRows => demoVirtualCurrencies;

    public string StatusText => statusTitleText.Exists() ? statusTitleText!.Text : "";

    void SetStatus(string text)
    {
        if (statusTitleText.Exists()) statusTitleText!.Text = text;
    }

    protected override void OnStart()
    {
        SetStatus("Initializing Economy...");
        // Subscribing comes before the start, so an outcome raised during Initialize is not
        // missed.
        Economy.OnEconomyInitialized += OnEconomyInitializationSuccess;
        Economy.OnEconomyInitializationFailed += OnEconomyInitializationFailed;
        if (RetryInitButton != null)
        {
            // Retry stays locked until a failure is reported, which keeps it from starting a
            // second initialization beside the first.
            RetryInitButton.Interactable = false;
            RetryInitButton.onClick += OnRetryInitButtonClick;
        }
        SetButtonsInteractable(false);
        // An economy that is already up is not started again; the success handler is called
        // directly to unlock the buttons and fill the lists.
        if (Economy.Ready) OnEconomyInitializationSuccess();
        else Economy.Initialize();
        if (SetButton != null) SetButton.onClick += OnSetButtonClick;
        if (IncreaseButton != null) IncreaseButton.onClick += OnIncreaseButtonClick;
        if (DecreaseButton != null) DecreaseButton.onClick += OnDecreaseButtonClick;
    }

    protected override void OnDestroy()
    {
        // The Economy events outlive this component, so handlers left on them would keep it
        // referenced and run after its end.
        Economy.OnEconomyInitialized -= OnEconomyInitializationSuccess;
        Economy.OnEconomyInitializationFailed -= OnEconomyInitializationFailed;
    }

    public void SetButtonsInteractable(bool on)
    {
        foreach (var b in new[] { SetButton, IncreaseButton, DecreaseButton })
            if (b.Exists()) b!.Interactable = on;
    }

    public void OnEconomyInitializationSuccess()
    {
        if (IsDestroyed) return;
        SetStatus("Economy Ready");
        if (RetryInitButton.Exists()) RetryInitButton!.Interactable = false;
        SetButtonsInteractable(true);
        InitializeEconomyItems();
    }

    public void OnEconomyInitializationFailed(KelpException exception)
    {
        if (IsDestroyed) return;
        SetStatus("Economy Initialization Failed: " + exception.Message);
        if (RetryInitButton.Exists()) RetryInitButton!.Interactable = true;
        // With the actions locked, retrying is the way on from a failed start.
        SetButtonsInteractable(false);
    }

    public void OnRetryInitButtonClick()
    {
        SetStatus("Retrying Economy Initialization...");
        if (RetryInitButton.Exists()) RetryInitButton!.Interactable = false;
        Economy.Initialize();
    }

    public void InitializeEconomyItems()
    {
        // A null identifier becomes an empty string, so later comparisons and the drop-down need
        // no null check.
        Rebuild(demoVirtualCurrencies, DemoVirtualCurrencyContainer, EconomyPlayerPrefs.VirtualCurrencies.Select(c => (c.Identifier ?? "", c.Balance)));
        Rebuild(demoInventoryItems, DemoInventoryItemContainer, EconomyPlayerPrefs.InventoryItems.Select(i => (i.Identifier ?? "", i.Balance)));
        // Items come before currencies: items "sword" and "bow" with currency "gold" give the
        // options sword, bow, gold.
        var options = demoInventoryItems.Select(r => r.Identifier).Concat(demoVirtualCurrencies.Select(r => r.Identifier)).ToList();
        // A changed balance usually leaves the identifiers as they were, and returning here then
        // keeps the player's choice. If the identifiers or their order differ, the options are
        // replaced and the choice goes back to the first.
        if (EconomyItemToChangeDropdown is not { } dropdown || dropdown.options.SequenceEqual(options)) return;
        dropdown.options.Clear();
        dropdown.options.AddRange(options);
        dropdown.SetValueWithoutNotify(0);
        dropdown.RefreshShownValue();
    }

    /// <summary>
    /// Destroys the old rows before making new ones, one per entry in the order given. The list is
    /// emptied even when there is no template or container, so it never holds destroyed rows
    /// afterwards.
    /// </summary>
    void Rebuild(List<DemoEconomyItem> rows, Node? container, IEnumerable<(string id, int balance)> entries)
    {
        foreach (var row in rows)
            if (row.Exists()) row.Node.Destroy();
        rows.Clear();
        if (DemoEconomyItemTemplate == null || container == null) return;
        foreach (var (id, balance) in entries)
        {
            var row = DemoEconomyItemTemplate(container);
            row.Setup(id, balance);
            rows.Add(row);
        }
    }

    /// <summary>
    /// Accepts digits with an optional sign: "12", "+12" and "0" pass. "-1" parses but fails the
    /// range test, while an empty text, "1.5", " 12" and 2147483648, one above the largest int, do
    /// not parse.
    /// </summary>
    public bool ValidateAmountInput() =>
        int.TryParse(amountInput.Exists() ? amountInput!.Text : "", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount) && amount >= 0;

    /// <summary>
    /// Items are searched first, so an identifier present in both lists counts as an inventory
    /// item. Null means that no row carries it.
    /// </summary>
    public string? GetSelectedItemType(string identifier)
    {
        if (demoInventoryItems.Any(r => r.Identifier == identifier)) return "InventoryItem";
        if (demoVirtualCurrencies.Any(r => r.Identifier == identifier)) return "VirtualCurrency";
        return null;
    }

    /// <summary>
    /// The task is discarded in these three handlers; ActAsync itself turns a failed call into
    /// status text.
    /// </summary>
    public void OnSetButtonClick() => _ = ActAsync("Set", (id, amount) => "Setting " + id + " to " + amount + "...", id => id + " updated successfully!");

    public void OnIncreaseButtonClick() => _ = ActAsync("Increase", (id, amount) => "Increasing " + id + " by " + amount + "...", id => id + " increased successfully!");

    public void OnDecreaseButtonClick() => _ = ActAsync("Decrease", (id, amount) => "Decreasing " + id + " by " + amount + "...", id => id + " decreased successfully!");

    /// <summary>
    /// Runs one action and tells its story on the status line. Increase with "gold" and "5" shows
    /// "Increasing gold by 5...", then "gold increased successfully!" or the error.
    /// </summary>
    async Task ActAsync(string action, Func<string, string, string> progress, Func<string, string> success)
    {
        var dropdown = EconomyItemToChangeDropdown;
        // With no balances stored there is nothing to choose, and nothing is sent.
        var identifier = dropdown != null && dropdown.Value < dropdown.options.Count ? dropdown.options[dropdown.Value] : "";
        var amountText = amountInput.Exists() ? amountInput!.Text : "";
        if (!ValidateAmountInput())
        {
            SetStatus(InvalidAmount);
            return;
        }
        // The amount is checked before the type, so a bad amount is the error shown when both are
        // wrong. With no rows the type is null and the action ends here.
        if (GetSelectedItemType(identifier) is not { } itemType)
        {
            SetStatus("Selected item type not found");
            return;
        }
        // Locked until the call ends, so a second press cannot start an overlapping change.
        SetButtonsInteractable(false);
        SetStatus(progress(identifier, amountText));
        try
        {
            await DoButtonAction(identifier, itemType, action, amountText);
            SetStatus(success(identifier));
        }
        catch (EconomyException e)
        {
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Economy Error: {0} (Code: {1})", e.Message, e.EconomyErrorCode));
        }
        catch (KelpException e)
        {
            SetStatus(string.Format(CultureInfo.InvariantCulture, "Kelp Error: {0} (Code: {1})", e.Message, e.ErrorCode));
        }
        catch (Exception e)
        {
            SetStatus("Unexpected Error: " + e.Message);
        }
        finally
        {
            // The component may have been destroyed during the await; otherwise the buttons are
            // unlocked after success and failure alike.
            if (!IsDestroyed) SetButtonsInteractable(true);
        }
    }

    public async Task DoButtonAction(string identifier, string itemType, string actionType, string amountText)
    {
        if (!ValidateAmountInput()) throw new InvalidOperationException(InvalidAmount);
        var amount = int.Parse(amountText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        // Both strings must match exactly: "VirtualCurrency" with "Increase" picks
        // IncreaseVirtualCurrency. A known type with another action throws "Invalid action type",
        // and an unknown type throws "Invalid item type".
        Task call = (itemType, actionType) switch
        {
            ("InventoryItem", "Set") => Economy.SetInventoryItem(identifier, amount),
            ("InventoryItem", "Increase") => Economy.IncreaseInventoryItem(identifier, amount),
            ("InventoryItem", "Decrease") => Economy.DecreaseInventoryItem(identifier, amount),
            ("VirtualCurrency", "Set") => Economy.SetVirtualCurrency(identifier, amount),
            ("VirtualCurrency", "Increase") => Economy.IncreaseVirtualCurrency(identifier, amount),
            ("VirtualCurrency", "Decrease") => Economy.DecreaseVirtualCurrency(identifier, amount),
            ("InventoryItem" or "VirtualCurrency", _) => throw new InvalidOperationException("Invalid action type"),
            _ => throw new InvalidOperationException("Invalid item type"),
        };
        await call;
        // Reached only when the call succeeded; a failure throws at the await and leaves the rows
        // as they were.
        if (!IsDestroyed) InitializeEconomyItems();
    }
}
