using Glintrow.Standins.Device;
using Glintrow.Tests.Rig;
using Quillmoor.Haptic;
using Quillmoor.Kelp.Core;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.HapticConfig;

namespace Glintrow.Tests.Journeys;

public class HapticsJourneyTest : GameTest
{
    [Fact]
    public void Once_the_service_turns_haptics_on_a_tap_on_a_tab_is_felt() => Play(new GameSetup { Desktop = true, ClockFollowsFrames = true }, static game =>
    {
        Assert.True(game.WaitUntil(() => KelpServices.Ready && RemoteConfigController.DataFilledOnce, 30), "The remote configuration never came.");
        Assert.True(HapticConfigPlayerPrefs.CurrentInstance.isEnabled, "The service's configuration leaves haptics off.");
        Assert.True(game.AnswerConsent(), "The consent form never came up.");
        var device = (HapticsStandin)HapticManager.DefaultService!;
        // Counting first and skipping that many leaves only what the tap itself played, whatever
        // the start-up or the consent form caused.
        var before = device.Played.Count;
        game.ClickTerm("Tab/Shop");
        Assert.Equal(["SoftImpact"], device.Played.Skip(before));
    });
}
