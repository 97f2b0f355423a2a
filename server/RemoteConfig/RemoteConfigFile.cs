using System.Text.Json;
using System.Text.Json.Nodes;
using Glintrow.Server.Http;

namespace Glintrow.Server.RemoteConfig;

/// <summary>
/// The editable configuration file "remote-config.json" of the data folder, read afresh for every request so that an edit
/// shows on the next fetch. Its top-level sections ("remote_configs", "exchange_rates" ...) go out as they stand.
/// </summary>
internal sealed class RemoteConfigFile(string path)
{
    public const string FileName = "remote-config.json";

    public string Path { get; } = path;

    /// <summary>Writes the sample configuration when the data folder has none.</summary>
    public void EnsureExists()
    {
        if (File.Exists(Path))
            return;
        using var sample = typeof(RemoteConfigFile).Assembly.GetManifestResourceStream("remote-config.sample.json")
            ?? throw new InvalidOperationException("The sample configuration is missing from the assembly.");
        using var file = File.Create(Path);
        sample.CopyTo(file);
    }

    /// <summary>The file's object; a missing or broken file is the service's fault, answered 503 so the client keeps its copy.</summary>
    public JsonObject Read()
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(Path), documentOptions: new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            }) as JsonObject
                ?? throw new ApiException(StatusCodes.Status503ServiceUnavailable, $"{FileName} does not hold a JSON object.");
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ApiException(StatusCodes.Status503ServiceUnavailable, $"{FileName} cannot be read: {error.Message}");
        }
    }
}
