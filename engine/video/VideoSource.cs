namespace Engine.Video;

/// <summary>
/// What a video player may open: a local file (a path, or a file:// address) or an http(s) address. Anything else
/// is refused before the decoder sees it, so a crafted address cannot reach the decoder's other protocols.
/// </summary>
public static class VideoSource
{
    /// <summary>The decoder's input argument for <paramref name="url"/>, or null with the reason.</summary>
    public static string? ToInput(string? url, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            error = "No video source";
            return null;
        }
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && !(uri.IsFile && !url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)))
        {
            if (uri.Scheme is "http" or "https") return uri.AbsoluteUri;
            if (uri.Scheme != Uri.UriSchemeFile)
            {
                error = $"Unsupported video source scheme '{uri.Scheme}'";
                return null;
            }
            return LocalFile(uri.LocalPath, out error);
        }
        if (Path.IsPathFullyQualified(url)) return LocalFile(url, out error);
        error = "A video source is an absolute file path or an http(s) address";
        return null;
    }

    // "file:" keeps a name holding ':' or starting with '-' from reading as a protocol or an option.
    static string? LocalFile(string path, out string? error)
    {
        error = null;
        if (File.Exists(path)) return "file:" + Path.GetFullPath(path);
        error = "Video file not found: " + path;
        return null;
    }
}
