using Engine;
using Engine.Text;

namespace Glintrow.UI;

/// <summary>
/// Shows a localisation term, or a plain text set from code, on the label of its node, and shows it again when
/// the language changes: in Persian the text is fixed and laid out from the right. Every number it shows (a
/// parameter, a plain text, a literal figure) is written in the language's digits and grouping; a player's name
/// (<see cref="SetName"/>) is shown as the player wrote it.
/// </summary>
public sealed class TermLabel : Component
{
    string? term;
    string? plain;
    string? literal;
    bool keepDigits;
    bool? ownDirection;
    LocalizedText? binding;
    readonly Dictionary<string, string> parameters = [];
    readonly HashSet<string> names = [];

    public Label Label => Node.Get<Label>()!;

    public string? Term
    {
        get => term;
        set
        {
            term = value;
            plain = null;
            literal = null;
            ownDirection = null;
            // A bound label takes the new term through its binding, which holds the same parameters: binding it anew
            // would subscribe to the language again, which copies the language's list of listeners.
            if (value != null && binding != null) binding.Term = value;
            else Refresh();
        }
    }

    /// <summary>
    /// Shows a text that is not a term (a count, a product's title), in logical order, its digits in the language's
    /// own; a <paramref name="verbatim"/> text (a message written elsewhere, with its ids) keeps its digits as they are.
    /// </summary>
    public void SetText(string text, bool verbatim = false) => SetText(text, verbatim, null);

    /// <summary>
    /// Shows a text from code laid out in its own direction, whatever the language of the screen: right to left when
    /// <paramref name="rightToLeft"/> (a message written in Persian), else left to right.
    /// </summary>
    public void SetText(string text, bool verbatim, bool? rightToLeft)
    {
        term = null;
        plain = text;
        literal = null;
        keepDigits = verbatim;
        ownDirection = rightToLeft;
        Refresh();
    }

    /// <summary>
    /// Shows a text left to right in every language, its numbers in the language's digits: a figure such as "×3", a
    /// clock, a price, or a language's own name, which reads the same whatever the language of the screen. A
    /// <paramref name="verbatim"/> text (an outside party's own English, such as an ad network's) keeps its 0-9.
    /// </summary>
    public void SetLiteral(string text, bool verbatim = false)
    {
        term = null;
        plain = null;
        literal = text;
        keepDigits = verbatim;
        ownDirection = null;
        Refresh();
    }

    public void SetParameter(string name, string value)
    {
        parameters[name] = value;
        names.Remove(name);
        if (binding != null) binding.SetParameter(name, value);
        else Refresh();
    }

    /// <summary>Sets a parameter that is a player's name, prepared as every name from code is (<see cref="Ui.NameText"/>).</summary>
    public void SetName(string parameter, string? name)
    {
        var text = Ui.NameText(name);
        parameters[parameter] = text;
        names.Add(parameter);
        if (binding != null) binding.SetParameter(parameter, text, verbatim: true);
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
            foreach (var (k, v) in parameters) binding.SetParameter(k, v, verbatim: names.Contains(k));
        }
        else if (literal != null) global::PersianLetterReplacer.HandleR2LText(keepDigits ? literal : GameText.Figures(literal), label);
        else
        {
            var text = keepDigits ? plain ?? "" : GameText.Figures(plain ?? "");
            if (ownDirection is { } rtl) Localization.Present(text, label, rtl);
            else GameText.Localization.Present(text, label);
        }
    }
}
