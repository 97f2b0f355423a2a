/*
 * Connects the static Purchasing events to a list of rows and one status line. OnStart subscribes
 * and then either starts purchasing or, when it is already ready, fills the list from the items at
 * hand. A row's click leads to BuyItem, and later news comes back through the events, which change
 * the status text and, for received items, rebuild the rows. The verify button is wired only in
 * OnStart, so it has to be set before that. OnDestroy takes the subscriptions back, because static
 * events would otherwise keep a destroyed component referenced and called.
 */
using System.Globalization;
using Engine;
using Glintrow.Samples.Frame;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Purchasing.Models;

namespace Quillmoor.Kelp.Purchasing.Demo;

/// <summary>
/// Starts the web payment with verification of stored purchases, lists the catalogue, buys an item (the payment page
/// opens in the browser) and verifies pending purchases on demand and whenever the window regains the focus, which
/// is when a player comes back from the payment page.
/// </summary>
public sealed class PurchasingDemoHandler : Component
{
    public Func<Node, ItemRow>? itemRowTemplate;
    public Node? shopContainer;
    public Label? resultText;
    public Button? verifyButton;

    /// <summary>
    /// Holds the rows on show in the order of the items; each one has BuyItem subscribed to its
    /// OnClick until FillItems replaces it.
    /// </summary>
    readonly List<ItemRow> _rows = [];

    public IReadOnlyList<ItemRow> Rows => _rows;

    public string StatusText => resultText.Exists() ? resultText!.Text : "";

    void SetStatus(string text)
    {
        if (resultText.Exists()) resultText!.Text = text;
    }

    protected override void OnStart()
    {
        Purchasing.OnPurchasingInitialized += OnPurchasingInitialized;
        KelpServices.OnInitializationFailed += OnKelpServicesInitializationFailed;
        Purchasing.OnItemsReceived += FillItems;
        Purchasing.OnPurchaseSuccessful += OnPurchaseSuccessful;
        Purchasing.OnPurchaseStart += OnPurchaseStart;
        if (verifyButton != null) verifyButton.onClick += VerifyAllPurchases;
        // The subscriptions above come first, so that an event raised during Initialize is not
        // missed. When purchasing is already ready, both handlers are called by hand instead, and
        // the item count then replaces "Ready" in the status.
        if (Purchasing.Ready)
        {
            OnPurchasingInitialized();
            FillItems(Purchasing.AvailableItems);
        }
        else
        {
            SetStatus("Initializing...");
            Purchasing.Initialize(true);
        }
    }

    public void OnPurchasingInitialized() => SetStatus("Ready");

    public void OnKelpServicesInitializationFailed(KelpException e) => SetStatus("SDK initialization failed: " + e.Message);

    public void FillItems(List<Item> items)
    {
        SetStatus(string.Format(CultureInfo.CurrentCulture, "Items: {0}", items.Count));
        // The old rows are unhooked and destroyed before new ones are made, so a second delivery
        // replaces the list instead of adding to it.
        foreach (var row in _rows)
        {
            row.OnClick -= BuyItem;
            if (row.Exists()) row.Node.Destroy();
        }
        _rows.Clear();
        // Without a template or a container the count is still shown and the old rows are gone,
        // but no new row is made.
        if (itemRowTemplate == null || shopContainer == null) return;
        foreach (var item in items)
        {
            var row = itemRowTemplate(shopContainer);
            row.SetData(item);
            row.OnClick += BuyItem;
            _rows.Add(row);
        }
    }

    public void BuyItem(string sku)
    {
        SetStatus("Buying " + sku + "...");
        // The result is dropped on purpose of the discard: progress reaches the status through
        // OnPurchaseStart and OnPurchaseSuccessful.
        _ = Purchasing.BuyItem(sku);
    }

    // The client may find no item for the sku in its cached catalogue; the status then keeps its text.
    public void OnPurchaseStart(Item? item)
    {
        if (item != null) SetStatus("Buying " + item.sku + "...");
    }

    public void OnPurchaseSuccessful(Purchase purchase) => SetStatus("Purchased " + purchase.sku);

    public void VerifyAllPurchases()
    {
        SetStatus("Verifying purchases...");
        // With no stored purchase id waiting, the client is not called and the status says so.
        if (PurchasingPlayerPrefs.UnverifiedPurchaseIds.Count > 0) Purchasing.SafeVerifyAllPurchases();
        else SetStatus("No unverified purchases.");
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) VerifyAllPurchases();
    }

    protected override void OnDestroy()
    {
        Purchasing.OnPurchasingInitialized -= OnPurchasingInitialized;
        KelpServices.OnInitializationFailed -= OnKelpServicesInitializationFailed;
        Purchasing.OnItemsReceived -= FillItems;
        Purchasing.OnPurchaseSuccessful -= OnPurchaseSuccessful;
        Purchasing.OnPurchaseStart -= OnPurchaseStart;
        if (verifyButton.Exists()) verifyButton!.onClick -= VerifyAllPurchases;
    }
}
