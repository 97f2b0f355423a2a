using Abilities;
using Engine.Storage;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Ottervale.InGameCurrency.Scripts.Models;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>The hint's price as the service sets it, from a new installation's first board, shown and charged.</summary>
public class AbilityPriceJourneyTest : GameTest
{
    /// <summary>
    /// The service's hint cost, the stored balance and level the game starts with, then what the hint button shows,
    /// whether a tap takes the hint, and the balance after it: a cost below zero counts as the built-in 100, a price
    /// past the largest balance stops there, and a balance stored below zero is shown and spent as none.
    /// </summary>
    [Theory]
    [InlineData(300, 300, 1, "300", true, 0)]
    [InlineData(-1000, 300, 1, "100", true, 200)]
    [InlineData(int.MaxValue, 300, 12, null, false, 300)]
    [InlineData(100, -500, 1, "100", false, 0)]
    public Task The_hint_button_shows_what_its_tap_charges(int serviceCost, int storedBalance, long storedLevel, string? shownPrice, bool taken, int balanceAfter) => LocalService.RunAsync(async service =>
    {
        var folder = NewDataFolder();
        if ((storedBalance, storedLevel) != (300, 1)) await Task.Run(() => Play(new GameSetup { DataFolder = folder }, (storedBalance, storedLevel), static (game, seed) => Seed(seed.storedBalance, seed.storedLevel)));

        var setup = new GameSetup { DataFolder = folder, Backend = service, Desktop = true, Scene = "Game" };
        await Task.Run(() => Play(setup, (serviceCost, storedBalance, storedLevel), (shownPrice, taken, balanceAfter), static (game, given, expected) =>
        {
            Assert.Equal(Math.Max(0, given.storedBalance), PlayerInfoHandler.CurrentPlayerInfo.Currency);
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            Assert.True(game.WaitForWorkers(() => !(RemoteConfigController.DataFilledOnce
                && EconomyPlayerPrefs.CurrentInstance.abilitiesCosts[(int)AbilityName.Hint].cost == given.serviceCost), 40), "The service's hint cost never arrived.");
            game.Wait(0.5);
            Assert.Equal(given.storedLevel, PlayerInfoHandler.GetCurrentLevel());

            var counter = game.All<CurrencyDisplay>().First(d => d.IsActiveAndEnabled);
            Assert.Equal(GameText.Number(Math.Max(0, given.storedBalance)), counter.ShownText.Trim());
            var hint = game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Hint && b.Node.GetInParent<InGameDeck>() != null);
            Assert.False(hint.freeText.ActiveSelf, "The hint is shown as free.");
            if (expected.shownPrice != null) Assert.Equal(expected.shownPrice, hint.priceText.Label.Text.Trim());
            else Assert.Equal(int.MaxValue, hint.Price);

            // A balance this low puts the special gem pack on offer over the board first.
            game.Wait(1.2);
            foreach (var offer in game.All<SpecialOfferPopupView>().Where(v => v.View!.IsVisible))
                game.Click(offer.Node.Descendants().Last(n => n.Name == "IconButton"));
            game.Wait(0.5);
            game.Click(hint.Node);
            game.Wait(0.6);
            game.SavePng("hint-price-" + given.serviceCost + "-" + given.storedBalance);
            Assert.Equal(expected.taken, game.The<HintConfirmView>().View!.IsVisible);
            Assert.Equal(!expected.taken, game.The<NoGemView>().View!.IsVisible);
            if (expected.taken) game.ClickTerm("Button/Confirm");
            game.Wait(0.5);
            Assert.Equal(expected.balanceAfter, PlayerInfoHandler.GetBalance());
            Assert.Equal(GameText.Number(expected.balanceAfter), counter.ShownText.Trim());
        }));
    }, remoteConfigs: configs => configs["economy"]!["abilitiesCosts"]![(int)AbilityName.Hint]!["cost"] = serviceCost);

    /// <summary>Leaves a record with this balance and level, as an edited or restored record would hold them.</summary>
    static void Seed(int balance, long level)
    {
        var info = PlayerInfoHandler.CurrentPlayerInfo;
        info.Currency = balance;
        info.CurrentLevel = info.TopLevel = level;
        info.Snapshots.Clear();
        Prefs.SetString(PlayerInfoHandler.SaveKey, JsonRecord.ToJson(info));
    }
}
