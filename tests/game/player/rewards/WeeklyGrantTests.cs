/*
 * Follows the weekly gems from the server's balance through the local queue to the granted event,
 * against the test server of BackendRig. Ready serves a balance, starts the economy client and
 * subscribes Grant; Enable then adds the EconomyRewardHandler that does the work, so Ready has to
 * come first. The queue and the event are static, which is why TearDown unsubscribes and destroys
 * the node.
 */
using Engine;
using Glintrow.Tests.Sdk.Backend;
using Quillmoor.Kelp.Economy.Models;
using EconomyClient = Quillmoor.Kelp.Economy.Economy;

namespace Glintrow.Tests.Game.Player.Rewards;

[Collection("Backend")]
public sealed class WeeklyGrantTests : BackendRig
{
    readonly List<int> granted = [];
    Node? holder;

    void Ready(int balance)
    {
        Server.Route("GET", "/api/economy/summary/", _ => Reply.Ok($$"""{"virtual_currencies":[{"identifier":"WeeklyGem","balance":{{balance}}}],"inventory_items":[]}"""));
        var done = false;
        // The callback is set before Initialize so that a quick answer is not missed.
        EconomyClient.OnEconomyInitialized = () => done = true;
        EconomyClient.Initialize();
        Until(() => done);
        EconomyRewardHandler.OnWeeklyGemRewardGranted += Grant;
    }

    void Grant(UserVirtualCurrency c) => granted.Add(c.Balance);

    void Enable()
    {
        holder = new Node("Weekly", SceneManager.Persistent.Root);
        holder.Add<EconomyRewardHandler>();
    }

    protected override void TearDown()
    {
        // Removing a handler that is not subscribed does nothing, so this also suits a test that
        // ends early.
        EconomyRewardHandler.OnWeeklyGemRewardGranted -= Grant;
        holder?.Destroy();
        // The rig moves the shared clock ahead; tests of other classes read the real one.
        Clock.Provider = TimeProvider.System;
    }

    [Fact]
    public void The_whole_server_balance_joins_an_earlier_queue_and_is_granted_once()
    {
        Server.Route("POST", "/api/economy/currencies/decrease/", _ => Reply.Ok("""{"identifier":"WeeklyGem","balance":0}"""));
        Ready(100);
        EconomyRewardHandler.WeeklyRewardQueuedAmount = 200;
        // With nobody listening the amount has to stay in the queue, which lets the test see 200 +
        // 100 = 300 before it is paid out.
        EconomyRewardHandler.OnWeeklyGemRewardGranted -= Grant;
        Enable();
        Until(() => EconomyRewardHandler.WeeklyRewardQueuedAmount == 300);
        Assert.Empty(granted);

        holder!.Destroy();
        EconomyRewardHandler.OnWeeklyGemRewardGranted += Grant;
        // The server now reports zero and the client reads it again, so the second handler can
        // grant nothing but the queued 300.
        Server.Route("GET", "/api/economy/summary/", _ => Reply.Ok("""{"virtual_currencies":[{"identifier":"WeeklyGem","balance":0}],"inventory_items":[]}"""));
        Run(EconomyClient.GetSummary());
        Enable();
        Frames(5);
        Assert.Equal([300], granted);
        Assert.Equal(0, EconomyRewardHandler.WeeklyRewardQueuedAmount);
        Assert.Single(Server.To("POST", "/api/economy/currencies/decrease/"));
        // The server is asked to take off its own 100, not the 300 that the queue holds.
        Assert.Equal(100, (int)Server.To("POST", "/api/economy/currencies/decrease/").Single().Json["amount"]!);
    }

    [Fact]
    public void A_refused_decrease_queues_nothing_and_leaves_the_balance_for_the_next_try()
    {
        Server.Route("POST", "/api/economy/currencies/decrease/", _ => new Reply(500, "{}"));
        Ready(300);
        Enable();
        Until(() => Server.To("POST", "/api/economy/currencies/decrease/").Any());
        // Half a second of real time after the refused request, so that a wrong late grant would
        // have time to show up.
        var settle = DateTime.UtcNow.AddSeconds(0.5);
        Until(() => DateTime.UtcNow > settle);
        Assert.Empty(granted);
        Assert.Equal(0, EconomyRewardHandler.WeeklyRewardQueuedAmount);
        Assert.Equal(300, Quillmoor.Kelp.Economy.EconomyPlayerPrefs.VirtualCurrencies.Single().Balance);
    }
}
