using System.Numerics;
using Abilities;
using Engine;
using Glintrow.UI;
using UI.Scripts;

namespace Glintrow.Scenes;

/// <summary>What the game scene holds.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var root = scene.Root;
        root.AddChild(Ui.Sky());
        var column = Ui.Column();
        root.AddChild(column);
        BuildScreens(root, column);
    }

    /// <summary>The top bar, the progress strip, the ability bar, the pop-ups and, above them all, the toast host.</summary>
    static void BuildScreens(Node root, Node column)
    {
        var hud = new Node("Hud", column).Fill();
        hud.SortingOrder = ScreenLayers.Hud;
        var pause = Ui.IconButton(Icons.Pause);
        pause.Node.Name = "Pause";
        hud.AddChild(pause.Node);
        pause.Node.Anchor(new Vector2(0, 1));
        pause.Node.Position = new Vector2(Metrics.Space4, -Metrics.Space4);

        var top = TopHudInGame.Create(hud);
        top.Node.Anchor(new Vector2(1, 1));
        top.Node.Position = new Vector2(-Metrics.Space4, -Metrics.Space4 - 30);

        var progress = GameProgressView.Create(hud);
        progress.Node.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        progress.Node.Position = new Vector2(0, -220);

        BuildAbilityBar(hud);

        ViewBase.Create<NoGemView>(root);
        PauseView.Create(root, pause);
        ViewBase.Create<ConfirmUndoView>(root);
        ViewBase.Create<HintConfirmView>(root);
        ViewBase.Create<OutOfMovesView>(root);
        ViewBase.Create<OutOfMovesConfirmView>(root);
        ViewBase.Create<UnlockBlockView>(root);
        ViewBase.Create<NewBlockView>(root);
        ViewBase.Create<EliminationView>(root);
        ViewBase.Create<DoubleBlockView>(root);
        ViewBase.Create<StartBoostView>(root);
        SafeAreaPanel.Create(root);
        WarningManager.EnsureExists();
    }

    static void BuildAbilityBar(Node hud)
    {
        var bar = new Node("Abilities", hud);
        bar.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        bar.Position = new Vector2(0, 150);
        bar.Size = new Vector2(1000, 230);
        var deckRow = Ui.Row(
            AbilityButton.Create(AbilityName.Undo), AbilityButton.Create(AbilityName.Swap), AbilityButton.Create(AbilityName.Smash),
            AbilityButton.Create(AbilityName.RocketH), AbilityButton.Create(AbilityName.RocketV), AbilityButton.Create(AbilityName.Hint));
        deckRow.Get<LayoutGroup>()!.Spacing = 14;
        deckRow.Name = "Deck";
        bar.AddChild(deckRow);
        var guides = new[]
        {
            AbilityBrief.Create("Guide/Swap", "Guide/SwapHow", Icons.Swap),
            AbilityBrief.Create("Guide/Smash", "Guide/SmashHow", Icons.Hammer),
            AbilityBrief.Create("Guide/Hint", "Guide/HintHow", Icons.Hint),
        };
        foreach (var g in guides) bar.AddChild(g.Node);

        var cancel = Ui.Button(Icons.Close, "Button/Cancel");
        cancel.Node.Name = "CancelAbility";
        hud.AddChild(cancel.Node);
        cancel.Node.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        cancel.Node.Position = new Vector2(0, Metrics.Space4);
        cancel.Node.Add<AbilityCancelButton>();

        var controller = bar.Add(new InGameAbilityView { Enabled = false });
        controller.inGameDeck = deckRow.Add<InGameDeck>();
        controller.swapGuide = guides[0];
        controller.smashGuide = guides[1];
        controller.hintGuide = guides[2];
        controller.cancelButton = cancel.Node;
        controller.Enabled = true;
    }
}
