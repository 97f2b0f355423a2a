/*
 * Runs the economy client against the fake backend and checks how its answers reach the stored
 * currencies and items. A test sets the routes, starts the client through the Initialize helper,
 * makes one change and then compares the error or result with EconomyPlayerPrefs. The constructor
 * connects the client's static callbacks to this instance's counter and failure list, which the
 * helper watches to learn that a start has ended, and TearDown disconnects them.
 */
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Economy;
using Quillmoor.Kelp.Economy.Models;
using EconomyClient = Quillmoor.Kelp.Economy.Economy;

namespace Glintrow.Tests.Sdk.Backend.Services;

[Collection("Backend")]
public sealed class EconomyTests : BackendRig
{
    /// <summary>
    /// The second currency has no name and is still expected in the stored list. Its balance of 1
    /// shows whether a change to the gems leaves its neighbour alone.
    /// </summary>
    const string Summary = """{"virtual_currencies":[{"identifier":"WeeklyGem","name":"Gem","balance":5},{"identifier":"X","balance":1}],"inventory_items":[]}""";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the counter and the list below start out
    /// empty.
    /// </summary>
    int initialized;
    readonly List<KelpException> failures = [];

    public EconomyTests()
    {
        EconomyClient.OnEconomyInitialized = () => initialized++;
        EconomyClient.OnEconomyInitializationFailed = failures.Add;
    }

    void Initialize()
    {
        Engine.Scheduling.MainThread.Install();
        // Counts both outcomes together, so the wait ends on success as well as failure. Taking
        // the sum before the call lets the helper be used again after a failed start.
        var before = initialized + failures.Count;
        EconomyClient.Initialize();
        Until(() => initialized + failures.Count > before);
    }

    [Fact]
    public void Initialisation_starts_the_core_loads_the_balances_and_a_decrease_updates_them_in_place()
    {
        Server.Route("GET", "/api/economy/summary/", _ => Reply.Ok(Summary));
        Server.Route("POST", "/api/economy/currencies/decrease/", _ => Reply.Ok("""{"identifier":"WeeklyGem","balance":0}"""));

        Initialize();
        // Calls the client directly because a repeated start announces nothing, and the helper
        // would wait for a count that does not rise.
        EconomyClient.Initialize();
        var gem = Run(EconomyClient.DecreaseVirtualCurrency("WeeklyGem", 5));

        Assert.Equal(1, initialized);
        Assert.True(EconomyClient.Ready);
        Assert.Single(Server.To("GET", "/api/economy/summary/"));
        Assert.Equal(0, gem.Balance);
        Assert.Equal(5, (int)Server.To("POST", "/api/economy/currencies/decrease/").Single().Json["amount"]!);
        // The new balance of 0 comes from the server's answer. The entry keeps its place in the
        // list, and X is untouched.
        Assert.Equal(["WeeklyGem:0", "X:1"], EconomyPlayerPrefs.VirtualCurrencies.Select(c => c.Identifier + ":" + c.Balance));
    }

    /// <summary>
    /// A 422 builds its message from the detail, then a line per field with the name capitalised
    /// and the reasons joined: amount with A1 and A2 becomes "Amount: A1, A2". An answer without
    /// reasons falls back to a fixed text.
    /// </summary>
    [Theory]
    [InlineData(422, """{"detail":"D","errors":{"amount":["A1","A2"]}}""", EconomyErrorCode.InsufficientBalanceOrOutOfRange, "D\nAmount: A1, A2")]
    [InlineData(409, "{}", EconomyErrorCode.InternalError, "Unknown Economy Error")]
    public void A_refused_change_carries_the_backends_reasons(int status, string body, EconomyErrorCode code, string message)
    {
        Server.Route("GET", "/api/economy/summary/", _ => Reply.Ok(Summary));
        Server.Route("POST", "/api/economy/currencies/increase/", _ => new Reply(status, body));
        Initialize();

        var e = Fails<EconomyException>(EconomyClient.IncreaseVirtualCurrency("WeeklyGem", 1));

        Assert.Equal(code, e.EconomyErrorCode);
        Assert.Equal(KelpExceptionErrorCode.InvalidResponse, e.ErrorCode);
        Assert.Equal(message, e.Message);
        Assert.Equal(5, EconomyPlayerPrefs.VirtualCurrencies[0].Balance);
    }

    /// <summary>
    /// An error status is a transport error, named by its status in the message. A 200 whose body
    /// is empty, null or no JSON is an invalid response that quotes the body.
    /// </summary>
    [Theory]
    [InlineData(404, "", KelpExceptionErrorCode.TransportError, "Server returned error NotFound: ")]
    [InlineData(200, "", KelpExceptionErrorCode.InvalidResponse, "Invalid response format. Response: ")]
    [InlineData(200, "null", KelpExceptionErrorCode.InvalidResponse, "Invalid response format. Response: null")]
    [InlineData(200, "oops", KelpExceptionErrorCode.InvalidResponse, "Invalid response format. Response: oops")]
    public void An_unusable_answer_fails_and_changes_nothing(int status, string body, KelpExceptionErrorCode code, string message)
    {
        Server.Route("GET", "/api/economy/summary/", _ => Reply.Ok(Summary));
        Server.Route("POST", "/api/economy/inventory/", _ => new Reply(status, body));
        Initialize();

        var e = Fails<KelpException>(EconomyClient.SetInventoryItem("Hat", 2));

        Assert.Equal(code, e.ErrorCode);
        Assert.Equal(message, e.Message);
        Assert.Empty(EconomyPlayerPrefs.InventoryItems);
    }

    [Fact]
    public void A_summary_without_lists_stores_empty_ones_and_a_failed_summary_lets_initialisation_start_over()
    {
        // The JSON value null gives no summary at all and fails the start, whereas the empty
        // object used further down is a valid summary with nothing in it.
        Server.Route("GET", "/api/economy/summary/", _ => Reply.Ok("null"));
        Initialize();
        Assert.Single(failures);
        Assert.Equal(KelpExceptionErrorCode.InvalidResponse, failures[0].ErrorCode);
        Assert.False(EconomyClient.Ready);

        Server.Route("GET", "/api/economy/summary/", _ => Reply.Ok("{}"));
        Initialize();

        Assert.Equal(1, initialized);
        // One request for the failed start and one for the repeat: the failure is not remembered
        // as a finished start.
        Assert.Equal(2, Server.To("GET", "/api/economy/summary/").Count());
        Assert.Empty(EconomyPlayerPrefs.VirtualCurrencies);
        // The empty list is really written to the preferences, not merely reported for a missing
        // key.
        Assert.Equal("[]", global::Engine.Storage.Prefs.GetString(EconomyPlayerPrefs.VirtualCurrenciesKey));
    }

    protected override void TearDown()
    {
        // The callbacks are static and would go on holding this instance and reporting to it after
        // its test has ended.
        EconomyClient.OnEconomyInitialized = null;
        EconomyClient.OnEconomyInitializationFailed = null;
    }
}
