/*
 * Runs the friends demo on top of ServiceDemo, which starts the services and attaches the buttons.
 * Adding or removing a friend shares one path that reloads the friends after success. The
 * leaderboard button first reports a score, then fetches the friends' board. Both views share one
 * container and header, so loading either begins with Reset, and each await is followed by a check
 * that the component still lives before rows are made.
 */
using Engine;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Leaderboard;
using Quillmoor.Kelp.Leaderboard.Demo;
using Quillmoor.Kelp.Socialization.Models;

namespace Quillmoor.Kelp.Socialization.Demo;

/// <summary>
/// Adds and removes a friend by id, lists the friends, and shows the friends' board of the demo leaderboard after
/// reporting a fixed score to it.
/// </summary>
public sealed class SocializationDemoHandler : ServiceDemo
{
    public Func<Node, FriendRow>? friendRowTemplate;
    public Func<Node, LeaderboardRow>? leaderboardRowTemplate;
    public Node? rowsContainer;
    public InputField? idInput;
    public Button? addButton, removeButton, friendsButton, getLeaderboardButton, setRelativeButton;
    public Label? headerText;
    public Label? statusText;
    /// <summary>
    /// Sent at each press of the leaderboard button, before the board is fetched.
    /// </summary>
    public long score = 100;
    public int resultCount = 100;
    public Label? yourScore;

    public string LeaderboardID => "demo_dec_manual";

    /// <summary>
    /// Rows of both lists sit under rowsContainer, so clearing only one list would leave the
    /// other's rows on screen.
    /// </summary>
    readonly List<FriendRow> _friendRows = [];
    readonly List<LeaderboardRow> _leaderboardRows = [];
    bool _relativeMode;

    public IReadOnlyList<FriendRow> FriendRows => _friendRows;
    public IReadOnlyList<LeaderboardRow> LeaderboardRows => _leaderboardRows;

    protected override Label? Status => statusText;

    protected override string ReadyText => "Ready";

    protected override void OnStart()
    {
        SetRelativeText();
        SetHeader("Initializing...");
        Reset();
        // The base start runs last because it may report readiness at once, and a Reset after that
        // would blank the "Ready" header.
        base.OnStart();
    }

    protected override void WireButtons()
    {
        Listen(addButton, AddFriend);
        Listen(removeButton, RemoveFriend);
        Listen(friendsButton, LoadFriends);
        Listen(setRelativeButton, SetRelativeMode);
        Listen(getLeaderboardButton, ReportScore);
    }

    public override void OnKelpServicesReady()
    {
        SetHeader("Ready");
        base.OnKelpServicesReady();
    }

    void SetHeader(string text)
    {
        if (headerText.Exists()) headerText!.Text = text;
    }

    void SetRelativeText()
    {
        if (setRelativeButton.Exists()) Ui.Caption(setRelativeButton!, "Relative:" + (_relativeMode ? "Yes" : "No"));
    }

    /// <summary>
    /// Only flips the mode and its caption; a board already shown stays as it is, and the next
    /// fetch uses the new mode.
    /// </summary>
    public void SetRelativeMode()
    {
        _relativeMode = !_relativeMode;
        SetRelativeText();
    }

    public void Reset()
    {
        SetHeader("");
        Clear(_leaderboardRows);
        Clear(_friendRows);
    }

    public void AddFriend() => _ = AddFriendAsync();

    public void RemoveFriend() => _ = RemoveFriendAsync();

    public void LoadFriends() => _ = LoadFriendsAsync();

    public void ReportScore() => _ = ReportScoreAsync();

    public Task AddFriendAsync() => ChangeFriendAsync(Socialization.AddFriendWithUUID, Constants.FriendshipStatus.FriendshipCreated);

    public Task RemoveFriendAsync() => ChangeFriendAsync(Socialization.RemoveFriendWithUUID, Constants.FriendshipStatus.FriendshipDeleted);

    /// <summary>
    /// Add and remove differ only in the call and in the code that means success. An exception
    /// shows its message and empties the lists; a reply with another code shows the reply's message
    /// and keeps the rows.
    /// </summary>
    async Task ChangeFriendAsync(Func<string, Task<FriendsResponse>> change, Constants.FriendshipStatus success)
    {
        SetStatus("Working...");
        FriendsResponse reply;
        try { reply = await change(idInput.Exists() ? idInput!.Text : ""); }
        catch (Exception e)
        {
            SetStatus(e.Message);
            if (Alive) Reset();
            return;
        }
        if (!Alive) return;
        // A reply without detail is not equal to the success code, so it ends in the other branch
        // with an empty status.
        if (reply.detail?.code == success)
        {
            SetStatus("");
            // Not awaited: the reload catches its own failures and reports them on the status
            // line.
            _ = LoadFriendsAsync();
        }
        else SetStatus(reply.detail?.message ?? "");
    }

    public async Task LoadFriendsAsync()
    {
        Reset();
        var label = CaptionLabel(friendsButton);
        // Taken before the caption turns into "Refreshing...", so that the finally block can put
        // it back.
        var caption = label?.Text;
        if (friendsButton.Exists())
        {
            if (label != null) Ui.Caption(friendsButton!, "Refreshing...");
            friendsButton!.Interactable = false;
        }
        // Rows are cleared before the request and added after it, so two overlapping loads could
        // list the friends twice; locking the buttons keeps presses from causing that.
        SetInteractable(false);
        SetStatus("Refreshing...");
        try
        {
            var reply = await Socialization.GetFriends();
            // Leaving here still runs the finally block, which is why each button there is checked
            // for existence.
            if (!Alive) return;
            if (reply.detail?.code == Constants.FriendshipStatus.FriendshipExists) GetFriendsSuccess(reply.friends ?? []);
            else SetStatus(reply.detail?.message ?? "");
        }
        catch (Exception e)
        {
            SetStatus(e.Message);
            if (Alive) Reset();
        }
        finally
        {
            if (label != null && friendsButton.Exists()) Ui.Caption(friendsButton!, caption ?? "");
            if (friendsButton.Exists()) friendsButton!.Interactable = true;
            SetInteractable(true);
        }
    }

    /// <summary>
    /// Leaves out friendsButton, which LoadFriendsAsync locks itself along with its caption.
    /// </summary>
    void SetInteractable(bool on)
    {
        foreach (var b in new[] { addButton, removeButton, setRelativeButton, getLeaderboardButton })
            if (b.Exists()) b!.Interactable = on;
    }

    /// <summary>
    /// An empty list is a success too: the header still reads "Friends" and the status says "No
    /// friends".
    /// </summary>
    public void GetFriendsSuccess(List<FriendInfo> friends)
    {
        SetHeader("Friends");
        Fill(_friendRows, friendRowTemplate, rowsContainer, friends, static (row, friend) => row.SetData(friend));
        SetStatus(friends.Count > 0 ? "" : "No friends");
    }

    public async Task ReportScoreAsync()
    {
        SetStatus("Reporting score...");
        UserScore reported;
        try { reported = await Leaderboard.Leaderboard.ReportScore(score, LeaderboardID); }
        catch (Exception e)
        {
            SetStatus(e.Message);
            if (Alive) Reset();
            return;
        }
        // The board is requested only after the report has succeeded, so a failed report ends with
        // its error and no board.
        if (Alive) _ = GetLeaderboardAsync(reported);
    }

    public async Task GetLeaderboardAsync(UserScore? userScore)
    {
        // Emptied before the request, so a failed fetch leaves no old rows beside its error.
        Reset();
        SetStatus("Working...");
        LeaderboardResponse reply;
        try { reply = await Socialization.GetFriendsLeaderboard(LeaderboardID, resultCount, _relativeMode); }
        catch (Exception e)
        {
            SetStatus(e.Message);
            return;
        }
        if (Alive) GetLeaderboardSuccess(reply.user_scores ?? []);
    }

    public void GetLeaderboardSuccess(List<UserScore> rows)
    {
        SetHeader("Leaderboard");
        // Read once for the whole board; the row whose uuid equals it is flagged as the player's
        // own.
        var own = KelpServices.UserInfo?.uuid;
        Fill(_leaderboardRows, leaderboardRowTemplate, rowsContainer, rows, (row, entry) =>
        {
            row.SetData(entry);
            row.SetPlayer(entry.uuid == own);
        });
        SetStatus(rows.Count > 0 ? "" : "No Scores");
    }
}
