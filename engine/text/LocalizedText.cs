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

    /// <summary>Sets the parameter written in the term's text as <c>{name}</c>, and shows the result at once.</summary>
    public void SetParameter(string name, string value)
    {
        parameters[name] = value;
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

        localization.Present(localization.Get(term, parameters), label);
    }
}
