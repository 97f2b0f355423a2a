using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using SkiaSharp;

namespace Glintrow.Standins.SignIn;

/// <summary>A test account offered by the in-window pickers.</summary>
public sealed record TestAccount(string Email, string GivenName, string FamilyName)
{
    public string DisplayName => GivenName + " " + FamilyName;
}

/// <summary>
/// The account picker of a machine without the platform's own: a sheet drawn in the window, marked as a test,
/// listing test accounts and a cancel button. Nothing leaves the machine.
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

    /// <summary>Shows the picker; <paramref name="onAnswer"/> gets the chosen account, or null when cancelled.</summary>
    public static void Show(string provider, Action<TestAccount?> onAnswer) => MainThread.Run(() => Build(provider, onAnswer));

    public static bool IsOpen => SceneManager.Persistent.Root.Children.Any(c => c.Name == SheetName);

    static void Build(string provider, Action<TestAccount?> onAnswer)
    {
        var root = Ui.TopSheet(SheetName);

        var panel = Ui.Panel(new Vector2(920, 300 + Accounts.Count * 170));
        root.AddChild(panel);
        var stack = Ui.Stack(
            Plain("TEST SIGN-IN - nothing is sent", Metrics.TextSmall, Palette.Gold),
            Plain("Choose your " + provider + " account", Metrics.TextHeading, Palette.Text));
        var answered = false;
        void Answer(TestAccount? account)
        {
            if (answered) return;
            answered = true;
            root.Destroy();
            onAnswer(account);
        }
        foreach (var account in Accounts)
        {
            var row = Ui.WideButton(Icons.Profile, "Button/Close");
            row.Node.Name = account.Email;
            row.Node.GetInChildren<TermLabel>(includeInactive: true)!.SetLiteral(account.Email);
            row.onClick += () => Answer(account);
            stack.AddChild(row);
        }
        var cancel = Ui.Button(Icons.Close, "Button/Cancel");
        cancel.onClick += () => Answer(null);
        stack.AddChild(cancel);
        panel.AddChild(stack);
        stack.Get<LayoutGroup>()!.Rebuild();
    }

    static Node Plain(string text, float size, SKColor color)
    {
        var n = new Node("Text") { Size = new Vector2(840, size * 1.4f) };
        var label = n.Add<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Text = text;
        return n;
    }
}
