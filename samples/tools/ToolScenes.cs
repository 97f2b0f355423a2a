using System.Numerics;
using Components;
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.Scenes;
using Glintrow.Standins.Stores;
using Glintrow.UI;
using Ottervale.InGameCurrency.Scripts.Models;
using Quillmoor.Ads.Tools;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Analytics.Demo;
using Quillmoor.IAP;
using Quillmoor.IAP.Catalog;
using Quillmoor.IAP.Demo.Scripts;

namespace Glintrow.Samples;

/// <summary>The store demo: a store service chosen by hand, its products and purchases.</summary>
public static class StoreScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var screen = DemoScreen.Build(scene, "Store", statusLines: 1);
        var choice = Ui.ToolChoice(440);
        choice.options.AddRange(["Cafe Bazaar", "Google Play / App Store", "Myket"]);
        var gems = Ui.ToolText(new Vector2(240, Ui.ToolHeight), Metrics.TextSmall, Palette.Gem);
        var noAds = Ui.ToolText(new Vector2(300, Ui.ToolHeight), Metrics.TextSmall, Palette.Buy);
        screen.Line(choice.Node, gems.Node, noAds.Node);
        screen.List(out var content);
        screen.Add(new DemoShopView
        {
            itemTemplate = DemoItem.Template,
            gridLayout = content,
            consoleText = screen.Status,
            gemsCount = gems,
            noAds = noAds,
            dropdown = choice,
            catalog = ShopHandler.GetRemoteCatalog(),
            catalogOf = CatalogueOf,
        });
    }

    /// <summary>
    /// The catalogue a service of the drop-down is handed: the game's own for the service the build's store uses,
    /// otherwise the built-in catalogue of that service's store, made afresh. A store lists only what it sells, so
    /// each service gets the products its store knows and keeps them to itself.
    /// </summary>
    static ProductCatalog? CatalogueOf(string service)
    {
        if (service == IAPManager.GetIAPServiceName("Default")) return null;
        var store = service switch { "Cafebazaar" => Store.CafeBazaar, "Myket" => Store.Myket, _ => StorePriceList.PlatformStore };
        var catalog = new ProductCatalog();
        foreach (var item in StorePriceList.Shelf(store))
            if (item is { sku: not null, price_model: not null, localizations: not null }) catalog.models.Add(ShopHandler.ToProduct(item));
        return catalog;
    }
}

/// <summary>The analytics demo: analytics started with test settings, and the app's log as it is written.</summary>
public static class AnalyticsScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Analytics", statusLines: 2);
        screen.Status.Text = "Analytics started with test settings; one test error event was sent. The log follows.";
        var box = screen.Box();
        screen.Add(new DemoInitCall { log = box });
    }
}

/// <summary>The money button: two gem counters and the button that makes them count up to 200.</summary>
public static class MoneyScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var screen = DemoScreen.Build(scene, "Money button", statusLines: 2);
        screen.Status.Text = "The counters show 200, counting up from 0; the gems you hold do not change.";
        var flights = Ui.Layer("Flights");
        var counters = new Node("Counters") { Size = new Vector2(DemoScreen.Width, 120) };
        var row = counters.Add<LayoutGroup>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = Metrics.Space4;
        CurrencyDisplay.Create(counters, flights).Enabled = true;
        CurrencyDisplay.Create(counters, flights).Enabled = true;
        screen.Root.AddChild(counters);
        var button = Ui.ToolButton("Show 200 gems", 400, ButtonStyle.Primary);
        screen.Line(button);
        scene.Root.AddChild(flights);
        button.Node.Add<MoneyTestButton>();
    }
}

/// <summary>The ad buttons: an interstitial, a rewarded video and the banner, by hand; what comes back goes to the log.</summary>
public static class AdButtonsScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var screen = DemoScreen.Build(scene, "Ad buttons", statusLines: 2);
        screen.Status.Text = "Each press asks the ad manager, as a game screen would; the outcome is written to the log below.";
        Button interstitial, rewarded, banner;
        screen.Line(interstitial = Ui.ToolButton("Interstitial", 320), rewarded = Ui.ToolButton("Rewarded", 320), banner = Ui.ToolButton("Banner", 320));
        interstitial.Node.Add<ShowInterstitialButton>();
        rewarded.Node.Add<ShowRewardedButton>();
        banner.Node.Add<ToggleBannerButton>();
        var box = screen.Box();
        screen.Add(new LogBox { box = box });
    }
}
