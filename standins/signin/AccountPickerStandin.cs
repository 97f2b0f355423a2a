using Engine;
using Engine.Network;
using Engine.Scheduling;
using Glintrow.UI;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;
using static Glintrow.UI.Ui;

namespace Glintrow.Standins.SignIn;

/// <summary>A test account offered by the in-window pickers.</summary>
public sealed record TestAccount(string Email, string GivenName, string FamilyName)
{
    public string DisplayName => GivenName + " " + FamilyName;
}

/// <summary>An account signed in through the picker: the provider's id of it and the identity token it signed.</summary>
public sealed record SignedInAccount(TestAccount Account, string AccountId, string IdentityToken);

/// <summary>
/// The account picker of a machine without the platform's own: a sheet drawn in the window, marked as a test. The
/// player chooses a test account and gives its password, as a phone asks for it on a new device; the first sign-in of
/// an account sets it. The sign-in itself is the local game service's, which hands back the account's identity token;
/// nothing leaves the machine.
/// </summary>
public static class AccountPickerStandin
{
    public const string SheetName = "AccountPicker (test)";

    public static readonly IReadOnlyList<TestAccount> Accounts =
    [
        new("sara.ahmadi@example.com", "Sara", "Ahmadi"),
        new("alex.morgan@example.com", "Alex", "Morgan"),
        new("reza.karimi@example.com", "Reza", "Karimi"),
    ];

    const int MinPasswordLength = 8;
    const int MaxPasswordLength = 128;

    /// <summary>
    /// Shows the picker of <paramref name="provider"/> ("Google" or "Apple") signing in for the app
    /// <paramref name="clientId"/>; <paramref name="onAnswer"/> gets the signed-in account, or null when cancelled.
    /// </summary>
    public static void Show(string provider, string clientId, Action<SignedInAccount?> onAnswer) =>
        MainThread.Run(() => new Picker(provider, clientId, onAnswer).ShowAccounts(null));

    public static bool IsOpen => SceneManager.Persistent.Root.Children.Any(c => c.Name == SheetName);

    /// <summary>The sign-in of the game service this game talks to, beside its own sign-in pages.</summary>
    static string Authority => GoogleEndpoints.Root() + "/signin/";

    sealed class Picker(string provider, string clientId, Action<SignedInAccount?> onAnswer)
    {
        Node? sheet;
        bool answered;

        public void ShowAccounts(string? problem)
        {
            var rows = Accounts.Select(AccountRow).ToArray();
            var cancel = Button(Icons.Close, "Button/Cancel");
            cancel.onClick += () => Answer(null);
            Open(Header("SignIn/Choose", 2).Concat(rows.Select(r => r.Node)).Append(Problem(problem)).Append(cancel.Node));
        }

        Button AccountRow(TestAccount account)
        {
            var row = WideButton(Icons.Profile, "");
            row.Node.Name = account.Email;
            row.Node.GetInChildren<TermLabel>(includeInactive: true)!.SetLiteral(account.Email);
            row.onClick += () => Busy(() => AskPassword(account));
            return row;
        }

        async Task AskPassword(TestAccount account)
        {
            var (status, answer) = await PostAsync("account", new JObject { ["provider"] = provider.ToLowerInvariant(), ["email"] = account.Email });
            if (answered) return;
            if (status != 200 || answer?["has_secret"]?.Type != JTokenType.Boolean) ShowAccounts("SignIn/Unreachable");
            else ShowPassword(account, isNew: !(bool)answer["has_secret"]!, null);
        }

        void ShowPassword(TestAccount account, bool isNew, string? problem)
        {
            var password = PasswordField("SignIn/PasswordHint", 780, MaxPasswordLength);
            var repeat = isNew ? PasswordField("SignIn/RepeatHint", 780, MaxPasswordLength) : null;
            var email = Text("", Metrics.TextHeading, new System.Numerics.Vector2(780, Metrics.TextHeading * 1.4f));
            email.Get<TermLabel>()!.SetLiteral(account.Email);
            var back = Button(Icons.BackInReading, "Button/Back");
            var signIn = Button(Icons.Check, "Button/SignIn", ButtonStyle.Primary);
            back.onClick += () => ShowAccounts(null);
            void Submit() => Busy(() => SignIn(account, isNew, password.Text, repeat?.Text));
            signIn.onClick += Submit;
            (repeat ?? password).onSubmit += _ => Submit();
            var ask = Counted(Paragraph(isNew ? "SignIn/NewPassword" : "SignIn/EnterPassword", 780, isNew ? 3 : 1));
            var fields = repeat == null ? new[] { password.Node } : [password.Node, repeat.Node];
            Open(Header(null, 0).Append(email).Append(ask).Concat(fields).Append(Problem(problem)).Append(Row(back.Node, signIn.Node)));
            password.Focus();
        }

        async Task SignIn(TestAccount account, bool isNew, string password, string? repeat)
        {
            if (isNew && password.Length < MinPasswordLength)
            {
                ShowPassword(account, isNew, "SignIn/TooShort");
                return;
            }
            if (isNew && repeat != password)
            {
                ShowPassword(account, isNew, "SignIn/Differ");
                return;
            }
            var (status, answer) = await PostAsync("token", new JObject
            {
                ["provider"] = provider.ToLowerInvariant(),
                ["client_id"] = clientId,
                ["email"] = account.Email,
                ["secret"] = password,
            });
            if (answered) return;
            if (status == 200 && answer?["id_token"]?.ToString() is { Length: > 0 } token && answer["account_id"]?.ToString() is { Length: > 0 } id)
                Answer(new SignedInAccount(account, id, token));
            else if (status == 403) ShowPassword(account, isNew: false, "SignIn/WrongPassword");
            else ShowPassword(account, isNew, Refusal(status, answer?["error"]?.ToString(), isNew));
        }

        /// <summary>
        /// What the service refused, said in the player's words: the app it does not know, a new password it does not
        /// take (the picker has already checked the length) or anything else it refused; no answer means it was not reached.
        /// </summary>
        static string Refusal(long status, string? error, bool isNew) => (status, error) switch
        {
            (400, "unauthorized_client") => "SignIn/UnknownApp",
            (400, "invalid_request") when isNew => "SignIn/PasswordRefused",
            ( >= 400 and < 500, _) => "SignIn/Refused",
            _ => "SignIn/Unreachable",
        };

        /// <summary>The lines every step opens with, under the title: that it is a test, and what to do.</summary>
        static IEnumerable<Node> Header(string? prompt, int lines)
        {
            yield return Text("SignIn/Test", Metrics.TextSmall, new System.Numerics.Vector2(780, Metrics.TextSmall * 1.4f), Palette.Gold);
            if (prompt != null) yield return Paragraph(prompt, 780, lines);
        }

        static Node Counted(Node text)
        {
            var label = text.Get<TermLabel>()!;
            label.SetParameter("count", MinPasswordLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
            label.SetParameter("most", MaxPasswordLength.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return text;
        }

        static Node Problem(string? term)
        {
            var line = Counted(Paragraph(term ?? "", 780, 2, Metrics.TextSmall));
            line.Name = "Problem";
            line.Get<Label>()!.Color = Palette.Danger;
            line.SetActive(term != null);
            return line;
        }

        void Open(IEnumerable<Node> content)
        {
            sheet?.Destroy();
            if (answered) return;
            var popup = Popup(provider == "Apple" ? "SignIn/Apple" : "SignIn/Google", [.. content]);
            popup.Name = SheetName;
            popup.SortingOrder = global::UI.Scripts.ScreenLayers.Toast - 10;
            SceneManager.Persistent.Root.AddChild(popup.Fill());
            sheet = popup;
        }

        // While the service answers, the sheet takes no taps.
        void Busy(Func<Task> work)
        {
            if (sheet != null) sheet.Interactable = false;
            _ = work();
        }

        void Answer(SignedInAccount? account)
        {
            if (answered) return;
            answered = true;
            sheet?.Destroy();
            sheet = null;
            onAnswer(account);
        }
    }

    static async Task<(long Status, JObject? Answer)> PostAsync(string path, JObject body)
    {
        using var request = new WebRequest("POST", Authority + path) { TimeoutSeconds = 10 };
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");
        request.SetBody(body.ToString(Newtonsoft.Json.Formatting.None));
        await request.Send();
        try
        {
            return (request.ResponseCode, JToken.Parse(request.Text) as JObject);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return (request.ResponseCode, null);
        }
    }
}
