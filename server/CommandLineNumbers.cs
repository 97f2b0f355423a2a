using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Glintrow.Server;

/// <summary>
/// Options of the command lines (the service's, the game's and the tools') that take a whole number: a word that is
/// none, or a number that cannot be meant, is refused in one line that names the option, as every other bad value is.
/// </summary>
public static class CommandLineNumbers
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; <paramref name="range"/> says which, for the refusal.</summary>
    public static Option<int> Whole(string name, string description, int defaultValue, int min = int.MinValue, int max = int.MaxValue, string? range = null) =>
        new(name)
        {
            Description = description,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = result => Parse(result, name, min, max, range) ?? defaultValue,
        };

    /// <summary>As <see cref="Whole"/>, with no value when the option is not given.</summary>
    public static Option<int?> Optional(string name, string description, int min = int.MinValue, int max = int.MaxValue, string? range = null) =>
        new(name)
        {
            Description = description,
            CustomParser = result => Parse(result, name, min, max, range),
        };

    /// <summary>A share from 0 to 1, such as 0.2.</summary>
    public static Option<double> Share(string name, string description, double defaultValue) =>
        new(name)
        {
            Description = description,
            DefaultValueFactory = _ => defaultValue,
            CustomParser = result =>
            {
                if (result.Tokens.Count == 0) return defaultValue;
                var word = result.Tokens[^1].Value;
                if (double.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var share) && share is >= 0 and <= 1) return share;
                result.AddError($"{name}: '{word}' is not a share from 0 to 1 (for example 0.2).");
                return defaultValue;
            },
        };

    static int? Parse(ArgumentResult result, string name, int min, int max, string? range)
    {
        if (result.Tokens.Count == 0) return null;
        var word = result.Tokens[^1].Value;
        if (!int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError(long.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
                ? $"{name}: {word} is out of range; give {range ?? RangeText(min, max)}."
                : $"{name}: '{word}' is not a whole number.");
            return null;
        }
        if (value < min || value > max)
        {
            result.AddError($"{name}: {word} is out of range; give {range ?? RangeText(min, max)}.");
            return null;
        }
        return value;
    }

    static string RangeText(int min, int max) => (min, max) switch
    {
        (_, int.MaxValue) when min != int.MinValue => $"a whole number from {min.ToString(CultureInfo.InvariantCulture)}",
        (int.MinValue, _) when max != int.MaxValue => $"a whole number up to {max.ToString(CultureInfo.InvariantCulture)}",
        _ => $"a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}",
    };

    /// <summary>
    /// Parses <paramref name="args"/>; a line that cannot be understood is refused with its first error on standard
    /// error, and the result is null (the program then ends with exit code 2).
    /// </summary>
    public static ParseResult? ParseOrComplain(RootCommand root, string[] args)
    {
        var parsed = root.Parse(args);
        if (parsed.Errors.Count == 0)
        {
            if (ValueMissing(parsed.CommandResult) is not { } missing) return parsed;
            Console.Error.WriteLine(missing);
            return null;
        }
        // A value's own refusal names its option; otherwise the last error names the word that was not understood
        // (the first may only say that a command is missing).
        var own = parsed.Errors.FirstOrDefault(e => e.Message.StartsWith("--", StringComparison.Ordinal));
        Console.Error.WriteLine((own ?? parsed.Errors[^1]).Message);
        return null;
    }

    /// <summary>
    /// The refusal of an option given again without its value (<c>--data DIR --data</c>), which the parser takes for
    /// the one value given: in the words the parser refuses the option given once without its value.
    /// </summary>
    static string? ValueMissing(CommandResult? command)
    {
        for (; command != null; command = command.Parent as CommandResult)
        {
            foreach (var option in command.Children.OfType<OptionResult>())
            {
                if (option.Option.Arity.MinimumNumberOfValues > 0 && option.IdentifierTokenCount > option.Tokens.Count)
                    return $"Required argument missing for option: '{option.IdentifierToken?.Value ?? option.Option.Name}'.";
            }
        }
        return null;
    }

    /// <summary>The exit code of a command line that was refused.</summary>
    public const int BadArguments = 2;
}
