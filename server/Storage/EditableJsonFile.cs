using System.Text.Json;
using System.Text.Json.Nodes;
using Glintrow.Server.Http;

namespace Glintrow.Server.Storage;

/// <summary>
/// A JSON file of the data folder that people edit by hand, read afresh for every request so that an edit shows at
/// once. A sample embedded in the assembly is written when the folder has none; a missing or broken file is the
/// service's fault, answered 503 so that clients keep what they have.
/// </summary>
internal abstract class EditableJsonFile(string path, string fileName, string sampleResource)
{
    public string Path { get; } = path;

    public void EnsureExists()
    {
        if (File.Exists(Path))
            return;
        using var sample = typeof(EditableJsonFile).Assembly.GetManifestResourceStream(sampleResource)
            ?? throw new InvalidOperationException($"The sample {sampleResource} is missing from the assembly.");
        using var file = File.Create(Path);
        sample.CopyTo(file);
    }

    public JsonObject Read()
    {
        try
        {
            return JsonBody.ParseText(File.ReadAllText(Path), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            }) as JsonObject
                ?? throw new ApiException(StatusCodes.Status503ServiceUnavailable, $"{fileName} does not hold a JSON object.");
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ApiException(StatusCodes.Status503ServiceUnavailable, $"{fileName} cannot be read: {error.Message}");
        }
    }
}
