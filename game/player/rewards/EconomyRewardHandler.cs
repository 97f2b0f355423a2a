using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Economy;
using Quillmoor.Kelp.Economy.Models;

/// <summary>
/// Moves the weekly gems that the backend grants as the currency "WeeklyGem" into the game. The whole server
/// balance is taken off the server, kept in a local queue that survives restarts, and handed to the reward pop-up
/// when one listens. An amount taken off the server is never dropped.
/// </summary>
public sealed class EconomyRewardHandler : Component
{
    public const string weeklyGemID = "WeeklyGem";
    const string QueueKey = "WeeklyRewardQueuedAmount";

    public static event Action<UserVirtualCurrency>? OnWeeklyGemRewardGranted;

    public static int WeeklyRewardQueuedAmount
    {
        get => Prefs.GetInt(QueueKey, 0);
        set => Prefs.SetInt(QueueKey, value);
    }

    protected override void OnEnable()
    {
        GrantWeeklyGemReward();
        if (Economy.Ready)
        {
            OnEconomyInitializationSuccess();
            return;
        }

        Economy.OnEconomyInitialized -= OnEconomyInitializationSuccess;
        Economy.OnEconomyInitialized += OnEconomyInitializationSuccess;
        Economy.OnEconomyInitializationFailed -= OnEconomyInitializationFailed;
        Economy.OnEconomyInitializationFailed += OnEconomyInitializationFailed;
        // An offline run has no backend to ask (the desktop's own local service counts as one); the queue is still handed out.
        if (Glintrow.GameApp.Options.UseBackend) Economy.Initialize();
    }

    protected override void OnDisable()
    {
        Economy.OnEconomyInitialized -= OnEconomyInitializationSuccess;
        Economy.OnEconomyInitializationFailed -= OnEconomyInitializationFailed;
        KelpServices.OnServicesReady -= StartEconomyAgain;
    }

    public void OnEconomyInitializationSuccess() => _ = GrantWeeklyGemRewardIfEligible();

    // The backend client retries a failed start on its own (the first start of a launch often fails while the
    // service is still coming up); the economy starts again once the client is ready.
    public void OnEconomyInitializationFailed(KelpException failure)
    {
        KelpServices.OnServicesReady -= StartEconomyAgain;
        KelpServices.OnServicesReady += StartEconomyAgain;
    }

    void StartEconomyAgain()
    {
        KelpServices.OnServicesReady -= StartEconomyAgain;
        Economy.Initialize();
    }

    public async Task GrantWeeklyGemRewardIfEligible()
    {
        var entry = EconomyPlayerPrefs.VirtualCurrencies.FirstOrDefault(c => c.Identifier == weeklyGemID);
        if (entry == null) return;
        var amount = entry.Balance;
        if (amount < 1) return;
        try
        {
            await Economy.DecreaseVirtualCurrency(weeklyGemID, amount);
        }
        catch (KelpException e)
        {
            MyDebug.LogWarning("Failed to grant weekly gem reward: " + e.Message);
            return;
        }
        catch (Exception)
        {
            return;
        }

        WeeklyRewardQueuedAmount += amount;
        GrantWeeklyGemReward();
    }

    public void GrantWeeklyGemReward()
    {
        if (!IsActiveAndEnabled) return;
        var queued = WeeklyRewardQueuedAmount;
        if (queued <= 0 || OnWeeklyGemRewardGranted == null) return;
        // The queue keeps the gems while the cloud copy's answer could still undo them.
        if (!CloudSaveMiddleware.MayPayPrizes(GrantWeeklyGemReward)) return;
        WeeklyRewardQueuedAmount = 0;
        OnWeeklyGemRewardGranted.Invoke(new UserVirtualCurrency { Identifier = weeklyGemID, Name = weeklyGemID, Balance = queued });
    }
}
