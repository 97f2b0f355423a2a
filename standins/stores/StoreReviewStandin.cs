using System.Text.Json;
using Engine;
using Engine.Scheduling;
using Quillmoor.Analytics;
using Zorv.RateGame;

namespace Glintrow.Standins.Stores;

/// <summary>
/// The store's in-app review and the store applications' intents on a machine without a store: each request is
/// written to "store-requests.jsonl" in the data folder and answered on a later frame. Nothing leaves the machine.
/// </summary>
public sealed class StoreReviewStandin : IStoreReview
{
    public const string FileName = "store-requests.jsonl";
    readonly string path;

    public StoreReviewStandin(string folder) => path = Path.Combine(folder, FileName);

    /// <summary>Makes the review flow answer with an error, as a store without a reviewable install would.</summary>
    public bool Failing { get; set; }

    public static StoreReviewStandin Install(string folder)
    {
        var standin = new StoreReviewStandin(folder);
        RateGameManager.StoreReview = standin;
        Utils.AndroidActivityStarter = standin.StartActivity;
        return standin;
    }

    public void RequestReview(Action<string?> done)
    {
        Record(new { kind = "review", failing = Failing });
        var failing = Failing;
        MainThread.Run(() => done(failing ? "ReviewFlowUnavailable" : null));
    }

    void StartActivity(string uri, string action, string package) => Record(new { kind = "intent", uri, action, package });

    void Record(object entry)
    {
        try
        {
            File.AppendAllText(path, JsonSerializer.Serialize(entry) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not note the store request: " + e.Message);
        }
    }
}
