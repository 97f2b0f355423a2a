using Engine;
using Glintrow.Social.Share;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;

namespace Glintrow.Social;

/// <summary>
/// The social side's part of the run: the backend address and the launch link from the command line, the weekly
/// clock for the player record, the weekly standing for the reminders, and the share controller, which lives for the
/// whole run.
/// </summary>
public static class SocialServices
{
    static bool joined;

    /// <summary>
    /// Sets the backend address (none at all for a run without a backend), the launch link, the weekly clock and the
    /// weekly standing that the reminders read; the boot joins them before the backend client starts, so that its
    /// deep-link handler finds the launch link. Joining again changes nothing.
    /// </summary>
    public static void Join()
    {
        if (!joined)
        {
            joined = true;
            var options = GameApp.Options;
            if (!string.IsNullOrEmpty(options.Backend)) Constants.UseServer(options.Backend);
            // A run without a backend reaches none, rather than the settings' outside address.
            else if (!options.UseBackend) Constants.UseServer(Constants.NoServer);
            if (!string.IsNullOrEmpty(options.Link)) KelpEnvironment.LaunchLink = () => options.Link ?? "";
            PlayerInfoLinks.ComingWeeklyReset ??= WeeklyLeaderboardPlayerPrefs.GetComingResetTime;
            PlayerInfoLinks.CachedServerWeeklyReset ??= static () => WeeklyLeaderboardPlayerPrefs.ServiceWeekEnd;
            WeeklyStanding.Current = new WeeklyStanding
            {
                IsCachedWeeklyPlayerValid = WeeklyLeaderboardPlayerPrefs.IsCachedWeeklyPlayerValid,
                Rank = static () => WeeklyLeaderboardPlayerPrefs.GetValidCurrentWeeklyPlayer().rank,
                ComingResetTime = WeeklyLeaderboardPlayerPrefs.GetComingResetTime,
            };
        }
    }

    public static void AddTo(Node managers)
    {
        Join();
        if (!ShareController.instance.Exists()) new Node("ShareController", managers).Add<ShareController>();
    }

    /// <summary>A link handed to the running game (a second launch with --link).</summary>
    public static void DeliverLink(string url) => MainThreadPost(() => KelpEnvironment.RaiseDeepLink(url));

    static void MainThreadPost(Action action) => Engine.Scheduling.MainThread.Run(action);
}
