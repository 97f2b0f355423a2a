/*
 * Runs the leaderboard demo as a chain of service calls whose progress, result or error message
 * lands in one status label. The get button first reports the fixed score and, once that succeeds,
 * fetches the board and rebuilds the rows; a failed report ends the chain. The relative switch
 * only flips a flag that the next fetch reads, and the delete button leaves the rows shown as they
 * are.
 */
using System.Globalization;
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp.Leaderboard.Demo;

/// <summary>
/// Reports a fixed score to the demo board, shows the board from the top or around the player with the time of its
/// next reset, and deletes the player's score.
/// </summary>
public sealed class LeaderboardDemoHandler : ServiceDemo
{
    public Button? setRelativeButton;
    public Func<Node, LeaderboardRow>? leaderboardRowTemplate;
    public Label? yourScore;
    public Label? resultText;
    public Node? leaderboardContainer;
    public Button? deleteScoreButton;
    public Button? getLeaderboardButton;
    public long score = 100;
    public int resultCount = 100;

    public string LeaderboardID => "demo_dec_manual";

    readonly List<LeaderboardRow> _rows = [];
    bool _relativeMode;

    public IReadOnlyList<LeaderboardRow> Rows => _rows;

    protected override Label? Status => resultText;

    protected override string ReadyText => "Ready. Press Get Leaderboard";

    protected override void OnStart()
    {
        // Sets the caption from the flag before the base class starts, so the button reads
        // "Relative:No" from the beginning whatever text it was built with.
        SetRelativeText();
        base.OnStart();
    }

    protected override void WireButtons()
    {
        Listen(setRelativeButton, SetRelativeMode);
        Listen(getLeaderboardButton, ReportScore);
        Listen(deleteScoreButton, DeleteScore);
    }

    void SetRelativeText()
    {
        if (setRelativeButton.Exists()) Ui.Caption(setRelativeButton!, "Relative:" + (_relativeMode ? "Yes" : "No"));
    }

    public void SetRelativeMode()
    {
        _relativeMode = !_relativeMode;
        SetRelativeText();
    }

    public override void OnKelpServicesReady()
    {
        base.OnKelpServicesReady();
        SetYourScore();
    }

    /// <summary>
    /// Writes name and score, such as "Ann:100" for a user named Ann. The number is the local score
    /// field, not the value on the board, and without user info the label keeps its text.
    /// </summary>
    void SetYourScore()
    {
        var user = UserPlayerPrefs.UserInfo;
        if (user != null && yourScore.Exists()) yourScore!.Text = user.name + ":" + score.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The task can be dropped because a failing service call is caught inside it and shown as the
    /// status.
    /// </summary>
    public void ReportScore() => _ = ReportScoreAsync();

    public void DeleteScore() => _ = DeleteScoreAsync();

    public async Task ReportScoreAsync()
    {
        SetStatus("Reporting score...");
        UserScore reported;
        try { reported = await Leaderboard.ReportScore(score, LeaderboardID); }
        catch (Exception e)
        {
            SetStatus(e.Message);
            return;
        }
        // The component may be gone by the time the report returns, so the fetch starts only while
        // it is alive.
        if (Alive) await GetLeaderboardAsync(reported);
    }

    public async Task GetLeaderboardAsync(UserScore? userScore)
    {
        SetStatus("Loading...");
        LeaderboardResponse reply;
        try { reply = await Leaderboard.FetchLeaderboardAsync(LeaderboardID, resultCount, _relativeMode); }
        catch (Exception e)
        {
            SetStatus(e.Message);
            return;
        }
        // A reply without scores becomes an empty list, and one without a reset time becomes -1,
        // which is shown as "N/A".
        if (Alive) GetLeaderboardSuccess(reply.user_scores ?? [], reply.next_reset ?? -1);
    }

    public void GetLeaderboardSuccess(List<UserScore> rows, long nextReset)
    {
        SetYourScore();
        // The reset time is in Unix seconds and is shown in local time. Values below 1 count as no
        // reset, so both 0 and -1 give "N/A".
        var reset = nextReset >= 1
            ? DateTimeOffset.FromUnixTimeSeconds(nextReset).ToLocalTime().DateTime.ToString("g", CultureInfo.CurrentCulture)
            : "N/A";
        SetStatus("OK, Next Reset: " + reset);
        // Earlier rows go before Fill adds the new ones, so that two replies do not mix in the
        // list.
        Clear(_rows);
        var own = UserPlayerPrefs.UserInfo?.uuid;
        Fill(_rows, leaderboardRowTemplate, leaderboardContainer, rows, (row, entry) =>
        {
            row.SetData(entry);
            row.SetPlayer(entry.uuid == own);
        });
    }

    public async Task DeleteScoreAsync()
    {
        SetStatus("Deleting score...");
        try { await Leaderboard.DeleteScore(LeaderboardID); }
        catch (Exception e)
        {
            SetStatus(e.Message);
            return;
        }
        SetStatus("Score deleted. Press Get Leaderboard to refresh.");
    }
}
