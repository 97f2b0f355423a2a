using System.Text.Json;

namespace Engine.Text;

/// <summary>
/// One language: its name ("Persian"), its code ("fa"), its direction, its terms and the local table that answers
/// machine-translation requests of English texts into it. Read from one JSON file a language:
/// <code>
/// { "name": "Persian", "code": "fa", "rightToLeft": true,
///   "digits": "۰۱۲۳۴۵۶۷۸۹", "groupSeparator": "٬", "decimalSeparator": "٫",
///   "terms": { "Title/Paused": "...", "Msg/NewFriendAdded": "{value} ..." },
///   "machineTranslations": { "Reward failed!": "..." } }
/// </code>
/// A term's text names its parameters in braces, <c>{value}</c>. The digits and separators are the language's
/// own forms of a number; a language that names none writes 0-9, "," and ".".
/// </summary>
public sealed class LanguageTable
{
    public LanguageTable(
        string name,
        string code,
        bool isRightToLeft,
        IReadOnlyDictionary<string, string> terms,
        IReadOnlyDictionary<string, string>? machineTranslations = null,
        NumberForms? numbers = null)
    {
        Name = name;
        Code = code;
        IsRightToLeft = isRightToLeft;
        Terms = terms;
        MachineTranslations = machineTranslations ?? new Dictionary<string, string>();
        Numbers = numbers ?? NumberForms.Latin;
    }

    public string Name { get; }

    public string Code { get; }

    public bool IsRightToLeft { get; }

    public IReadOnlyDictionary<string, string> Terms { get; }

    /// <summary>English text to its translation into this language.</summary>
    public IReadOnlyDictionary<string, string> MachineTranslations { get; }

    /// <summary>How this language writes the digits and separators of a number.</summary>
    public NumberForms Numbers { get; }

    /// <summary>Reads a language file; a file that is not one fails with a <see cref="FormatException"/> saying why.</summary>
    public static LanguageTable Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException error)
        {
            throw new FormatException($"A language file is not valid JSON: {error.Message}", error);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("A language file must hold one JSON object.");
            }

            var name = RequiredText(root, "name");
            var code = RequiredText(root, "code");
            var rightToLeft = root.TryGetProperty("rightToLeft", out var direction)
                && direction.ValueKind == JsonValueKind.True;
            return new LanguageTable(
                name,
                code,
                rightToLeft,
                Texts(root, "terms", name, required: true),
                Texts(root, "machineTranslations", name, required: false),
                ReadNumbers(root, name));
        }
    }

    static NumberForms ReadNumbers(JsonElement root, string language)
    {
        var digits = OptionalText(root, "digits", language) ?? NumberForms.Latin.Digits;
        var group = OptionalText(root, "groupSeparator", language) ?? NumberForms.Latin.GroupSeparator.ToString();
        var point = OptionalText(root, "decimalSeparator", language) ?? NumberForms.Latin.DecimalSeparator.ToString();
        if (digits.Length != 10 || group.Length != 1 || point.Length != 1)
        {
            throw new FormatException(
                $"The language file of {language} needs ten \"digits\" and one character for each separator.");
        }

        return new NumberForms(digits, group[0], point[0]);
    }

    static string? OptionalText(JsonElement root, string property, string language)
    {
        if (!root.TryGetProperty(property, out var value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new FormatException($"\"{property}\" of {language} must be a text.");
    }

    static string RequiredText(JsonElement root, string property)
    {
        if (!root.TryGetProperty(property, out var value) || value.ValueKind != JsonValueKind.String
            || string.IsNullOrWhiteSpace(value.GetString()))
        {
            throw new FormatException($"A language file needs a non-empty text \"{property}\".");
        }

        return value.GetString()!;
    }

    static Dictionary<string, string> Texts(JsonElement root, string property, string language, bool required)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!root.TryGetProperty(property, out var table))
        {
            return required
                ? throw new FormatException($"The language file of {language} has no \"{property}\" object.")
                : texts;
        }

        if (table.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"\"{property}\" of {language} must be an object of texts.");
        }

        foreach (var entry in table.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException($"\"{property}\" of {language}: \"{entry.Name}\" must be a text.");
            }

            texts[entry.Name] = entry.Value.GetString()!;
        }

        return texts;
    }
}
