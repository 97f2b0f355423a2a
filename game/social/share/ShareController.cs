/*
 * Builds a localised share message and hands it to Sheet, from a routine that callers reach
 * through instance. InviteFriend reports the start, gives up control once, then prepares the
 * screenshot, link and text and opens the sheet. The sheet's answer goes first to the caller's
 * callback and then to OnShareComplete, which reports it under latestPlacement and, for a
 * completed share, has SetInviterType raise the stored count. A failure caught while preparing
 * takes a separate path that reports the error and answers the caller itself.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core;
using Quillmoor.RemoteConfig.Models.ShareUrlsConfig;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using SkiaSharp;
using UI.Scripts;

namespace Glintrow.Social.Share;

/// <summary>
/// The one place through which the game shares: a localised message about the player's results with the invite link
/// or the store links, optionally a screenshot, handed to the share sheet; the phases go to analytics and completed
/// shares count into the inviter segment. Lives for the whole run. It also offers the rewarded share when the greatest
/// block reaches a new milestone.
/// </summary>
public sealed partial class ShareController : Component
{
    public const string ScreenshotName = "screenshot";
    public const string SubjectTerm = "ShareSubject";
    public const string InviteCountKey = "inviteCount";

    public static ShareController? instance { get; private set; }

    /// <summary>The device's sheet; the composition puts one in place.</summary>
    public static IShareSheet? Sheet { get; set; }

    /// <summary>
    /// Kept from the last InviteFriend call, because the sheet's answer does not carry a placement;
    /// a newer call made before the answer replaces it.
    /// </summary>
    public SharingPlacement latestPlacement;
    public readonly List<SharingPlacementId> sharingPlacements = [];

    public static string ScreenshotPath => DataFolder.File(ScreenshotName + ".png");

    /// <summary>
    /// A duplicate destroys its node and returns before subscribing, so one milestone does not lead
    /// to two offers. The surviving node moves to the persistent scene unless it is already there.
    /// </summary>
    protected override void OnEnable()
    {
        if (instance.Exists() && instance != this)
        {
            Node.Destroy();
            return;
        }

        instance = this;
        if (Node.Parent != SceneManager.Persistent.Root) SceneManager.DontDestroyOnLoad(Node);
        EnableRewardedShare();
    }

    protected override void OnDisable() => DisableRewardedShare();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The store links, one per line, each after its store's name.</summary>
    public static string ShareOnlyUrls
    {
        get
        {
            var text = new System.Text.StringBuilder();
            foreach (var store in ShareUrlsConfigPlayerPrefs.CurrentInstance?.GetSortedStores() ?? [])
            {
                // A store without a link is left out whole, name included; a link without a name
                // still gets its line. A missing configuration gives an empty text.
                if (string.IsNullOrWhiteSpace(store?.url)) continue;
                if (!string.IsNullOrWhiteSpace(store.name)) text.Append(store.name).Append(':').Append('\n');
                text.Append(store.url).Append('\n');
            }

            return text.ToString();
        }
    }

    /// <summary>
    /// The share routine; run it on one of the caller's components. A failure before the sheet opens shows a warning,
    /// reports the error phase and reaches the caller as <see cref="ShareResult.Unknown"/>, so a waiting button wakes.
    /// </summary>
    public IEnumerator<object?> InviteFriend(string messageTerm, SharingPlacement placement, bool shareOnly, bool attacheScreenshot,
        long level = 0, HugeNumber score = default, int rank = 1, int mergedBlocks = 0, Action? actionBeforeShare = null, Action<ShareResult, string?>? onShareComplete = null)
    {
        latestPlacement = placement;
        var fields = new Dictionary<string, object?>
        {
            ["placement"] = placement.ToString(),
            ["level"] = level.ToString(CultureInfo.InvariantCulture),
            ["score"] = score.ToString(),
            ["rank"] = rank.ToString(CultureInfo.InvariantCulture),
            ["mergedBlocks"] = mergedBlocks.ToString(CultureInfo.InvariantCulture),
        };
        AnalyticsManager.DesignEvent(["Sharing", placement.ToString(), nameof(SharingPhase.Started)]);
        AnalyticsManager.DesignEvent(fields, ["sharing_" + nameof(SharingPhase.Started)]);
        actionBeforeShare?.Invoke();
        // Gives changes made by actionBeforeShare a chance to reach the screen before the capture.
        // It has to stand outside the try below, since C# allows no yield return in a try block
        // with a catch.
        yield return null;

        // Declared outside the try so that the error log can show how far the preparation came;
        // what was not reached stays empty.
        string block = "", scoreText = "", link = "", message = "";
        string? file = null;
        try
        {
            // Removes the picture of an earlier share, even when no screenshot is wanted now.
            if (File.Exists(ScreenshotPath)) File.Delete(ScreenshotPath);
            if (attacheScreenshot) file = CaptureScreen();
            // The level is an exponent: level 10 becomes 1024 before it is formatted.
            block = NumberFormatting.BlockNumberFormat(HugeNumber.Pow2(level));
            scoreText = NumberFormatting.ToScientificFormat(score);
            var trackerId = sharingPlacements.FirstOrDefault(p => p.Placement == placement)?.Id;
            link = shareOnly ? "\n" + ShareOnlyUrls : FriendHandler.GetInviteUrl(KelpServices.UserInfo.uuid, trackerId);
            MyDebug.Verbose("Invite URL: " + link);
            // A missing term is sent to the failure path here, before the sheet can open.
            if (!GameText.Localization.Current.Terms.ContainsKey(messageTerm)) throw new InvalidOperationException("Message term does not exist");
            if (!GameText.Localization.Current.Terms.ContainsKey(SubjectTerm)) throw new InvalidOperationException("Subject term does not exist");
            // Translations must use these positions: {0} block, {1} score, {2} rank, {3} merged
            // blocks, {4} link. An index above 4 throws a FormatException, which the catch below
            // handles.
            message = string.Format(CultureInfo.InvariantCulture, GameText.Get(messageTerm), block, scoreText,
                GameText.Number(rank), GameText.Number(mergedBlocks), link);
            var subject = GameText.Get(SubjectTerm);
            MyDebug.Verbose(subject + ": " + message);
            var sheet = Sheet ?? throw new InvalidOperationException("There is no share sheet on this device");
            sheet.Open(new ShareRequest(subject, message, file), (result, app) =>
            {
                onShareComplete?.Invoke(result, app);
                OnShareComplete(result, app);
            });
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or FormatException or UnauthorizedAccessException)
        {
            // OnShareComplete of this class is not called on this path, so the error phase is
            // reported here.
            WarningManager.Instance?.ShowWarning("Msg/SomeThingWentWrong");
            AnalyticsManager.DesignEvent(["Sharing", placement.ToString(), nameof(SharingPhase.FacedError)]);
            AnalyticsManager.DesignEvent(new Dictionary<string, object?>(fields) { ["error"] = e.Message }, ["sharing_" + nameof(SharingPhase.FacedError)]);
            MyDebug.LogError(string.Format(CultureInfo.InvariantCulture,
                "Error sharing player states: {0} -- placement: {1} screenshot: {2} message: {3} level: {4} block: {5} score: {6} rank: {7} merged blocks: {8} inviteUrl: {9} reason: {10}",
                e.Message, placement, attacheScreenshot, message, level, block, scoreText, rank, mergedBlocks, link, e.Message));
            onShareComplete?.Invoke(ShareResult.Unknown, null);
        }
    }

    /// <summary>The screen as drawn now, written as PNG to <see cref="ScreenshotPath"/>.</summary>
    static string CaptureScreen()
    {
        var size = Display.PixelSize;
        // Each side is at least 1 pixel, since a surface of size 0 cannot be created.
        var info = new SKImageInfo(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y), SKColorType.Rgb888x, SKAlphaType.Opaque);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("The screen could not be captured");
        Renderer.Render(surface.Canvas);
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        // The stream is closed before the path is returned, so the file is complete when the sheet
        // gets it.
        using (var stream = File.Create(ScreenshotPath)) png.SaveTo(stream);
        return ScreenshotPath;
    }

    public void OnShareComplete(ShareResult result, string? targetApp)
    {
        // The first event says Completed for any answer and puts the result after it; the second
        // one below gives each result its own name, with Unknown counted as an error.
        var steps = new List<string> { "Sharing", latestPlacement.ToString(), nameof(SharingPhase.Completed), result.ToString() };
        if (!string.IsNullOrEmpty(targetApp)) steps.Add(targetApp);
        AnalyticsManager.DesignEvent(steps.ToArray());
        var step = result switch
        {
            ShareResult.Shared => "sharing_" + nameof(SharingPhase.Completed),
            ShareResult.NotShared => "sharing_Cancelled",
            _ => "sharing_" + nameof(SharingPhase.FacedError),
        };
        AnalyticsManager.DesignEvent(new Dictionary<string, object?> { ["placement"] = latestPlacement.ToString(), ["result"] = result.ToString(), ["targetApp"] = targetApp ?? "" }, [step]);
        MyDebug.Verbose("share completed with result: " + result);
        if (result == ShareResult.Shared) SetInviterType();
    }

    public static void SetInviterType()
    {
        var count = Prefs.GetInt(InviteCountKey) + 1;
        Prefs.SetInt(InviteCountKey, count);
        // The count includes this share: 4 is still Inviter, 5 becomes Medium_Inviter, 10
        // Loyal_Inviter and 100 VeryLoyal_Inviter.
        var segment = count switch
        {
            < 5 => "Inviter",
            < 10 => "Medium_Inviter",
            < 100 => "Loyal_Inviter",
            _ => "VeryLoyal_Inviter",
        };
        AnalyticsManager.UserSegmentation("InviterType", segment, -1);
    }
}
