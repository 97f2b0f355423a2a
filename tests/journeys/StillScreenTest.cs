using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Kelp.Advertisement;
using Quillmoor.Kelp.Core;
using HouseFormat = Quillmoor.Kelp.Advertisement.Data.Constants.AdFormat;

namespace Glintrow.Tests.Journeys;

public class StillScreenTest : GameTest
{
    [Fact]
    public Task A_still_board_with_its_services_up_allocates_nothing() => LocalService.RunAsync(static backend => Task.Run(() =>
        Play(new GameSetup { Scene = "Game", Backend = backend, AllStandins = true }, static game =>
        {
            Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
            // At the window's pace, so that the service's answers arrive as they would: the first start asks for
            // consent, the player says yes, and the house ads' creatives come in.
            Node? Form() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name == "TestConsentForm");
            Assert.True(Paced(game, () => Form() != null), "The consent form never came up.");
            Form()!.GetInChildren<Button>()!.Click();
            // The service draws the campaign's media on its first request, which a loaded machine takes its time over.
            Assert.True(Paced(game, () => Advertisement.IsFormatReady(HouseFormat.banner), 60), "The house banner never loaded from the local service.");
            Paced(game, () => false, 4);
            // Past the other networks' first answers and the service client's first periodic check; then long
            // enough for its next one and the banner's health check to come round.
            while (Time.UnscaledNow < 25) game.Frames(1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Frames(35 * 60);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        })));

    [Fact]
    public void The_journey_tab_of_a_player_far_along_draws_nothing_while_still() => Play(new GameSetup { Desktop = true }, static game =>
    {
        Node? Form() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name == "TestConsentForm" && n.ActiveSelf);
        Assert.True(game.WaitUntil(() => Form() != null, 15), "No consent form came.");
        game.Click(Form()!.GetAllInChildren<Button>().First().Node);
        // A player whose best block is 32768, the road scrolled to its crown halfway up, with today's gift taken.
        Quillmoor.PlayerInfo.PlayerInfoHandler.SetCurrentLevel(15);
        Quillmoor.PlayerInfo.PlayerInfoHandler.SetDailyRewardClaimDate(Clock.Now);
        SceneManager.LoadScene("Menu");
        game.Wait(3);
        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Map" && n.GetInParent<global::UI.Scripts.HomeDeck>() != null));
        game.Wait(4);
        var journey = game.The<global::UI.Scripts.JourneyManager>();
        Assert.True(journey.View!.IsVisible);
        Assert.True(journey.SnapDown.Node.ActiveInHierarchy, "The road's start should be out of sight, under the crowned tile.");
        var drawn = Renderer.FramesDrawn;
        game.Frames(120);
        Assert.Equal(drawn, Renderer.FramesDrawn);
    });

    /// <summary>Runs frames at 60 a second of real time until <paramref name="done"/> holds or the time is up.</summary>
    static bool Paced(GameDriver game, Func<bool> done, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            game.Frames(1);
            Thread.Sleep(16);
        }
        return done();
    }

    [Fact]
    public void A_still_screen_of_the_themes_pieces_draws_nothing_and_allocates_nothing() => Isolated.Run(static scene =>
    {
        global::Engine.Text.Fonts.Register(global::Engine.Text.FontWeight.Bold, Glintrow.Assets.Bytes("fonts/Vazirmatn-Bold.ttf"));
        // The check of each repainted frame against a whole one allocates its own.
        using var host = new HeadlessHost { CheckRepaints = false };
        scene.Root.AddChild(Ui.Sky());
        scene.Root.AddChild(Ui.Popup("Title/Paused",
            Ui.Row(Ui.IconToggle(Icons.Sound, Icons.SoundOff), Ui.IconToggle(Icons.Haptic, Icons.HapticOff)),
            Ui.PrimaryButton("Button/Resume"),
            Ui.Row(Ui.Button(Icons.Restart, "Button/Restart"), Ui.Button(Icons.Home, "Button/Home"))));
        host.Steps(120);
        var drawn = Renderer.FramesDrawn;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(drawn, Renderer.FramesDrawn);
    });

    [Fact]
    public void A_fading_pop_up_over_moving_tiles_whose_numbers_fade_allocates_nothing_per_frame() => Isolated.Run(static scene =>
    {
        global::Engine.Text.Fonts.Register(global::Engine.Text.FontWeight.Bold, Glintrow.Assets.Bytes("fonts/Vazirmatn-Bold.ttf"));
        global::Engine.Text.Fonts.Register(global::Engine.Text.FontWeight.Black, Glintrow.Assets.Bytes("fonts/Vazirmatn-Black.ttf"));
        using var host = new HeadlessHost { CheckRepaints = false };
        scene.Root.AddChild(Ui.Sky());
        var tiles = new List<BlockTile>();
        for (var i = 0; i < 5; i++)
        {
            var tile = new Node("Tile", scene.Root) { Size = new System.Numerics.Vector2(180), Position = new System.Numerics.Vector2(-400 + 200 * i, -600) }.Add<BlockTile>();
            tile.Sprite = new BlockSprite(Palette.Blocks[i]);
            tile.Label = (2 << i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            tiles.Add(tile);
        }
        var popup = Ui.Popup("Title/Paused",
            Ui.Row(Ui.IconToggle(Icons.Sound, Icons.SoundOff), Ui.IconToggle(Icons.Haptic, Icons.HapticOff)),
            Ui.PrimaryButton("Button/Resume"),
            Ui.Row(Ui.Button(Icons.Restart, "Button/Restart"), Ui.Button(Icons.Home, "Button/Home")));
        scene.Root.AddChild(popup);
        host.Steps(10);
        popup.Alpha = 0;
        global::Engine.Tween.To(() => popup.Alpha, a => popup.Alpha = a, 1, 2);
        foreach (var tile in tiles)
        {
            global::Engine.Tween.To(() => tile.Node.Position, p => tile.Node.Position = p, tile.Node.Position + new System.Numerics.Vector2(0, 400), 2);
            global::Engine.Tween.To(() => tile.TextAlpha, a => tile.TextAlpha = a, 0, 2);
        }
        // The first frames make the pictures, shaders and kept tiles that the rest reuse.
        host.Steps(30);
        var drawn = Renderer.FramesDrawn;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Steps(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(drawn + 60, Renderer.FramesDrawn);
    });
}
