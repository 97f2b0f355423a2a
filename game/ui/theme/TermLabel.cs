using Engine;

namespace Glintrow.UI;

/// <summary>
/// Shows a localisation term, or a plain text, on the label of its node and follows the language: the text is
/// fixed for right-to-left display and the label lays out from the right while the language reads that way.
/// </summary>
public sealed class TermLabel : Component
{
    string? term;
    string? plain;
    readonly Dictionary<string, string> parameters = [];

    /// <summary>Resolves a term in the current language (with its parameters); set by the text layer.</summary>
    public static Func<string, IReadOnlyDictionary<string, string>, string> Resolve { get; set; } = (t, _) => t;

    /// <summary>Makes a text set from code ready to draw in the current language.</summary>
    public static Func<string, string> Prepare { get; set; } = t => t;

    public static Func<bool> IsRightToLeft { get; set; } = () => false;

    /// <summary>Raised by the text layer when the language changes.</summary>
    public static event Action? LanguageChanged;

    public static void RaiseLanguageChanged() => LanguageChanged?.Invoke();

    public Label Label => Node.Get<Label>()!;

    public string? Term
    {
        get => term;
        set
        {
            term = value;
            plain = null;
            Refresh();
        }
    }

    /// <summary>Shows a text that is not a term (a name, a count).</summary>
    public void SetText(string text)
    {
        term = null;
        plain = text;
        Refresh();
    }

    public void SetParameter(string name, string value)
    {
        parameters[name] = value;
        Refresh();
    }

    protected override void OnEnable()
    {
        LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LanguageChanged -= Refresh;

    public void Refresh()
    {
        if (!IsCreated || Node.Get<Label>() is not { } label) return;
        var text = term != null ? Resolve(term, parameters) : Prepare(plain ?? "");
        label.RightToLeft = IsRightToLeft();
        label.Text = text;
    }
}
