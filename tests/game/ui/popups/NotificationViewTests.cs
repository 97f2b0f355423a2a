using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Authentication;
using UI.Scripts;
using Auth = Quillmoor.Authentication.Services.AuthenticationService;

namespace Glintrow.Tests.Game.UI.Popups;

public class NotificationViewTests : GameTest
{
    static Node ButtonOf(ViewBase view, string term) =>
        view.Node.GetAllInChildren<TermLabel>().First(t => t.Term == term).Node.GetInParent<Button>()!.Node;

    [Fact]
    public void A_backend_notice_shows_its_ids_without_an_action_and_closing_reports_it_read() => Play(game =>
    {
        var view = game.The<NotificationView>();
        Notification first = new() { Message = "Your account was reviewed", CaseId = "C-7", ProjectId = "P1", CreatedAt = "10" };
        Notification later = new() { Message = "Second", CreatedAt = "20" };
        Auth.Notifications.AddRange([later, first]);
        try
        {
            view.ShowAuthNotification(new UserInfo());
            view.ShowAuthNotification(new UserInfo());
            game.Wait(0.5);
            Assert.True(view.View!.IsVisible);
            Assert.Same(first, view.ShowingNotification);
            Assert.NotNull(game.LabelShowing("Your account was reviewed\nCase ID: C-7\nProject ID: P1"));
            Assert.Null(game.TermShowing("Button/Update"));
            game.SavePng("notice-backend");

            game.Click(ButtonOf(view, "Button/Close"));
            game.Wait(0.5);
            Assert.True(view.View!.IsHidden);
            Assert.Equal([later], Auth.Notifications);
            Assert.Null(view.ShowingNotification);
        }
        finally
        {
            Auth.Notifications.Clear();
        }
    });

    [Fact]
    public void A_new_version_is_announced_once_and_its_button_opens_the_update_page() => Play(game =>
    {
        var view = game.The<NotificationView>();
        Quillmoor.RemoteConfig.Models.NewVersionConfig.NewVersionPlayerPrefs.Save(new() { version = "99.0", url = "https://example.org/update", canNotify = true, message = "A new version is out" });
        view.ShowVersionNotificationIfAvailable();
        game.Wait(0.5);
        Assert.NotNull(game.LabelShowing("A new version is out"));
        game.SavePng("notice-version");
        game.Click(ButtonOf(view, "Button/Update"));
        Assert.Contains(((MemoryPlatform)Platform.Services).Opened, u => u.AbsoluteUri == "https://example.org/update");

        game.Click(ButtonOf(view, "Button/Close"));
        game.Wait(0.5);
        view.ShowVersionNotificationIfAvailable();
        game.Wait(0.5);
        Assert.True(view.View!.IsHidden);
    });
}
