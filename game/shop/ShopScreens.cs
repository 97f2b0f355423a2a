using Engine;
using UI.Scripts;

namespace Glintrow.Shop;

/// <summary>The shop's screens in a scene: the purchase confirmation, the two offer pop-ups, and the game's shop.</summary>
public static class ShopScreens
{
    /// <summary>The confirmation and the offer pop-ups, over everything of <paramref name="root"/>.</summary>
    public static void AddPopups(Node root)
    {
        ViewBase.Create<SpecialOfferPopupView>(root);
        ViewBase.Create<StarterKitPopupView>(root);
        ViewBase.Create<PurchaseConfirmView>(root);
    }

    /// <summary>The game scene's shop, opened by any shop button, drawn above the board, with its purchase overlay.</summary>
    public static ShopView AddGameShop(Node root)
    {
        var shop = ViewBase.Create<GameShopView>(root);
        shop.loadingView = ViewBase.Create<LoadingView>(root);
        return shop;
    }
}
