using Engine;
using Engine.Text;

namespace Glintrow.UI;

/// <summary>
/// Shows a localisation term, or a plain text set from code, on the label of its node, and shows it again when
/// the language changes: in Persian the text is fixed and laid out from the right.
/// </summary>
public sealed class TermLabel : Component
{
    string? term;
    string? plain;
    string? literal;
    LocalizedText? binding;
    readonly Dictionary<string, string> parameters = [];

    public Label Label => Node.Get<Label>()!;

    public string? Term
    {
        get => term;
        set
        {
            term = value;
            plain = null;
            literal = null;
            Refresh();
        }
    }

    /// <summary>Shows a text that is not a term (a name, a count), in logical order, its digits in the language's own.</summary>
    public void SetText(string text)
    {
        term = null;
        plain = text;
        literal = null;
        Refresh();
    }

    /// <summary>
    /// Shows a text exactly as given, left to right, in every language: a figure such as "×3", or a language's own
    /// name, which reads the same whatever the language of the screen.
    /// </summary>
    public void SetLiteral(string text)
    {
        term = null;
        plain = null;
        literal = text;
        Refresh();
    }

    public void SetParameter(string name, string value)
    {
        parameters[name] = value;
        if (binding != null) binding.SetParameter(name, GameText.Digits(value));
        else Refresh();
    }

    protected override void OnEnable()
    {
        GameText.Localization.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        GameText.Localization.LanguageChanged -= Refresh;
        binding?.Dispose();
        binding = null;
    }

    void Refresh()
    {
        if (!IsActiveAndEnabled || Node.Get<Label>() is not { } label) return;
        binding?.Dispose();
        binding = null;
        if (term != null)
        {
            binding = GameText.Localization.Bind(label, term);
            foreach (var (k, v) in parameters) binding.SetParameter(k, GameText.Digits(v));
        }
        else if (literal != null) global::PersianLetterReplacer.HandleR2LText(literal, label);
        else GameText.Localization.Present(GameText.Digits(plain ?? ""), label);
    }
}
