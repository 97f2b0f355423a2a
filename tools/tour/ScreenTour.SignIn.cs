using Engine;
using Glintrow.Standins.SignIn;
using Quillmoor.Authentication;
using Quillmoor.RemoteConfig.Models.AuthConfig;

namespace Glintrow.Tools.Tour;

// The player who keeps their progress with a Google account.
public sealed partial class ScreenTour
{
    /// <summary>
    /// The way of a player who links a Google account: the first start, the profile's account area, the device's
    /// account picker and a new account's password, until the account is linked.
    /// </summary>
    public void SignInLeg()
    {
        FollowFrames();
        FirstStart(pictures: false);
        WaitFor(() => AuthenticationManager.CurrentPlayerInfo != null && AuthConfigPlayerPrefs.CurrentInstance.enabledParties.Count > 0,
            "the anonymous player signing in with the sign-in configuration", 20);
        Tab("Profile");
        NamePrompt();
        ClickTerm("Button/Google");
        WaitFor(() => AccountPickerStandin.IsOpen, "the account picker opening");
        var account = AccountPickerStandin.Accounts[0].Email;
        var row = All<Label>().FirstOrDefault(l => l.Text == account && Shows(l.Node)) ?? throw new TourException($"the account picker shows no {account}");
        Click(row.Node.GetInParent<Button>()?.Node ?? row.Node);
        WaitFor(() => Showing("Button/SignIn") != null, "the account picker asking for the password");
        foreach (var field in All<InputField>().Where(f => f.password && Shows(f.Node)).ToList())
        {
            Click(field.Node);
            Keyboard.EnqueueText("correct horse");
            host.Step();
        }
        ClickTerm("Button/SignIn");
        // The service seals and checks the password on its own threads: this waits in real time too.
        WaitFor(() => AuthenticationManager.UserKnowinglyAuthenticated && AuthenticationManager.SignedInWithToken, "the Google account linking", 60);
    }
}
