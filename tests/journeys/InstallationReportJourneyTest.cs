using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Analytics.BuildData;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Kelp.Core;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>What the game tells the backend, attribution and support about this installation: its build, platform, device and store.</summary>
public class InstallationReportJourneyTest : GameTest
{
    /// <summary>Nothing listens here: a game pointed at it never reaches a backend.</summary>
    const string NoBackend = "http://127.0.0.1:6109";

    [Fact]
    public void A_new_player_is_registered_with_the_build_the_platform_the_device_and_the_store_it_holds()
    {
        var data = NewDataFolder();
        // Before this player ever met the backend, its store was switched from the one the build was published on, as
        // the developer tools do; purchases go through that store, and so must the backend's region and report.
        Play(new GameSetup { DataFolder = data, Desktop = true, Backend = NoBackend }, static _ => AnalyticsManager.SetStore(Store.CafeBazaar));
        Play(new GameSetup { DataFolder = data, Desktop = true, ClockFollowsFrames = true }, static game =>
        {
            Assert.True(game.WaitUntil(() => KelpServices.Ready, 30), "The game never registered with its local service.");
            var reported = ServerRecords.RealPlayerProperties(Path.Combine(game.DataFolder, "server"));
            Assert.Equal("Android", (string?)reported["quillmoor_platform"]);
            Assert.NotEqual("Unknown", BuildDataUtils.GetUserBuildNumber());
            Assert.Equal(BuildDataUtils.GetUserBuildNumber(), (string?)reported["quillmoor_build"]);
            var built = DateTime.Parse((string)reported["quillmoor_build_time"]!, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
            Assert.True(built.Year > 2000, $"The build time reported is {built:O}.");
            Assert.Equal(BuildDataUtils.GetBuildDate(), built);
            Assert.NotEqual("", Platform.DeviceId);
            Assert.Equal(Platform.DeviceId, (string?)reported["quillmoor_device_unique_id"]);
            Assert.Equal("CafeBazaar", (string?)reported["quillmoor_store_name"]);
        });
    }

    [Fact]
    public void The_version_line_and_the_support_message_name_the_build_and_before_registering_the_device() =>
        Play(new GameSetup { Desktop = true, Backend = NoBackend }, static game =>
        {
            SettingView.ISDebugMode = true;
            Assert.True(game.AnswerConsent(), "The consent form never came up.");
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Settings"));
            game.Wait(0.5);
            var build = BuildDataUtils.GetUserBuildNumber();
            Assert.NotEqual("Unknown", build);
            Assert.NotNull(game.LabelShowing("v" + Platform.AppVersion + "(" + build + ")"));

            game.ClickTerm("Button/Support");
            var opened = ((MemoryPlatform)Platform.Services).Opened[^1].AbsoluteUri;
            var message = Uri.UnescapeDataString(opened[(opened.IndexOf("?text=", StringComparison.Ordinal) + 6)..]);
            Assert.Contains(GameText.Get("Support/BuildNumber") + ": " + build + "\n", message);
            Assert.NotEqual("", Platform.DeviceId);
            Assert.Contains(GameText.Get("Support/UserId") + ": " + Platform.DeviceId + "\n", message);
        });

    /// <summary>The attribution service starts on Android with the app secret of the store in use, and never on iOS.</summary>
    [Theory]
    [InlineData("Android", "GooglePlay", "true")]
    [InlineData("Android", "LandingPage", "false")]
    [InlineData("IPhonePlayer", "AppStore", null)]
    public void Attribution_starts_where_the_platform_allows_with_the_stores_app_secret(string platform, string store, string? hasSecret) =>
        Play(new GameSetup { Desktop = true, Backend = NoBackend, Platform = platform, Store = store }, hasSecret, static (game, hasSecret) =>
        {
            // The store is reported in the same step that starts attribution.
            Assert.True(game.WaitUntil(() => game.JournalText().Contains("\"name\":\"Store\"", StringComparison.Ordinal), 5), "The store was never reported.");
            var start = game.JournalText().Split('\n').SingleOrDefault(l => l.Contains("\"service\":\"adtrace\",\"call\":\"Start\"", StringComparison.Ordinal));
            if (hasSecret == null) Assert.Null(start);
            else Assert.Contains("\"hasAppSecret\":" + hasSecret, start);
        });
}
