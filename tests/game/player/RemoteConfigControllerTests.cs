/*
 * Runs RemoteConfigController against the rig's Server, once with a good answer and once with a
 * 503, and checks what reaches the save callbacks. The constructor binds three keys, each with a
 * factory for defaults and a callback that puts the model in saved, and counts OnDataFill in
 * fills. A test sets its route and installs the main thread before it creates the controller;
 * StartReady and Until then carry it to the first fill.
 */
using Engine;
using Glintrow.Tests.Sdk.Backend;
using Quillmoor.RemoteConfig;

namespace Glintrow.Tests.Game.Player;

[Collection("Backend")]
public sealed class RemoteConfigControllerTests : BackendRig
{
    public sealed class Nested
    {
        public int a = 1;
        public int b = 2;
    }

    public sealed class Model
    {
        public int width = 5;
        public int height = 7;
        public Nested nested = new() { a = 10, b = 20 };
    }

    readonly Dictionary<string, Model> saved = [];
    RemoteConfigController? controller;
    int fills;

    public RemoteConfigControllerTests()
    {
        RemoteConfigController.Bind("grid_config", () => new Model(), m => saved["grid"] = m);
        RemoteConfigController.Bind("economy", () => new Model(), m => saved["economy"] = m);
        RemoteConfigController.Bind("sound_config", () => new Model(), m => saved["sound"] = m);
        RemoteConfigController.OnDataFill += Filled;
    }

    void Filled() => fills++;

    [Fact]
    public void Created_first_it_sends_the_players_properties_and_fills_every_model_safely()
    {
        // grid_config comes as a string holding JSON and economy as a plain object, so both forms
        // are read; sound_config is absent, which gives the log line asserted at the end.
        Server.Route("POST", "/api/remoteconfig/", _ => Reply.Ok("""
            {"remote_configs":{
              "grid_config":"{\"width\":6,\"nested\":{\"a\":3}}",
              "economy":{"height":9,"nested":{"a":4}}}}
            """));
        Engine.Scheduling.MainThread.Install();
        controller = RemoteConfigController.Create();

        StartReady();
        Until(() => fills == 1);

        var sent = Server.To("POST", "/api/remoteconfig/").Single().Json["properties"]!;
        string[] facts = ["devmode", "totalPlaytime", "isNoAdsPurchased", "totalGems", "fcm_token", "language", "currentLevel", "topLevel", "rank", "gemSpendTimes", "gemEarnTimes", "purchaseTimes", "purchaseAmountIRR"];
        Assert.All(facts, f => Assert.NotNull(sent[f]));
        Assert.True(RemoteConfigController.DataFilledOnce);

        // Members missing from the answer keep a default, but not the same one: the string form
        // leaves nested.b at Model's 20, while the object form gives Nested's own 2.
        Assert.Equal((6, 7, 3, 20), (saved["grid"].width, saved["grid"].height, saved["grid"].nested.a, saved["grid"].nested.b));
        Assert.Equal((5, 9, 4, 2), (saved["economy"].width, saved["economy"].height, saved["economy"].nested.a, saved["economy"].nested.b));
        Assert.Equal(5, saved["sound"].width);
        Assert.Contains(Logged, l => l == "Failed to parse SoundConfig: Remote value is null or empty");
    }

    [Fact]
    public void A_failed_fetch_still_fills_from_what_was_kept_and_schedules_a_retry()
    {
        Server.Route("POST", "/api/remoteconfig/", _ => new Reply(503, "busy"));
        Engine.Scheduling.MainThread.Install();
        controller = RemoteConfigController.Create();

        StartReady();
        Until(() => fills == 1);

        Assert.True(RemoteConfigController.DataFilledOnce);
        Assert.Contains(Logged, l => l.StartsWith("RemoteConfig: Scheduling retry #2 in 5 seconds", StringComparison.Ordinal));
        // Just one request was made: the retry is scheduled, not yet sent.
        Assert.Single(Server.To("POST", "/api/remoteconfig/"));
        Assert.Same(controller, RemoteConfigController.Create());
    }

    protected override void TearDown()
    {
        // The event is static and would keep this instance's handler after the test.
        RemoteConfigController.OnDataFill -= Filled;
        controller?.Node.Destroy();
        Frames(2);
    }
}
