using Engine;

namespace Quillmoor.Kelp.Core.Data;

/// <summary>
/// Receives the application's deep links (the launch link and every later one), keeps only the well-formed
/// key=value pairs of the query, rebuilds the link from them, remembers the last one and announces each once.
/// The first listener to wake serves for the whole process; a later one removes only itself.
/// </summary>
public sealed class DeepLinkHandler : Component
{
    static Uri? _lastDeepLinkURL;

    public static DeepLinkHandler? Instance { get; private set; }

    public static event Action<Uri>? OnDeepLinkActivated;

    public static Uri? LastDeeplinkURL
    {
        get
        {
            if (!Instance.Exists()) KelpLog.Verbose("DeepLinkHandler is not active");
            return _lastDeepLinkURL;
        }
    }

    protected override void OnCreate()
    {
        if (Instance != null)
        {
            Destroy();
            return;
        }
        Instance = this;
        SceneManager.DontDestroyOnLoad(Node);
        KelpEnvironment.DeepLinkActivated -= DeepLinkActivated;
        KelpEnvironment.DeepLinkActivated += DeepLinkActivated;
        DeepLinkActivated(KelpEnvironment.LaunchLink());
        KelpLog.Verbose("DeepLinkHandler is active");
    }

    internal static void DeepLinkActivated(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        Uri link;
        try { link = new Uri(url, UriKind.Absolute); }
        catch (UriFormatException e)
        {
            KelpLog.Error("Failed to parse deep link: " + url + " with error: " + e.Message);
            return;
        }
        var pairs = new List<(string key, string value)>();
        foreach (var piece in link.Query.Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length == 2) pairs.Add((parts[0], parts[1]));
        }
        if (pairs.GroupBy(p => p.key, StringComparer.Ordinal).Any(g => g.Count() > 1))
        {
            KelpLog.Error("Deep link dropped: a query key occurs twice in " + link.GetLeftPart(UriPartial.Path));
            return;
        }
        var query = new System.Text.StringBuilder();
        for (var i = 0; i < pairs.Count; i++)
        {
            var key = i == 0 && pairs[i].key.StartsWith('?') ? pairs[i].key[1..] : pairs[i].key;
            query.Append(key).Append('=').Append(pairs[i].value).Append('&');
        }
        var rebuilt = new UriBuilder(link) { Query = query.ToString() }.Uri;
        _lastDeepLinkURL = rebuilt;
        KelpLog.Verbose("Deep link activated: " + rebuilt.GetLeftPart(UriPartial.Path) + " with key values: " + string.Concat(pairs.Select(p => p.key + "=" + p.value + "&")));
        try { OnDeepLinkActivated?.Invoke(rebuilt); }
        catch (Exception e) { KelpLog.Error("A deep-link listener failed: " + e.Message); }
    }
}
