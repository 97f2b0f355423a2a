using Engine;
using Engine.Scheduling;
using Engine.Storage;
using Engine.Text;

namespace Glintrow.UI;

/// <summary>The game's terms in English and Persian, and the current language (stored between runs).</summary>
public static class GameText
{
    const string LanguageKey = "Language";
    static Localization? localization;

    public static Localization Localization => localization ??= Create();

    public static bool IsRightToLeft => Localization.IsRightToLeft;

    /// <summary>A term in the current language, in logical order, with its parameters.</summary>
    public static string Get(string term) => Localization.Get(term);

    public static string Get(string term, IReadOnlyDictionary<string, string> parameters) => Localization.Get(term, parameters);

    public static bool HasTerm(string term) => Localization.HasTerm(term);

    /// <summary>
    /// The term to show for <paramref name="count"/> things: a language file gives the form for one its own entry,
    /// the term's name followed by "/One" ("Up 1 place"); every other count, and a term without it, takes the term.
    /// </summary>
    public static string Counted(string term, long count) => count == 1 && HasTerm(term + "/One") ? term + "/One" : term;

    /// <summary>
    /// The numbers of a text in the current language's digits and grouping: in Persian "1,250" becomes "۱٬۲۵۰". Text
    /// shown through a <see cref="TermLabel"/> gets this by itself; a label written directly uses it for its figures.
    /// </summary>
    public static string Figures(string text) => Localization.Figures(text);

    /// <summary>
    /// A whole number as code writes it for the player: grouped in thousands ("1,000", "-1,250"). The text layer then
    /// writes it in the language's digits and separators, so Persian groups it the same way ("۱٬۰۰۰").
    /// </summary>
    public static string Number(long value) => value.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture);

    static readonly Lazy<LanguageTable[]> tables = new(static () => [.. new[] { "i18n/en.json", "i18n/fa.json" }.Select(p => LanguageTable.Parse(Assets.Text(p)))]);

    /// <summary>Reads the term tables now rather than on first use: a host does it on a worker thread while it starts.</summary>
    public static void PrepareTables() => _ = tables.Value;

    static Localization Create() =>
        new(tables.Value, "English", new PrefsLanguageStore(), a => MainThread.Run(a), m => Log.Warning(m));

    sealed class PrefsLanguageStore : ILanguageStore
    {
        public string? Load() => Prefs.HasKey(LanguageKey) ? Prefs.GetString(LanguageKey) : null;
        public void Save(string language) => Prefs.SetString(LanguageKey, language);
    }
}
