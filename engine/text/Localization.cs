namespace Engine.Text;

/// <summary>
/// The game's terms in each of its languages, the current language and its direction, and the local machine
/// translation of English texts. The current language is stored and comes back on the next run.
/// </summary>
/// <remarks>
/// Texts come in two orders. <see cref="Get(string)"/> gives logical order, as written, for code that builds text
/// or hands it to the system. <see cref="Present"/> and the bound labels of <see cref="Bind"/> give a label what it
/// draws: in a right-to-left language the text is fixed (<see cref="RtlFixer"/>) and reversed for a label that lays
/// out from the right.
/// </remarks>
public sealed class Localization
{
    readonly List<LanguageTable> languages;
    readonly ILanguageStore store;
    readonly Action<Action> defer;
    readonly Action<string> warn;
    readonly HashSet<(string Language, string Term)> warned = [];

    /// <param name="languages">The languages the game ships, at least one.</param>
    /// <param name="defaultLanguage">The name or code of the language used until the player chooses one.</param>
    /// <param name="store">Keeps the player's choice.</param>
    /// <param name="defer">Runs an action on a later frame; machine translations answer through it.</param>
    /// <param name="warn">Receives warnings such as a missing term.</param>
    public Localization(
        IEnumerable<LanguageTable> languages,
        string defaultLanguage,
        ILanguageStore store,
        Action<Action> defer,
        Action<string> warn)
    {
        this.languages = [.. languages];
        if (this.languages.Count == 0)
        {
            throw new ArgumentException("At least one language is needed.", nameof(languages));
        }

        this.store = store;
        this.defer = defer;
        this.warn = warn;
        var stored = store.Load();
        Current = (stored is null ? null : Find(stored)) ?? Find(defaultLanguage) ?? this.languages[0];
    }

    // Every bound label listens while it is enabled, and labels come and go with their screens: a list takes a
    // listener in and out without copying all the others, as a multicast delegate does on every change.
    readonly List<Action> languageListeners = [];

    /// <summary>
    /// Raised after the current language changed, to the listeners in the order they were added; one added or
    /// removed meanwhile takes effect from the next change on.
    /// </summary>
    public event Action? LanguageChanged
    {
        add
        {
            if (value != null)
            {
                languageListeners.Add(value);
            }
        }

        remove
        {
            var i = value == null ? -1 : languageListeners.LastIndexOf(value);
            if (i >= 0)
            {
                languageListeners.RemoveAt(i);
            }
        }
    }

    public IReadOnlyList<LanguageTable> Languages => languages;

    public LanguageTable Current { get; private set; }

    /// <summary>The current language's name, "English" or "Persian".</summary>
    public string CurrentLanguage => Current.Name;

    /// <summary>The current language's code, "en" or "fa".</summary>
    public string CurrentLanguageCode => Current.Code;

    public bool IsRightToLeft => Current.IsRightToLeft;

    /// <summary>
    /// Makes the language of that name or code current and stores the choice. Returns whether the language
    /// changed; an unknown language changes nothing.
    /// </summary>
    public bool SetLanguage(string nameOrCode)
    {
        var language = Find(nameOrCode);
        if (language is null || language == Current)
        {
            return false;
        }

        Current = language;
        store.Save(language.Name);
        foreach (var listener in languageListeners.ToArray())
        {
            listener();
        }

        return true;
    }

    /// <summary>True when some language has the term, compared exactly.</summary>
    public bool HasTerm(string term) => languages.Any(language => language.Terms.ContainsKey(term));

    /// <summary>The term's text in the current language, in logical order; a missing term gives its own name.</summary>
    public string Get(string term)
    {
        if (Current.Terms.TryGetValue(term, out var text))
        {
            return text;
        }

        if (warned.Add((Current.Name, term)))
        {
            warn($"Missing term \"{term}\" in {Current.Name}.");
        }

        return term;
    }

    /// <summary>The term's text with its named parameters filled in; a parameter that is not given stays as written.</summary>
    public string Get(string term, IReadOnlyDictionary<string, string> parameters) =>
        FillParameters(Get(term), parameters);

    /// <summary>
    /// Writes a logical-order text into a label, fixed and laid out from the right in a right-to-left language. In a
    /// left-to-right language a right-to-left part (a Persian name in an English sentence) is fixed within the line.
    /// </summary>
    public void Present(string text, ITextLabel label) => Present(text, label, IsRightToLeft);

    /// <summary>
    /// Writes a logical-order text into a label in the given direction, whatever the language: a message that reads
    /// its own way (a notice written in Persian on an English screen) is laid out as its own letters run.
    /// </summary>
    public static void Present(string text, ITextLabel label, bool rightToLeft)
    {
        if (rightToLeft)
        {
            label.IsRightToLeft = true;
            label.Text = RtlFixer.ReverseGlyphs(RtlFixer.Fix(text));
        }
        else
        {
            label.IsRightToLeft = false;
            label.Text = HasRightToLeftPart(text) ? RtlFixer.Fix(text, rightToLeft: false) : text;
        }
    }

    /// <summary>The numbers of a text in the current language's digits and separators (<see cref="NumberForms.Write"/>).</summary>
    public string Figures(string text) => Current.Numbers.Write(text);

    static bool HasRightToLeftPart(string text)
    {
        foreach (var c in text)
        {
            if (BidiClasses.Of(c) is BidiClass.R or BidiClass.AL)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Binds a label to a term; it shows the term now and again whenever the language changes.</summary>
    public LocalizedText Bind(ITextLabel label, string term) => new(this, label, term);

    /// <summary>
    /// Translates a text from one language to another through the local table, answering on a later frame with
    /// the result and no error, or with no result and an error when the table has no entry.
    /// </summary>
    public void MachineTranslate(string text, string fromCode, string toCode, Action<string?, string?> onResult)
    {
        var target = Find(toCode);
        string? result = null;
        string? error = null;
        if (Find(fromCode) is { } source && source == target)
        {
            result = text;
        }
        else if (target is not null && target.MachineTranslations.TryGetValue(text.Trim(), out var translation))
        {
            result = translation;
        }
        else
        {
            error = target is null ? $"No language \"{toCode}\"." : $"No translation into {target.Name}.";
        }

        defer(() => onResult(result, error));
    }

    LanguageTable? Find(string nameOrCode)
    {
        var wanted = nameOrCode.Trim();
        var withoutRegion = wanted.Split('-', '_')[0];
        return languages.FirstOrDefault(language => Matches(language, wanted))
            ?? languages.FirstOrDefault(language => Matches(language, withoutRegion));

        static bool Matches(LanguageTable language, string name) =>
            string.Equals(language.Name, name, StringComparison.OrdinalIgnoreCase)
            || string.Equals(language.Code, name, StringComparison.OrdinalIgnoreCase);
    }

    static string FillParameters(string text, IReadOnlyDictionary<string, string> parameters)
    {
        if (parameters.Count == 0 || !text.Contains('{'))
        {
            return text;
        }

        var result = new System.Text.StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '{')
            {
                var close = text.IndexOf('}', i + 1);
                if (close > i + 1 && parameters.TryGetValue(text[(i + 1)..close], out var value))
                {
                    result.Append(value);
                    i = close;
                    continue;
                }
            }

            result.Append(text[i]);
        }

        return result.ToString();
    }
}
