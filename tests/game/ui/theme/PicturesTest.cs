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

    // The store lets the next start read the pictures back instead of parsing them: it is written when something new
    // was made, left alone when nothing was, and a damaged one is passed over and written again.
    [Fact]
    public void The_picture_store_is_written_when_needed_and_a_damaged_one_is_replaced()
    {
        var folder = Directory.CreateTempSubdirectory("glintrow-pictures-").FullName;
        var file = Path.Combine(folder, SvgPictures.FileName);
        try
        {
            var svg = $"<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 96 96'><circle cx='48' cy='48' r='{Random.Shared.Next(1, 40)}.{Guid.NewGuid().GetHashCode() & 0xFFFF}' fill='#fff'/></svg>";
            var picture = SvgPictures.Get(svg, "A test picture");
            Assert.Same(picture, SvgPictures.Get(svg, "A test picture"));
            SvgPictures.Save(folder);
            Assert.True(File.Exists(file));

            SvgPictures.Load(folder);
            File.Delete(file);
            SvgPictures.Save(folder);
            Assert.False(File.Exists(file));

            File.WriteAllBytes(file, [1, 2, 3, 4, 5]);
            SvgPictures.Load(folder);
            SvgPictures.Save(folder);
            Assert.True(new FileInfo(file).Length > 5);
            Assert.Same(picture, SvgPictures.Get(svg, "A test picture"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
