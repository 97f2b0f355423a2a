/*
 * Drives the notification pop-up in a running game, with notices from two sources: the static list
 * Auth.Notifications and a saved announcement of a new version. A test fills its source, asks the
 * view to show, waits half a second and then checks labels, buttons and visibility. The list
 * outlives a single game, so the tests that fill it empty it in a finally block. ButtonOf reaches
 * a button through the term on its label, and Margins measures drawn text in the pixels of a
 * captured frame.
 */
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
    /// <summary>
    /// Climbs from the label carrying the term to the button around it. First throws when no label
    /// has the term, so a missing button fails the test here.
    /// </summary>
    static Node ButtonOf(ViewBase view, string term) =>
        view.Node.GetAllInChildren<TermLabel>().First(t => t.Term == term).Node.GetInParent<Button>()!.Node;

    [Fact]
    public void A_backend_notice_shows_its_ids_without_an_action_and_closing_reports_it_read() => Play(game =>
    {
        var view = game.The<NotificationView>();
        // The two are queued in the opposite order of their CreatedAt values: "20" goes in ahead
        // of "10". Only a view that picks the earliest, not the head of the list, shows this one.
        Notification first = new() { Message = "Your account was reviewed", CaseId = "C-7", ProjectId = "P1", CreatedAt = "10" };
        Notification later = new() { Message = "Second", CreatedAt = "20" };
        Auth.Notifications.AddRange([later, first]);
        try
        {
            view.ShowAuthNotification(new UserInfo());
            // A second request while a notice is up must neither replace it nor skip to the next
            // one.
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
            // Closing takes only the shown notice off the list. The later one stays queued, and it
            // is not put up by itself.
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
        // The same announcement is still saved, so the view must remember that it was shown and
        // stay hidden.
        view.ShowVersionNotificationIfAvailable();
        game.Wait(0.5);
        Assert.True(view.View!.IsHidden);
    });
    // How far the ink of a label's lines keeps from its left and its right edge, in the frame drawn now.
    static (float Left, float Right) Margins(GameDriver game, Label label)
    {
        // Draws a frame first, so that the capture holds the label as it is now.
        game.Frames(1);
        using var frame = game.Host.Frame();
        var r = label.Node.LocalRect;
        var a = Renderer.ToScreen(label.Node, r.Min);
        var b = Renderer.ToScreen(label.Node, r.Max);
        int x0 = (int)Math.Min(a.X, b.X), x1 = (int)Math.Max(a.X, b.X);
        // Screen heights count from the bottom and pixel rows from the top, hence the flip: in a
        // frame 960 high, heights 700 to 740 become rows 220 to 260.
        int y0 = frame.Height - (int)Math.Max(a.Y, b.Y), y1 = frame.Height - (int)Math.Min(a.Y, b.Y);
        var ink = label.Color;
        // A column counts as inked when one pixel in it is near the label's colour, with the three
        // channel differences adding up to less than 60. For white text a pixel of 240, 240, 240
        // differs by 45 and counts, while 235, 235, 235 reaches 60 and does not.
        bool Inked(int x)
        {
            for (var y = y0; y < y1; y++)
            {
                var p = frame.GetPixel(x, y);
                if (Math.Abs(p.Red - ink.Red) + Math.Abs(p.Green - ink.Green) + Math.Abs(p.Blue - ink.Blue) < 60) return true;
            }
            return false;
        }

        // First and Last throw when no column has ink, so text that was not drawn fails the test.
        // With x0 = 100, x1 = 500 and ink from 104 to 300, the margins are 4 and 200.
        var first = Enumerable.Range(x0, x1 - x0).First(Inked);
        var last = Enumerable.Range(x0, x1 - x0).Last(Inked);
        return (first - x0, x1 - last);
    }

    /// <summary>
    /// Language and script are crossed, so the cases prove that the direction follows the message
    /// and not the chosen language.
    /// </summary>
    [Theory]
    [InlineData("English", "Your account was reviewed", false)]
    [InlineData("English", "حساب شما بررسی شد", true)]
    [InlineData("Persian", "Your account was reviewed", false)]
    [InlineData("Persian", "حساب شما بررسی شد", true)]
    public void A_notice_in_Persian_reads_from_the_right_edge_and_any_other_from_the_left(string language, string message, bool rightToLeft) =>
        Play(new GameSetup { Language = language, Desktop = true }, (message, rightToLeft), static (game, c) =>
        {
            var view = game.The<NotificationView>();
            Auth.Notifications.Add(new Notification { Message = c.message, CaseId = "C-7", CreatedAt = "10" });
            try
            {
                view.ShowAuthNotification(new UserInfo());
                game.Wait(0.5);
                // A right-to-left label holds its text reversed, as it is laid out.
                var label = view.Node.GetAllInChildren<Label>().First(l => l.Text.Contains("C-7", StringComparison.Ordinal) || l.Text.Contains("7-C", StringComparison.Ordinal));
                Assert.Equal(c.rightToLeft, label.IsRightToLeft);
                var (left, right) = Margins(game, label);
                // The lines are short: the edge they start from is near, the other far.
                Assert.True(c.rightToLeft ? right < 10 && left > 100 : left < 10 && right > 100, $"ink keeps {left} from the left and {right} from the right");
                // Language and direction are both in the name, so the four cases don't overwrite
                // each other's picture.
                game.SavePng($"notice-{Glintrow.UI.GameText.Localization.Current.Name}-{(c.rightToLeft ? "rtl" : "ltr")}");
            }
            finally
            {
                Auth.Notifications.Clear();
            }
        });
}
