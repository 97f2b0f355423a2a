using System.Numerics;
using Engine;
using Glintrow.UI;
using UI.Scripts;

namespace Glintrow.Tools.Tour;

// The menu of a new player: the first start, the daily reward, the settings and a first look at every tab.
public sealed partial class ScreenTour
{
    void FirstStart(bool pictures = true)
    {
        Node? Form() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name == "TestConsentForm" && Shows(n));
        WaitFor(() => Form() != null, "the consent form opening");
        Wait(1);
        if (pictures) Shot("menu-consent");
        Click(Form()!.GetAllInChildren<Button>().First().Node);
        Wait(0.6);
        var choice = Opens<SelectLanguageView>();
        if (pictures) Shot("menu-SelectLanguageView");
        Click(Named(language == "Persian" ? "Button/Persian" : "Button/English", choice.Node));
        Wait(2.5);
        if (pictures) Shot("menu");
    }

    void DailyReward()
    {
        Click(Named("DailyReward"));
        var daily = Opens<DailyRewardView>();
        Shot("menu-DailyRewardView");
        Click(daily.claimButton.Node);
        Wait(2);
        Shot("menu-DailyRewardView-claimed");
        Click(Named("Close", daily.Node));
        Closes(daily);
    }

    void Settings()
    {
        Click(Named("Settings"));
        var settings = Opens<SettingView>();
        Shot("menu-SettingView");
        Click(Named("Close", settings.Node));
        Closes(settings);
    }

    void Tab(string name)
    {
        Click(Named(name, Named("TabBar")));
        Wait(1.5);
    }

    /// <summary>The first visit to the boards asks for a name and an avatar: the player picks both and saves.</summary>
    void NamePrompt()
    {
        var prompt = Opens<ChangeNameView>();
        Shot("menu-ChangeNameView");
        Click(prompt.AvatarButtons[3 % prompt.AvatarButtons.Count].Node);
        Click(prompt.Input.Node);
        Keyboard.EnqueueKey(KeyCode.A, KeyModifiers.Control);
        host.Step();
        Keyboard.EnqueueText(PlayerName);
        Wait(0.5);
        Shot("menu-ChangeNameView-typed");
        ClickTerm("Button/Save", prompt.Node);
        Closes(prompt);
        Wait(1.5);
    }

    string PlayerName => language == "Persian" ? "آرش" : "Ada";

    /// <summary>The friend who joins through the player's invite: a name in the other language's script.</summary>
    string FriendName => language == "Persian" ? "Lena" : "بهرام";

    /// <summary>After the long run: the tabs again, now with a score on the boards and a road climbed far.</summary>
    void BackToTheMenu()
    {
        // Meanwhile a friend started the game through the player's invite link.
        var inviter = AnotherPlayer.Join(FriendName, "avatar_05", 96_400);
        inviter.Befriend(Quillmoor.Kelp.Core.KelpServices.UserInfo.uuid!);
        Click(Named("Pause"));
        var pause = Opens<PauseView>();
        ClickTerm("Button/Home", pause.Node);
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Menu, "the menu loading");
        Wait(2);
        AnswerPopups(4);
        Shot("menu-later");
        // The player opens another player's invite link.
        var invitee = AnotherPlayer.Join(language == "Persian" ? "Sara" : "سارا", "avatar_09", 31_250);
        Glintrow.Social.SocialServices.DeliverLink(Quillmoor.Friend.FriendHandler.GetInviteUrl(invitee.Uuid, null));
        WaitFor(() => All<global::UI.UIV2.Scripts.Components.NotificationContent>().Any(c => Shows(c.Node)), "the new friend's notice");
        Wait(0.6);
        Shot("menu-new-friend");
        Wait(4);
        Tab("Map");
        Shot("menu-tab-Journey-later");
        Tab("Leaderboard");
        foreach (var (term, name) in new[] { ("Leaderboard/Weekly", "weekly"), ("Leaderboard/Global", "top"), ("Leaderboard/Local", "near"), ("Leaderboard/Friends", "friends") })
        {
            if (Showing(term) == null) continue;
            ClickTerm(term);
            Wait(1.5);
            // The first weekly board comes with its merge guide over it, which the player reads and closes.
            if (Showing("Leaderboard/MergeGuideTitle") != null)
            {
                Shot($"menu-tab-Leaderboard-{name}-guide");
                ClickTerm("Button/GotIt", Named("MergeGuide"));
                Wait(1);
            }
            Shot($"menu-tab-Leaderboard-{name}");
        }
        Tab("Profile");
        Shot("menu-tab-Profile-later");
        ClickTerm("Profile/Friends");
        Wait(1.5);
        Shot("menu-tab-Profile-friends");
        var row = All<FriendsListElement>().First(f => Shows(f.Node));
        Click(row.Node);
        Wait(0.5);
        Click(row.Node.Descendants().First(n => n.Get<Button>() != null && n.Name == "IconButton" && Shows(n)));
        var remove = Opens<RemoveFriendConfirmationView>();
        Shot("menu-RemoveFriendConfirmationView");
        ClickTerm("Button/Cancel", remove.Node);
        Closes(remove);
        Tab("Home");
    }
}
