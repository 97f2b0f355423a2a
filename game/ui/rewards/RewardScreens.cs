using System.Numerics;
using Engine;
using Glintrow.UI;
using Ottervale.InGameCurrency.Scripts.Models;
using UI.Scripts;
using UI.UIV2.Scripts;

namespace Glintrow.UI.Rewards;

/// <summary>The menu's reward pieces: the daily-reward button with its badge and pop-up, the gem counter and the two gift pop-ups.</summary>
public static class RewardScreens
{
    public static void AddTo(Node root, Node column)
    {
        var view = ViewBase.Create<DailyRewardView>(root);
        var button = Ui.IconButton(Icons.Gift, ButtonStyle.Primary);
        button.Node.Name = "DailyReward";
        column.AddChild(button.Node);
        button.Node.Anchor(new Vector2(GameText.IsRightToLeft ? 1 : 0, 1), new Vector2(0.5f));
        button.Node.Position = new Vector2(GameText.IsRightToLeft ? -Ui.TopBarCorner.X : Ui.TopBarCorner.X, -Ui.TopBarCorner.Y);
        button.Node.SortingOrder = ScreenLayers.Hud + 2;
        var badge = Ui.Badge(40);
        button.Node.AddChild(badge);
        Ui.PinInReading(badge, new Vector2(1, 1), new Vector2(0.5f), new Vector2(-14, -14));
        badge.SetActive(false);
        // After the pop-up among the root's children, so that the pop-up is made before the manager fills it.
        var manager = new DailyRewardManager { Enabled = false };
        new Node(nameof(DailyRewardManager), root).Add(manager);
        manager.dailyRewardView = view;
        manager.dailyRewardBtn = button;
        manager.badgeImage = badge;
        manager.Enabled = true;

        var gems = CurrencyDisplay.Create(column, CurrencyDisplay.FlightLayer(root));
        gems.Node.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f));
        gems.Node.Position = new Vector2(0, -140);
        gems.Node.SortingOrder = ScreenLayers.Hud + 2;

        // The pop-ups listen before the grant and the prize can arrive; otherwise a prize is used up unpaid.
        ViewBase.Create<EconomyRewardView>(root);
        new Node(nameof(EconomyRewardHandler), root).Add<EconomyRewardHandler>();
        ViewBase.Create<RemoteRewardView>(root);
    }
}
