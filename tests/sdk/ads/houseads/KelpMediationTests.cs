using Engine;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Ads.Services;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Kelp.Advertisement;
using Quillmoor.Kelp.Core.Data;
using HouseError = Quillmoor.Kelp.Advertisement.Data.Constants.AdError;
using HouseFormat = Quillmoor.Kelp.Advertisement.Data.Constants.AdFormat;

namespace Glintrow.Tests.Sdk.Ads.HouseAds;

[Collection("Backend")]
public sealed class KelpMediationTests : IDisposable
{
    readonly string data = Path.Combine(Path.GetTempPath(), "glintrow-kelp-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(HouseFormat.banner, HouseError.NoFill, 1, 0.0, 6.4)]
    [InlineData(HouseFormat.banner, HouseError.NoFill, 1, 1.0, 9.6)]
    [InlineData(HouseFormat.banner, HouseError.NoFill, 6, 0.0, 48.6)]
    [InlineData(HouseFormat.banner, HouseError.NoFill, 7, 0.0, 60)]
    [InlineData(HouseFormat.interstitial, HouseError.Timeout, 1, 0.5, 5)]
    [InlineData(HouseFormat.rewarded, HouseError.AdNotReady, 2, 0.5, 4.5)]
    [InlineData(HouseFormat.banner, HouseError.Unknown, 1, 0.5, 2)]
    public void Retries_back_off_from_the_errors_base_with_jitter_up_to_a_minute(HouseFormat format, HouseError error, int attempt, double jitter, double seconds) =>
        Assert.Equal(seconds, new KelpMediation { Jitter = () => jitter }.CalculateRetryDelay(format, error, attempt), 6);

    [Theory]
    [InlineData(HouseError.Timeout, AdError.NetworkError)]
    [InlineData(HouseError.AdAlreadyLoaded, AdError.NoFill)]
    [InlineData(HouseError.AdNotReady, AdError.Undefined)]
    [InlineData(HouseError.AdClosedByUser, AdError.Undefined)]
    [InlineData(HouseError.InvalidRequest, AdError.InvalidRequest)]
    public void House_errors_become_bus_errors(HouseError error, AdError expected) => Assert.Equal(expected, KelpMediation.ToAdError(error));

    [Fact]
    public void A_start_without_the_scene_host_fails_every_time_instead_of_hanging() =>
        FreshProcess.Run(typeof(KelpMediationScenarios), nameof(KelpMediationScenarios.NoHost));

    [Fact]
    public void Background_load_errors_are_failed_loads_retried_until_the_give_up_count() =>
        FreshProcess.Run(typeof(KelpMediationScenarios), nameof(KelpMediationScenarios.BackgroundRetries), data);

    public void Dispose()
    {
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }
}

/// <summary>The bodies of the tests above, each run in a fresh process.</summary>
public static class KelpMediationScenarios
{
    public static void NoHost()
    {
        using var host = AdTestWorld.Open();
        var adapter = new KelpMediation();
        for (var i = 0; i < 2; i++)
            Assert.Equal(KelpExceptionErrorCode.NotFound, Assert.Throws<KelpException>(adapter.Initialize).ErrorCode);
        // No start handler is left behind to mark the adapter started later.
        Quillmoor.Kelp.Advertisement.Events.InvokeOnInitialized();
        Assert.False(adapter.IsInitialized());
    }

    public static void BackgroundRetries(string data)
    {
        using var world = new HouseAdWorld(data);
        world.Serve("""{"campaign":{"id":"empty","ad_groups":[]}}""");
        world.Ready();
        var adapter = new KelpMediation { Jitter = () => 0.0 };
        var records = new List<string>();
        MiddleEventCaller.OnAdAction.AddListener(a => records.Add($"{a.AdType} {a.AdAction} {a.AdError}"));
        adapter.Initialize();
        world.RunUntil(adapter.IsInitialized);
        // Each failure is tried again 2.4, 3.6, 5.4 … s later (8 times), then the interstitial is given up. The first
        // delays are shorter than the three seconds in which a second error schedules no retry, and the retry's own
        // failure is retried all the same. The clock moves on in small steps that leave each answer time to land; on a
        // busy machine an answer takes many steps, so only real time bounds the wait.
        int Failed() => records.Count(r => r == "Interstitial FailedLoad Undefined");
        var realTime = System.Diagnostics.Stopwatch.StartNew();
        while (realTime.Elapsed.TotalSeconds < 60)
        {
            if (Failed() >= 9 && adapter.RetryCount(HouseFormat.interstitial) == 0) break;
            world.Wait(0.5);
            Thread.Sleep(2);
        }
        world.Wait(60);
        Assert.Equal(9, Failed());
        Assert.Equal(0, adapter.RetryCount(HouseFormat.interstitial));
        Assert.DoesNotContain(records, r => r.Contains("FailedShow", StringComparison.Ordinal));

        adapter.ShowInterstitialVideo();
        Assert.Equal("Interstitial FailedShow NoFill", records[^1]);
    }
}
