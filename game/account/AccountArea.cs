/*
 * Shows the account buttons and turns their clicks into calls on AuthenticationManager. Create
 * builds the nodes and fills the fields, and OnEnable subscribes to the clicks and to the static
 * events of the manager, the services and the remote configuration. A link click first awaits
 * DeleteScores, then calls RegisterNewService; the outcome comes back later as an event. The event
 * handlers end up in UpdateSignInButtons, which sets the whole area from the current state, so it
 * can be called at any time and in any order.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Authentication;
using Quillmoor.Authentication.Services;
using Quillmoor.Haptic;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Leaderboard;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.AuthConfig;
using UI.UIV2.Scripts.Buttons;
using static Quillmoor.Authentication.KnownExceptions;
using AuthType = Quillmoor.Authentication.Services.AuthenticationService.AuthType;

namespace UI.Scripts;

/// <summary>
/// Where the player links the game to a Google or an Apple account and unlinks it again. It keeps no state of its
/// own: every redraw reads the authentication manager and the remote configuration. Before linking, the player's
/// scores leave the global and weekly boards, so that the anonymous player's rows do not stay behind.
/// </summary>
public sealed class AccountArea : Component
{
    public AccountButton gmailButton = null!;
    public AccountButton appleButton = null!;
    public AccountButton disconnectButton = null!;
    public Node unconnectedState = null!;
    public Node connectedState = null!;

    /// <summary>Deletes the player's scores before a link; the leaderboard providers by default.</summary>
    internal static Func<Task> DeleteScores { get; set; } = static async () =>
    {
        // The deletions run one after the other. If the first throws, the second is not tried, and
        // SignInWithService gives up the link.
        await LeaderboardServiceProvider.DeleteScore("Global");
        await WeeklyLeaderboardServiceProvider.DeleteScore("GlobalWeekly2");
    };

    /// <summary>Builds the area: a line that says where progress is kept, over the party and disconnect buttons.</summary>
    public static AccountArea Create()
    {
        var unconnected = Ui.Paragraph("Account/Prompt", 940, 2, Metrics.TextSmall);
        unconnected.Name = "Unconnected";
        var connected = Ui.Paragraph("Account/Connected", 940, 2, Metrics.TextSmall);
        connected.Name = "Connected";
        var gmail = Ui.AccountButton(Icons.GoogleMark, "Button/Google");
        var apple = Ui.AccountButton(Icons.AppleMark, "Button/Apple");
        var disconnect = Ui.AccountButton(Icons.Close, "Button/Disconnect");
        // The two lines take turns in one place, so the buttons stay put.
        var text = new Node("Text") { Size = unconnected.RectSize };
        text.AddChild(unconnected);
        text.AddChild(connected);
        var root = Ui.Stack(text, Ui.Row(gmail.Node, apple.Node, disconnect.Node));
        root.Name = "AccountArea";
        var area = root.Add<AccountArea>();
        // These fields have no defaults, and OnEnable and every redraw read them, so all of them
        // must be set before the area is enabled.
        area.gmailButton = gmail;
        area.appleButton = apple;
        area.disconnectButton = disconnect;
        area.unconnectedState = unconnected;
        area.connectedState = connected;
        return area;
    }

    protected override void OnEnable()
    {
        gmailButton.Button.onClick += OnClickGmailButton;
        appleButton.Button.onClick += OnClickAppleButton;
        disconnectButton.Button.onClick += Unlink;
        AuthenticationManager.OnSignedIn += OnSignInSuccess;
        AuthenticationManager.OnSignedOut += OnSignedOut;
        AuthenticationManager.OnError += OnSignInError;
        AuthenticationService.OnUnlinked += OnServiceUnlinked;
        AuthenticationService.OnException += OnServiceException;
        // The parties on offer come with the remote configuration, which may arrive while the area is shown.
        RemoteConfigController.OnDataFill += UpdateSignInButtons;
        // Events raised while the area was disabled were missed, so the current state is drawn
        // once by hand.
        UpdateSignInButtons();
    }

    /// <summary>
    /// Must mirror OnEnable line for line. The manager and service events are static: a handler
    /// left behind would keep this component alive and redraw its nodes, and enabling again would
    /// run it twice.
    /// </summary>
    protected override void OnDisable()
    {
        gmailButton.Button.onClick -= OnClickGmailButton;
        appleButton.Button.onClick -= OnClickAppleButton;
        disconnectButton.Button.onClick -= Unlink;
        AuthenticationManager.OnSignedIn -= OnSignInSuccess;
        AuthenticationManager.OnSignedOut -= OnSignedOut;
        AuthenticationManager.OnError -= OnSignInError;
        AuthenticationService.OnUnlinked -= OnServiceUnlinked;
        AuthenticationService.OnException -= OnServiceException;
        RemoteConfigController.OnDataFill -= UpdateSignInButtons;
    }

    public void UpdateSignInButtons()
    {
        MyDebug.Verbose($"[AccountArea] UpdateSignInButtons - IdentityType: {AuthenticationManager.IdentityType}, Registering: {AuthenticationManager.Registering}");
        // A configuration without a party list counts as an empty one, which hides the whole area
        // below.
        var parties = AuthConfigPlayerPrefs.CurrentInstance.enabledParties ?? [];
        var google = parties.Contains(ThirdPartyType.google);
        // Apple is offered only on iOS, even when the configuration lists it for other platforms.
        var apple = Engine.Device.Platform.Current == Engine.Device.RuntimePlatform.IPhonePlayer && parties.Contains(ThirdPartyType.apple);
        gmailButton.Node.SetActive(google);
        appleButton.Node.SetActive(apple);
        // With no party on offer, both lines and the disconnect button go too, whether or not an
        // account is linked.
        if (!google && !apple)
        {
            unconnectedState.SetActive(false);
            connectedState.SetActive(false);
            disconnectButton.Node.SetActive(false);
            return;
        }
        var knowingly = AuthenticationManager.UserKnowinglyAuthenticated;
        disconnectButton.Node.SetActive(knowingly);
        if (knowingly)
        {
            // A linked player cannot link a second account; disconnecting comes first.
            // SetConnected(false) on the disconnect button makes it clickable again and ends the
            // dots that Unlink may have started.
            gmailButton.SetInteractable(false);
            appleButton.SetInteractable(false);
            disconnectButton.SetConnected(false);
            // The linked party keeps its button, with the mark on, and the other party's button
            // makes room for disconnect.
            switch (AuthenticationManager.IdentityType)
            {
                case AuthType.Google:
                    gmailButton.SetConnected(true);
                    appleButton.Node.SetActive(false);
                    break;
                case AuthType.Apple:
                    appleButton.SetConnected(true);
                    gmailButton.Node.SetActive(false);
                    break;
            }
            connectedState.SetActive(true);
            unconnectedState.SetActive(false);
            return;
        }
        // Both buttons return to their clickable rest state first, which also ends dots left by a
        // failed attempt. The registering check below then overrides this.
        gmailButton.SetConnected(false);
        appleButton.SetConnected(false);
        disconnectButton.SetInteractable(false);
        // The manager handles one registration at a time, so both buttons show as busy, not just
        // the one clicked.
        if (AuthenticationManager.Registering)
        {
            gmailButton.SetToConnecting();
            appleButton.SetToConnecting();
        }
        unconnectedState.SetActive(true);
        connectedState.SetActive(false);
    }

    /// <summary>
    /// The click does not wait for the task, so SignInWithService handles a failed deletion itself
    /// instead of letting it escape unseen.
    /// </summary>
    public void OnClickGmailButton() => _ = SignInWithService(gmailButton, AuthType.Google);

    public void OnClickAppleButton() => _ = SignInWithService(appleButton, AuthType.Apple);

    public async Task SignInWithService(AccountButton button, AuthType authType)
    {
        button.SetToConnecting();
        try
        {
            // Awaited before the registration, because the scores must be removed while the
            // anonymous player is still the current one.
            await DeleteScores();
        }
        catch (Exception e)
        {
            MyDebug.LogWarning("[AccountArea] The scores could not be removed before linking: " + e.Message);
            // The player may have closed the area during the await, so its nodes are not touched
            // after destruction.
            if (IsDestroyed) return;
            // The registration never started, so this redraw takes the clicked button out of its
            // busy state.
            UpdateSignInButtons();
            WarningManager.Instance?.ShowWarning(UITextsFromCode.SomeThingWentWrong);
            HapticManager.Instance?.PlayFailureHaptic();
            return;
        }
        if (IsDestroyed) return;
        // Marks the accepted click only; a completed link gets its own haptic in OnSignInSuccess.
        HapticManager.Instance?.PlaySuccessHaptic();
        AuthenticationManager.RegisterNewService(authType);
        // RegisterNewService may already have failed and raised OnError by now. Otherwise
        // Registering is set, and this redraw makes both buttons busy.
        UpdateSignInButtons();
    }

    public void Unlink()
    {
        // The button stays busy until one of the subscribed events redraws the area.
        disconnectButton.SetToConnecting();
        AuthenticationManager.UnRegisterService();
    }

    void OnSignInSuccess(UserInfo player)
    {
        // Anonymous sign-ins raise the same event and must not be counted as a sign-up.
        if (AuthenticationManager.IdentityType != AuthType.Anonymous)
            AnalyticsManager.SignUpEvent(AuthenticationManager.IdentityType.ToString(), null);
        HapticManager.Instance?.PlaySuccessHaptic();
        UpdateSignInButtons();
    }

    void OnSignedOut(AuthType type)
    {
        WarningManager.Instance?.ShowWarning(UITextsFromCode.SignedOut);
        UpdateSignInButtons();
    }

    void OnSignInError(AuthenticationKnownErrorCode code) => UpdateSignInButtons();

    /// <summary>
    /// An unlink reaches this area twice: here straight from the service, and through the manager
    /// as OnSignedOut, which shows the toast. A revoked access arrives only the second way.
    /// </summary>
    void OnServiceUnlinked(AuthType type)
    {
        HapticManager.Instance?.PlaySuccessHaptic();
        UpdateSignInButtons();
    }

    /// <summary>
    /// The manager forwards the same exception as OnError, so OnSignInError redraws as well; this
    /// handler adds the failure haptic.
    /// </summary>
    void OnServiceException(AuthenticationKnownErrorCode code)
    {
        UpdateSignInButtons();
        HapticManager.Instance?.PlayFailureHaptic();
    }
}
