using System.Globalization;
using System.Net;

namespace Glintrow.Server.Auth;

/// <summary>
/// The browser sign-in's pages: the account (e-mail and name), then its password, in English or Persian as the
/// browser asks (Accept-Language), as a provider's own pages are.
/// </summary>
internal sealed record SignInPage(string Language, bool RightToLeft, string Title, string Heading, string TestNote, string Email,
    string Name, string Cancel, string Continue, string NewPassword, string EnterPassword, string Password, string PasswordAgain,
    string Back, string SignIn, string BadEmail, string BadName, string BadPassword, string PasswordsDiffer, string WrongPassword)
{
    private static readonly SignInPage English = new(
        Language: "en",
        RightToLeft: false,
        Title: "Glintrow sign-in",
        Heading: "Sign in to link your account",
        TestNote: "A test account of this computer's game service. Nothing leaves this computer.",
        Email: "E-mail",
        Name: "Name",
        Cancel: "Cancel",
        Continue: "Continue",
        NewPassword: $"This account has no password yet. Choose one of at least {ProviderAccounts.MinSecretLength} characters: every later sign-in asks for it.",
        EnterPassword: "Enter this account's password.",
        Password: "Password",
        PasswordAgain: "Password again",
        Back: "Back",
        SignIn: "Sign in",
        BadEmail: "Enter an e-mail address such as player@example.com.",
        BadName: "Enter a name of 1 to 64 characters, with no control or direction marks.",
        BadPassword: $"A password has {ProviderAccounts.MinSecretLength} to {ProviderAccounts.MaxSecretLength} characters.",
        PasswordsDiffer: "The two passwords differ. Enter the same password twice.",
        WrongPassword: "Wrong password. Try again.");

    private static readonly SignInPage Persian = new(
        Language: "fa",
        RightToLeft: true,
        Title: "ورود به گلینترو",
        Heading: "برای وصل کردن حسابتان وارد شوید",
        TestNote: "حساب آزمایشی سرویس بازی این رایانه. چیزی از این رایانه بیرون نمی‌رود.",
        Email: "ایمیل",
        Name: "نام",
        Cancel: "انصراف",
        Continue: "ادامه",
        NewPassword: $"این حساب هنوز گذرواژه ندارد. گذرواژه‌ای با دست‌کم {Digits(ProviderAccounts.MinSecretLength)} نویسه انتخاب کنید؛ هر ورود بعدی آن را می‌خواهد.",
        EnterPassword: "گذرواژهٔ این حساب را وارد کنید.",
        Password: "گذرواژه",
        PasswordAgain: "تکرار گذرواژه",
        Back: "بازگشت",
        SignIn: "ورود",
        BadEmail: "یک نشانی ایمیل مانند player@example.com وارد کنید.",
        BadName: $"نامی با {Digits(1)} تا {Digits(64)} نویسه و بدون نویسه‌های کنترلی یا جهت‌نما وارد کنید.",
        BadPassword: $"گذرواژه باید {Digits(ProviderAccounts.MinSecretLength)} تا {Digits(ProviderAccounts.MaxSecretLength)} نویسه باشد.",
        PasswordsDiffer: "دو گذرواژه یکی نیستند. یک گذرواژه را دو بار وارد کنید.",
        WrongPassword: "گذرواژه درست نیست. دوباره امتحان کنید.");

    /// <summary>The page in the first language of the browser's that it has (Persian or English), English otherwise.</summary>
    public static SignInPage For(HttpRequest http)
    {
        var asked = http.GetTypedHeaders().AcceptLanguage
            .Where(l => l.Quality is not 0)
            .OrderByDescending(l => l.Quality ?? 1)
            .Select(l => l.Value.Value ?? "");
        foreach (var tag in asked)
        {
            if (tag.StartsWith("fa", StringComparison.OrdinalIgnoreCase)) return Persian;
            if (tag.StartsWith("en", StringComparison.OrdinalIgnoreCase)) return English;
        }
        return English;
    }

    /// <summary>The first step: which account (e-mail and name).</summary>
    public string Account(string requestFields, string email, string name, string? problem) => Frame($"""
        <h1>{E(Heading)}</h1>
        <p>{E(TestNote)}</p>
        {Problem(problem)}
        <form method=post action="/oauth/authorize">
        {requestFields}
        <label>{E(Email)} <input name=email type=email dir=ltr required autofocus value="{E(email)}"></label>
        <label>{E(Name)} <input name=name required maxlength=64 value="{E(name)}"></label>
        <div class=buttons><button name=action value=cancel formnovalidate>{E(Cancel)}</button><button name=action value=continue>{E(Continue)}</button></div>
        </form>
        """);

    /// <summary>The second step: the account's password, or for a new account the password its owner sets, twice.</summary>
    public string Secret(string requestFields, string email, string name, bool isNew, string? problem)
    {
        var ask = isNew
            ? $"""
              <p>{E(NewPassword)}</p>
              {Problem(problem)}
              <label>{E(Password)} <input name=secret type=password required minlength={ProviderAccounts.MinSecretLength} maxlength={ProviderAccounts.MaxSecretLength} autocomplete=new-password autofocus></label>
              <label>{E(PasswordAgain)} <input name=repeat type=password required maxlength={ProviderAccounts.MaxSecretLength} autocomplete=new-password></label>
              """
            : $"""
              <p>{E(EnterPassword)}</p>
              {Problem(problem)}
              <label>{E(Password)} <input name=secret type=password required maxlength={ProviderAccounts.MaxSecretLength} autocomplete=current-password autofocus></label>
              """;
        return Frame($"""
            <h1>{E(Heading)}</h1>
            <p class=note>{E(TestNote)}</p>
            <p class=account><bdi>{E(name)}</bdi> <bdi dir=ltr>&lt;{E(email)}&gt;</bdi></p>
            <form method=post action="/oauth/authorize">
            {requestFields}<input type=hidden name="email" value="{E(email)}"><input type=hidden name="name" value="{E(name)}">
            {ask}
            <div class=buttons><button name=action value=back formnovalidate>{E(Back)}</button><button name=action value=sign-in class=primary>{E(SignIn)}</button></div>
            </form>
            """);
    }

    /// <summary>The page of a request that cannot be answered (it names another game or address); for its developer, in English.</summary>
    public static string Unavailable(string problem) => English.Frame("<h1>Sign-in unavailable</h1><p>" + E(problem) + "</p>");

    private static string Problem(string? problem) =>
        problem is null ? "" : "<p class=problem role=alert>" + E(problem) + "</p>";

    private string Frame(string content) => $"""
        <!doctype html><html lang={Language} dir={(RightToLeft ? "rtl" : "ltr")}><head><meta charset=utf-8><meta name=viewport content="width=device-width">
        <title>{E(Title)}</title>
        <style>body{"{"}font-family:Vazirmatn,"Noto Sans Arabic",Tahoma,sans-serif;max-width:28em;margin:3em auto;padding:0 1em;color:#223{"}"}label{"{"}display:block;margin:1em 0{"}"}input{"{"}display:block;box-sizing:border-box;width:100%;padding:.5em;font-size:1em{"}"}.buttons{"{"}display:flex;gap:1em;justify-content:flex-end{"}"}button{"{"}padding:.6em 1.4em;font-size:1em{"}"}.primary{"{"}font-weight:bold{"}"}.note{"{"}color:#556;font-size:.9em{"}"}.problem{"{"}color:#b00{"}"}.account{"{"}font-weight:bold;overflow-wrap:anywhere{"}"}</style>
        </head><body>{content}</body></html>
        """;

    private static string E(string text) => WebUtility.HtmlEncode(text);

    private static string Digits(int number) =>
        string.Concat(number.ToString(CultureInfo.InvariantCulture).Select(d => (char)('۰' + (d - '0'))));
}
