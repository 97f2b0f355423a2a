/*
 * Builds the demo components by hand under one root node, hands them labels and fields to write
 * to, and lets them talk to the rig's server, whose replies or request log the tests then read.
 * StartReady brings the SDK up. The leaderboard's routes are set before it, so that their replies
 * are waiting when the demo asks. The core demo is added before it too, because the registration
 * it must tell of happens during that start.
 */
using Engine;
using Glintrow.Tests.Sdk.Backend;
using Quillmoor.Kelp.Core.Demo;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.Economy.Demo;
using Quillmoor.Kelp.Leaderboard.Demo;

namespace Glintrow.Tests.Samples;

/// <summary>The demo components against a backend on loopback, built as their scenes build them.</summary>
[Collection("Backend")]
public sealed class DemoSceneTests : BackendRig
{
    /// <summary>
    /// What the tests create hangs below this node, so TearDown has a single node to destroy.
    /// </summary>
    readonly Node root = new("Demo", SceneManager.Persistent.Root);

    protected override void TearDown() => root.Destroy();

    static Label NewLabel(Node parent) => new Node("Label", parent).Add<Label>();

    [Fact]
    public void The_leaderboard_demo_reports_then_shows_the_board_with_only_the_players_row_highlighted()
    {
        Server.Route("POST", "/api/leaderboard/v2/reportscore/", _ => Reply.Ok("""{"name":"Ada","uuid":"p-1","score_scientific":{"mantissa":1,"exponent":2},"rank":2}"""));
        // Ada has the uuid p-1 and rank 2 in both replies and Bo is somebody else, hence the
        // highlights false, true in board order.
        Server.Route("POST", "/api/leaderboard/v3/getleaderboard/", _ => Reply.Ok("""
            {"user_scores":[{"name":"Bo","uuid":"p-2","score_scientific":{"mantissa":5,"exponent":2},"rank":1},
                            {"name":"Ada","uuid":"p-1","score_scientific":{"mantissa":1,"exponent":2},"rank":2}],"iteration":0}
            """));
        StartReady();
        var list = new Node("List", root);
        var demo = root.Add(new LeaderboardDemoHandler { resultText = NewLabel(root), yourScore = NewLabel(root), leaderboardContainer = list, leaderboardRowTemplate = LeaderboardRow.Template });
        Frames(2);
        Assert.Equal("Ready. Press Get Leaderboard", demo.StatusText);

        demo.ReportScore();
        // Nothing here asks for the board: the status and the rows have to follow from the report
        // alone.
        Until(() => demo.StatusText.StartsWith("OK", StringComparison.Ordinal));
        Assert.Equal("OK, Next Reset: N/A", demo.StatusText);
        Assert.Equal("demo_dec_manual", (string?)Server.To("POST", "/api/leaderboard/v2/reportscore/").Single().Json["leaderboard_identifier"]);
        Assert.Equal(["Bo", "Ada"], demo.Rows.Select(r => r.nameText.Text));
        Assert.Equal([false, true], demo.Rows.Select(r => r.Node.Get<Image>()!.Color == LeaderboardRow.PlayerColor));
        // Mantissa 5 and exponent 2 are written as 5e2, not expanded to 500.
        Assert.Equal("5e2", demo.Rows[0].scoreText.Text);
    }

    [Fact]
    public void The_core_demo_tells_of_a_registration_and_never_shows_a_token()
    {
        var box = NewLabel(root);
        root.Add(new DemoDataFiller { dataBox = box });
        StartReady();
        // Read only after StartReady, since the tokens come with the registration. Comparing with
        // the real values also catches a token printed elsewhere in the box than on the two masked
        // lines.
        var tokens = UserPlayerPrefs.TokenData!;
        Assert.Contains("Registered!\nAccess Token: ********\nRefresh Token: ********", box.Text);
        Assert.DoesNotContain(tokens.Access, box.Text);
        Assert.DoesNotContain(tokens.Refresh, box.Text);
    }

    /// <summary>
    /// The amounts fail in different ways: -1 is below zero, ten has no digits, and 99999999999 is
    /// all digits but larger than a 32-bit integer holds (2147483647).
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("ten")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void The_economy_demo_refuses_an_amount_that_is_not_a_non_negative_whole_number_and_sends_nothing(string amount)
    {
        StartReady();
        var field = new Node("Amount", root).Add<InputField>();
        field.Text = amount;
        var choice = new Node("Choice", root).Add<Dropdown>();
        var demo = root.Add(new UserEconomyDemoHandler { statusTitleText = NewLabel(root), amountInput = field, EconomyItemToChangeDropdown = choice });
        Frames(2);
        // Counted once the demo has started, so that a request made during start-up is not taken
        // for one sent by the button.
        var before = Server.Requests.Count(r => r.Path.Contains("/economy/", StringComparison.Ordinal) && r.Method == "POST");

        demo.OnIncreaseButtonClick();
        Frames(2);
        Assert.Equal(UserEconomyDemoHandler.InvalidAmount, demo.StatusText);
        Assert.Equal(before, Server.Requests.Count(r => r.Path.Contains("/economy/", StringComparison.Ordinal) && r.Method == "POST"));
    }
}
