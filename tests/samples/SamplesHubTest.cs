using Engine;
using Glintrow.Samples;
using Glintrow.Scenes;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Demo;

namespace Glintrow.Tests.Samples;

/// <summary>The demo window's hub, driven through its buttons where they are drawn.</summary>
public class SamplesHubTest : GameTest
{
    [Fact]
    public void A_hub_button_opens_its_demo_in_place_of_the_scene_the_hub_stays_and_the_shown_demos_button_does_nothing()
    {
        Play(static game =>
        {
            SceneCatalog.Registered += DemoScenes.RegisterAll;
            SceneCatalog.RegisterAll();
            SceneManager.LoadScene(DemoScenes.Hub);
            game.Frames(3);
            Assert.Equal(DemoScenes.Hub, game.Scene.Name);

            game.ClickText("Cloud save");
            game.Frames(3);
            Assert.Equal("CloudSave", game.Scene.Name);
            var shown = game.Scene;
            // The demo is up and has begun; how far its start-up got by now depends on the machine.
            Assert.Single(game.All<Quillmoor.Kelp.CloudSave.Demo.CloudSaveDemoHandler>());

            game.ClickText("Cloud save");
            game.Frames(3);
            Assert.Same(shown, game.Scene);

            game.ClickText("Economy");
            game.Frames(3);
            Assert.Equal("Economy", game.Scene.Name);
            Assert.Single(game.All<SceneSwitcher>());
            Assert.Equal(DemoScenes.Names.Count - 1, game.All<FeatureButton>().Count);
        });
    }
}
