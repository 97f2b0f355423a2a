using Glintrow.UI;
using Quillmoor.PlayerAssetCustomization.Scripts;
using SkiaSharp;

namespace Glintrow.Tests.Game.UI.Theme;

public sealed class PicturesTest
{
    // A worker makes the pictures while the window opens and the first frame asks for the same ones: whoever asks
    // first makes a picture, and every thread gets that one.
    [Fact]
    public void Pictures_asked_for_on_several_threads_at_once_are_made_once()
    {
        var icons = new[] { Icons.Home, Icons.Play, Icons.Settings, Icons.Gift };
        var avatars = Enumerable.Range(0, AvatarArt.Count + 1).Select(AvatarArt.KeyOf).ToArray();
        var seen = new System.Collections.Concurrent.ConcurrentBag<(string Key, SKPicture Picture)>();
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, worker =>
        {
            if (worker == 0) Icons.PrepareAll();
            if (worker == 1) AvatarArt.PrepareAll();
            foreach (var icon in icons) seen.Add((icon, Icons.Picture(icon)));
            foreach (var key in avatars.Reverse()) seen.Add((key, AvatarArt.Picture(key)));
        });
        foreach (var group in seen.GroupBy(s => s.Key))
            Assert.Single(group.Select(s => s.Picture).Distinct());
        Assert.Equal(icons.Length + avatars.Length, seen.Select(s => s.Key).Distinct().Count());
    }
}
