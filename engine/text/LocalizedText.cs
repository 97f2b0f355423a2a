namespace Engine.Text;

/// <summary>
/// A label bound to a term: it shows the term in the current language with its named parameters filled in, and
/// shows it again at once when the term, a parameter or the language changes. Dispose it when the label goes.
/// </summary>
public sealed class LocalizedText : IDisposable
{
    readonly Localization localization;
    readonly ITextLabel label;
    readonly Dictionary<string, string> parameters = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> shown = new(StringComparer.Ordinal);
    readonly HashSet<string> verbatim = new(StringComparer.Ordinal);
    string term;
    bool disposed;

    internal LocalizedText(Localization localization, ITextLabel label, string term)
    {
        this.localization = localization;
        this.label = label;
        this.term = term;
        localization.LanguageChanged += Render;
        Render();
    }

    /// <summary>
    /// The term shown. The empty term unbinds the label: it keeps whatever text is written into it from then on,
    /// and a language change no longer overwrites it.
    /// </summary>
    public string Term
    {
        get => term;
        set
        {
            term = value;
            Render();
        }
    }

    /// <summary>
    /// Sets the parameter written in the term's text as <c>{name}</c>, and shows the result at once. Its numbers are
    /// written in the language's own digits, unless it is <paramref name="verbatim"/>: a player's name is shown
    /// exactly as the player wrote it.
    /// </summary>
    public void SetParameter(string name, string value, bool verbatim = false)
    {
        parameters[name] = value;
        if (verbatim) this.verbatim.Add(name);
        else this.verbatim.Remove(name);
        Render();
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            localization.LanguageChanged -= Render;
        }
    }

    void Render()
    {
        if (disposed || term.Length == 0)
        {
            return;
        }

        shown.Clear();
        foreach (var (name, value) in parameters)
        {
            shown[name] = verbatim.Contains(name) ? value : localization.Figures(value);
        }

        localization.Present(localization.Get(term, shown), label);
    }
}
