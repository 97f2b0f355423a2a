using System.Diagnostics;
using System.Globalization;
using Components;
using Engine;
using Engine.Device;
using Engine.Storage;
using Glintrow;
using Glintrow.Scenes;
using Glintrow.Server;
using Glintrow.Social.Share;
using Glintrow.Standins;
using Glintrow.Standins.Notifications;
using Glintrow.Standins.Share;
using Glintrow.Standins.Stores;
using Glintrow.UI;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Economy.Models;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo.Scripts;
using Quillmoor.RemoteConfig.Models.NotificationConfig;
using UI.Scripts;
using UI.UIV2.Scripts;
using Zorv.RateGame;

/// <summary>
/// Plays to every scene and opens every screen of it, saving each as a PNG, once per language. Each language runs
/// in a process of its own so that it starts as a fresh game; both talk to one local server, so that the
/// leaderboards, the profile and the shop show what a player would see.
/// </summary>
static class Screenshots
{
    static readonly string[] Languages = ["English", "Persian"];

    /// <summary>Scenes whose board plays on its own: a picture when they open and one a few seconds in.</summary>
    static readonly string[] ScriptedScenes = [SceneCatalog.Tutorial, SceneCatalog.BonusLevel, SceneCatalog.PlayableAd, SceneCatalog.Screenshots];

    public static int Run(DirectoryInfo folder, int width, int height)
    {
        folder.Create();
        var work = Path.Combine(Path.GetTempPath(), "glintrow-shots-" + Guid.NewGuid().ToString("N"));
        var server = KelpServer.StartAsync(Path.Combine(work, "server"), 0, new KelpServerOptions { Embedded = true }).GetAwaiter().GetResult();
        try
        {
            foreach (var language in Languages)
            {
                var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
                foreach (var a in new[] { "screenshots-language", folder.FullName, language, Text(width), Text(height), server.Address.ToString() })
                    start.ArgumentList.Add(a);
                using var child = Process.Start(start)!;
                child.WaitForExit();
                if (child.ExitCode != 0) return child.ExitCode;
            }
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"Saved to {folder.FullName}");
        return 0;
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static int RunLanguage(string folder, string language, int width, int height, string backend)
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-shots-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(data);
        Prefs.Open(data);
        Prefs.SetString("Language", language);
        Prefs.SetInt(SelectLanguageView.LanguageSelectedKey, 1);
        // The name prompt opens by itself over the social tabs the first time; it has a picture of its own.
        LeaderboardPlayerPrefs.ChangeNameIsShown = true;
        InstallStandins(data);
        Quillmoor.Kelp.Core.Data.Constants.UseServer(backend);
        var shots = new Shots(folder, language == "English" ? "en" : "fa", width, height);
        try
        {
            shots.Menu(data);
            shots.Game(data);
            foreach (var scene in ScriptedScenes) shots.Scripted(data, scene);
        }
        finally
        {
            shots.Dispose();
            Prefs.Close();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        return Log.ExceptionCount == 0 ? 0 : 1;
    }

    /// <summary>The same local services as the desktop game: stores, ads, consent and the rest answer as they would there.</summary>
    static void InstallStandins(string data)
    {
        LocalHost.InstallStandins(data, withApple: false);
        LocalHost.InstallGameStandins(data);
    }

    sealed class Shots(string folder, string prefix, int width, int height) : IDisposable
    {
        readonly HeadlessHost host = new(width, height);

        public void Dispose() => host.Dispose();

        void Boot(string data, string scene)
        {
            GameApp.Boot(new GameOptions { DataFolder = data, Scene = scene, Seed = 3, Width = width, Height = height, UseBackend = true });
            host.Run(2.5);
        }

        Node Root => SceneManager.ActiveScene!.Root;

        public void Menu(string data)
        {
            Boot(data, SceneCatalog.Menu);
            Save("menu");
            Consent();
            var deck = Root.GetInChildren<HomeDeck>(includeInactive: true)!;
            foreach (var tab in deck.deckButtons.Select(b => b.deckType).ToList())
            {
                deck.OnDeckButtonClicked(tab);
                host.Run(2);
                Save($"menu-tab-{tab}");
                if (deck.deckButtons.First(b => b.deckType == tab).view is { } view) Inner(view);
            }
            deck.OnDeckButtonClicked(DeckType.Home);
            host.Run(1);
            Popups("menu");
        }

        // The consent form comes up over the first menu: a picture of it, then the player's yes.
        void Consent()
        {
            Node? Form() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name == "TestConsentForm");
            if (!host.RunUntil(() => Form() != null, 8)) return;
            host.Run(1);
            Save("menu-consent");
            Form()!.GetInChildren<Button>()!.Click();
            host.Run(1);
        }

        // The tabs inside a tab: the leaderboard's four boards and the profile's friends. The first weekly board comes
        // with its merge guide over it, which the player then closes.
        void Inner(ViewBase view)
        {
            var inner = view switch
            {
                LeaderboardView l => new (string, Action)[]
                {
                    ("weekly-guide", l.ShowWeeklyTabOnClick), ("weekly", l.CloseMergeGuide), ("local", l.ShowLocalTabOnClick),
                    ("friends", l.ShowFriendsTabOnClick), ("global", l.ShowGlobalTabOnClick),
                },
                ProfileView p => [("friends", p.ShowFriendsTabOnClick), ("stats", p.ShowStaticsTabOnClick)],
                _ => [],
            };
            foreach (var (name, open) in inner)
            {
                open();
                host.Run(1.5);
                Save($"menu-tab-{view.GetType().Name}-{name}");
            }
        }

        public void Game(string data)
        {
            Boot(data, SceneCatalog.Game);
            Save("game");
            Popups("game");
        }

        public void Scripted(string data, string scene)
        {
            var name = scene.ToLowerInvariant();
            Boot(data, scene);
            Save(name);
            host.Run(4);
            Save(name + "-later");
            Popups(name);
        }

        // Every pop-up of the scene, the run-long ones and those made when first asked for, one at a time over the scene.
        void Popups(string scene)
        {
            var root = Root;
            if (scene == "menu") ViewBase.Create<StarsPopup>(root);
            if (scene == "game")
            {
                // Filling in the prize opens it; it waits closed for its turn like the others.
                var share = ViewBase.Create<RewardedShareView>(root);
                share.InitializeView(ShareController.UpdateRewardAmount());
                share.Hide();
                host.Run(0.6);
            }
            var views = root.GetAllInChildren<ViewBase>(includeInactive: true)
                .Concat(scene == "menu" ? SceneManager.Persistent.Root.GetAllInChildren<ViewBase>(includeInactive: true) : [])
                .Where(v => v is not HomeTabView).ToList();
            foreach (var view in views)
            {
                Open(view);
                host.Run(1);
                Save($"{scene}-{view.GetType().Name}");
                view.Hide();
                host.Run(0.6);
            }
        }

        // A pop-up that shows what it was given opens the way the game opens it, with a typical prize or product.
        static void Open(ViewBase view)
        {
            var product = ShopHandler.GetAllProductIncludeSpecials(includeUnverified: true)?.FirstOrDefault(p => p.payouts is { Count: > 0 });
            switch (view)
            {
                case EconomyRewardView economy:
                    economy.ShowTest(new UserVirtualCurrency { Balance = 250 });
                    break;
                case RemoteRewardView remote:
                    remote.ShowReward(new NotificationData { notificationPrize = NotificationPrize.Gem, prizeAmount = 120 });
                    break;
                case InviteFriendPrizeView invite:
                    invite.Initialize(new UserInfo { uuid = "friend", name = "Sara", username = "Sara" });
                    break;
                case PurchaseConfirmView confirm when product != null:
                    confirm.OnProductBuyClicked(product.id);
                    break;
                case PurchaseCompleteView complete when product != null:
                    complete.ShowTest(product);
                    break;
                case StarterKitPopupView starter:
                    starter.Card.Initialize(new ShopHandler.ProductWithTimeSpan(ShopHandler.GetProductById(ShopHandler.GetStarterKitProductId()), TimeSpan.FromHours(20)), PopupType.StarterKit);
                    break;
                case SpecialOfferPopupView offer:
                    offer.Card.Initialize(new ShopHandler.ProductWithTimeSpan(ShopHandler.GetProductById(ShopHandler.GetSpecialGemsProductId()), TimeSpan.FromHours(5)), PopupType.SpecialOffer);
                    break;
                case StartBoostView boost:
                    boost.Initiate(12, static () => { });
                    break;
                case RestoreSaveView restore:
                    var cloud = CloudPlayerInfo.GetCurrentPlayerInfo();
                    cloud.TopLevel = 14;
                    cloud.Currency = 2400;
                    restore.ShowPanel(cloud);
                    break;
                case BonusWinView win:
                    win.InitializeView(300);
                    break;
            }
            // Whatever its opener made of it, the picture is of the pop-up open.
            if (view.View is not { IsVisible: true }) view.Show();
        }

        void Save(string name)
        {
            host.SavePng(Path.Combine(folder, $"{prefix}-{name}.png"));
            Console.WriteLine(name);
        }
    }
}
