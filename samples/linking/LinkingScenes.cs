/*
 * Builds two demo screens, one for linking accounts and one for signing in through the Android
 * bridge. Each Build method creates the controls, places them on a DemoScreen and passes them to a
 * component that wires them up and runs the demo. The bridge screen also looks up its Google
 * client id in the third-party settings before the component is added.
 */
using System.Numerics;
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Demo;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Glintrow.Samples;

/// <summary>The account-linking demo: link, unlink and list links of a Google or an Apple account.</summary>
public static class LinkingScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Account linking", statusLines: 1);
        Button google, apple, unlink, links;
        screen.Line(google = Ui.ToolButton("Link Google", 320, ButtonStyle.Primary), apple = Ui.ToolButton("Link Apple", 320, ButtonStyle.Primary));
        screen.Line(unlink = Ui.ToolButton("Unlink", 320), links = Ui.ToolButton("Get all links", 320));
        var replies = screen.Box();
        screen.Add(new ThirdPartyAuthExample { statusText = replies, linkGoogleButton = google, linkAppleButton = apple, unlinkButton = unlink, getAllLinksButton = links });
    }
}

/// <summary>The sign-in bridge sample: a Google sign-in through the Android bridge, with the account it returns.</summary>
public static class SignInBridgeScene
{
    public static void Build(Scene scene)
    {
        var screen = DemoScreen.Build(scene, "Sign-in bridge", statusLines: 1);
        screen.Status.Text = "Signs in with Google through the phone's sign-in library.";
        var signIn = Ui.ToolButton("Sign in with Google", 440, ButtonStyle.Primary);
        screen.Line(signIn);
        var avatar = new Node("Avatar") { Size = new Vector2(160) };
        // A corner radius of 80 is half the 160 side, which makes the square a circle. The white
        // fill shows until a picture is set.
        var picture = avatar.Add<Image>();
        picture.Color = SkiaSharp.SKColors.White;
        picture.CornerRadius = 80;
        var name = Ui.ToolText(new Vector2(700, Metrics.TextSmall * 1.4f));
        var email = Ui.ToolText(new Vector2(700, Metrics.TextSmall * 1.4f), Metrics.TextSmall, Palette.TextSoft);
        // Picture, name and email share one line node, so SampleUI can show or hide the whole
        // account through m_userGroup.
        var account = screen.Line(avatar, Ui.Stack(name.Node, email.Node));
        // The height of six small text sizes holds the kind at 1.4 and the message at 4, which
        // leaves 0.6 for the gap between them.
        var failure = new Node("Failure") { Size = new Vector2(DemoScreen.Width, Metrics.TextSmall * 6) };
        var kind = Ui.ToolText(new Vector2(DemoScreen.Width, Metrics.TextSmall * 1.4f), Metrics.TextSmall, Palette.Danger);
        var message = Ui.ToolText(new Vector2(DemoScreen.Width, Metrics.TextSmall * 4));
        failure.AddChild(Ui.Stack(kind.Node, message.Node));
        screen.Root.AddChild(failure);
        var loading = Ui.Dots();
        screen.Line(loading);
        // The fields are set in the initializer because SampleUI uses its button and groups
        // without null checks as soon as it is created.
        screen.Add(new SampleUI
        {
            // The game's own Google client id on Android: the sign-in signs in only for an app it knows.
            OathClientID = AndroidGoogleClientId(),
            m_button = signIn,
            m_userGroup = account,
            m_avatar = picture,
            m_name = name,
            m_email = email,
            m_excepetionGroup = failure,
            m_excepetionType = kind,
            m_excepetionMessage = message,
            m_loading = loading,
        });
    }

    /// <summary>
    /// Takes the first setting that is for both Android and Google; a Google entry for another
    /// platform is passed over. With no match, or a match without an id, the result is an empty
    /// string.
    /// </summary>
    static string AndroidGoogleClientId() =>
        ThirdPartySettings.LoadAll().FirstOrDefault(s => s.Platform == Engine.Device.RuntimePlatform.Android && s.ThirdParty == ThirdParty.google)?.ClientId ?? "";
}
