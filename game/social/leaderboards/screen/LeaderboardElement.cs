/*
 * Draws one reusable board row and animates its content. Create builds the nodes once and SetData
 * then fills them for a player, as often as the row is reused. Scaling acts on the inner content
 * node and the shake on the row's own node, so the two can run without writing the same value.
 * Prize and background are set by separate calls, and the prize has to come after SetData, which
 * hides it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;

namespace UI.Scripts;

/// <summary>One row of a leaderboard: rank badge, avatar, name, score and, on the weekly board, the prize.</summary>
public sealed class LeaderboardElement : Component
{
    Image background = null!;
    Image rankBadge = null!;
    Label rankText = null!;
    Label nameText = null!;
    Label scoreText = null!;
    Node prizeParent = null!;
    TermLabel prizeText = null!;
    AvatarSection avatarSection = null!;
    Node contentParentTransform = null!;
    /// <summary>
    /// Whose picture the row currently holds; SetData compares against it to decide whether to drop
    /// the image.
    /// </summary>
    string? _currentPlayerId;
    /// <summary>
    /// Null until the first ShowFeedback, so rows that never celebrate do not carry the effect
    /// nodes.
    /// </summary>
    Label? rankUpToastText;
    Particles? particleSystem;

    public LeaderboardElementExtraInfoHandler? ExtraInfo { get; private set; }

    /// <summary>
    /// Goes by opacity alone: Hide leaves the node active.
    /// </summary>
    public bool isShown => Node.Alpha > 0;

    public static LeaderboardElement Create(bool withCard)
    {
        var row = new Node("LeaderboardElement") { Size = new Vector2(Ui.SocialRowWidth, Ui.SocialRowHeight) };
        var element = row.Add<LeaderboardElement>();
        element.Build(withCard);
        return element;
    }

    void Build(bool withCard)
    {
        var rtl = GameText.IsRightToLeft;
        // Stretched to the row's width, fixed to its top and 14 shorter than the row, which leaves
        // a gap below each one.
        contentParentTransform = new Node("Content", Node);
        contentParentTransform.AnchorMin = new Vector2(0, 1);
        contentParentTransform.AnchorMax = new Vector2(1, 1);
        contentParentTransform.Pivot = new Vector2(0.5f, 1);
        contentParentTransform.Size = new Vector2(0, Ui.SocialRowHeight - 14);
        background = contentParentTransform.Add<Image>();
        background.Color = Ui.RowColor(false);
        background.CornerRadius = 40;
        background.RaycastTarget = true;

        // Mirrors an offset for right-to-left languages: 36 from the left edge becomes -36 from
        // the right. Anchors are switched along with it.
        float Side(float x) => rtl ? -x : x;
        var badge = new Node("Rank", contentParentTransform) { Size = new Vector2(96) };
        badge.Anchor(new Vector2(rtl ? 1 : 0, 0.5f));
        badge.Position = new Vector2(Side(36), 0);
        rankBadge = badge.Add<Image>();
        // Half of the badge's 96, which makes it a circle.
        rankBadge.CornerRadius = 48;
        rankBadge.RaycastTarget = false;
        var rank = Ui.Plain("RankText", Metrics.TextSmall, new Vector2(90, 60), Palette.TextDark);
        badge.AddChild(rank);
        rankText = rank.Get<Label>()!;

        var avatar = Ui.AvatarDisc(108, out var picture);
        contentParentTransform.AddChild(avatar);
        avatar.Anchor(new Vector2(rtl ? 1 : 0, 0.5f));
        avatar.Position = new Vector2(Side(152), 0);
        avatarSection = avatar.Add<AvatarSection>();
        avatarSection.avatarImage = picture;

        // The name runs from beside the avatar to the score's box, however wide the row is.
        const float nameStart = 290, scoreEnd = 36, scoreWidth = 210;
        // The anchors span the whole content, so the width is what is taken off it: 290 + 36 + 210
        // = 536 plus one spacing. A change to one of these constants moves the name's end with it.
        var name = Ui.Plain("Name", Metrics.TextBody, new Vector2(-(nameStart + scoreEnd + scoreWidth + Metrics.Space2), 64), Palette.Text, Engine.TextAlign.Start);
        contentParentTransform.AddChild(name);
        name.AnchorMin = new Vector2(0, 0.5f);
        name.AnchorMax = new Vector2(1, 0.5f);
        name.Pivot = new Vector2(rtl ? 1 : 0, 0.5f);
        name.Position = new Vector2(Side(nameStart), 0);
        nameText = name.Get<Label>()!;

        var score = Ui.Plain("Score", Metrics.TextBody, new Vector2(scoreWidth, 64), Palette.Gold, rtl ? Engine.TextAlign.Start : Engine.TextAlign.End);
        contentParentTransform.AddChild(score);
        score.Anchor(new Vector2(rtl ? 0 : 1, 0.5f), new Vector2(rtl ? 0 : 1, 0.5f));
        score.Position = new Vector2(Side(-scoreEnd), 0);
        scoreText = score.Get<Label>()!;

        prizeParent = Ui.GemAmount(Metrics.TextSmall, out prizeText);
        contentParentTransform.AddChild(prizeParent);
        prizeParent.Anchor(new Vector2(rtl ? 0 : 1, 0.5f));
        prizeParent.Position = new Vector2(Side(-300), 0);
        prizeParent.SetActive(false);

        // Rows built without a card leave ExtraInfo null, which is why it is reached through ?.
        // elsewhere.
        if (withCard) ExtraInfo = Node.Add<LeaderboardElementExtraInfoHandler>();
    }

    public void SetData(PlayerModel playerModel, bool isPlayer)
    {
        try
        {
            // A reused row may still show the prize of its last player, so SetPrize must be called
            // after this method.
            prizeParent.SetActive(false);
            // A new player clears the old picture at once, so it is not seen beside the wrong name
            // while the next one loads. The same player keeps the picture, which avoids a flicker
            // on refresh.
            if (playerModel.playerId != _currentPlayerId)
            {
                _currentPlayerId = playerModel.playerId;
                avatarSection.avatarImage.Picture = null;
                avatarSection.avatarImage.Bitmap = null;
            }

            if (isPlayer)
            {
                ExtraInfo?.DisableButton();
                // The own picture comes from the local profile, not from the board's row.
                avatarSection.SetAvatarURl(PlayerInfoHandler.GetProfile().photoUrl);
            }
            else
            {
                ExtraInfo?.EnableButton();
                avatarSection.SetAvatarURl(playerModel.avatarUrl);
            }

            var name = LeaderboardService.NormalizeName(playerModel.name);
            // An empty name after normalizing becomes the "you" text for the player and "?" for
            // others.
            Ui.ShowName(nameText, name.Length > 0 ? name : isPlayer ? GameText.Get("Profile/You") : "?");
            SetRank(playerModel.rank, isPlayer);
            HugeNumber score;
            // A row without a score object is shown with zero instead of failing as a whole.
            try { score = playerModel.scientificScore.ToHugeNumber(); }
            catch (NullReferenceException) { score = HugeNumber.Zero; }
            SetScore(score);
            ExtraInfo?.Init(playerModel.playerId ?? "");
        }
        catch (Exception e)
        {
            // One bad row is logged with its data and keeps what was set so far; the caller goes
            // on with the rest of the board.
            MyDebug.LogException(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} - {1} - {2} - {3} ", playerModel.name, playerModel.rank, playerModel.scientificScore, isPlayer) + e.Message + e.StackTrace), "");
        }
    }

    public void SetAsConstantElement(int rank)
    {
        SetRank(rank, false);
        background.Color = Palette.Mix(Palette.Accent, Palette.PanelHigh, 0.4f);
    }

    public void SetRank(int rank, bool isSelf)
    {
        // Rank 0 or less means no place yet and shows as a dash.
        rankText.Text = GameText.Figures(rank <= 0 ? "-" : GameText.Number(rank));
        rankBadge.Color = Ui.RankColor(rank, isSelf);
        // Ranks 1 to 3 and the player's own badge get dark text; the others get the normal colour.
        rankText.Color = rank is >= 1 and <= 3 || isSelf ? Palette.TextDark : Palette.Text;
    }

    public void SetScore(HugeNumber number) => scoreText.Text = GameText.Figures(NumberFormatting.ConvertToScientificAlphabeticFormat(number, 0, true, true).Trim());

    public void SetSelfBackground() => background.Color = Ui.RowColor(true);

    public void SetLeaderboardElementBackground() => background.Color = Ui.RowColor(false);

    public void SetPrize(int tierGemAmount)
    {
        // An amount of 0 or less hides the prize and leaves its text alone.
        prizeParent.SetActive(tierGemAmount > 0);
        if (tierGemAmount > 0) prizeText.SetLiteral("+" + GameText.Number(tierGemAmount));
    }

    /// <summary>The rank-up burst and the rising "+n" over the row's score.</summary>
    public void ShowFeedback(int rankDiff)
    {
        // The effects are built on first use and kept for later calls.
        if (rankUpToastText == null)
        {
            var effects = Ui.RankUpEffects(out rankUpToastText, out particleSystem);
            contentParentTransform.AddChild(effects);
            effects.Anchor(new Vector2(GameText.IsRightToLeft ? 0 : 1, 0.5f));
            effects.Position = new Vector2(GameText.IsRightToLeft ? 150 : -150, 0);
        }

        RankUpToast.Show(rankUpToastText, particleSystem, rankDiff, this, fadeOutAt: 0.7f);
    }

    /// <summary>After <paramref name="delay"/> the row nudges sideways by 30 and back, then <paramref name="onComplete"/> runs.</summary>
    public void DoSchake(int direction, float delay, Action? onComplete)
    {
        // Read now, before the delay, and its height is used for both moves: a row that changes
        // height in between is pulled back. The way back ends at X = 0, whatever X was at the
        // start.
        var p = Node.Position;
        // Tweening from NaN would leave the row without a usable position. The callback still
        // runs, so a caller waiting for it is not stuck.
        if (float.IsNaN(p.X) || float.IsNaN(p.Y))
        {
            MyDebug.LogError(string.Format(CultureInfo.InvariantCulture, "[LeaderboardElement] Invalid position detected before shake: {0}. Skipping shake animation.", p));
            onComplete?.Invoke();
            return;
        }

        Tween.Sequence()
            .AppendInterval(delay)
            .Append(Tween.To(() => Node.Position, v => Node.Position = v, new Vector2(direction * 30, p.Y), 0.1f))
            .Append(Tween.To(() => Node.Position, v => Node.Position = v, new Vector2(0, p.Y), 0.1f))
            .SetTarget(this)
            .OnComplete(() => onComplete?.Invoke());
    }

    /// <summary>After <paramref name="delay"/> the row's content grows or shrinks to <paramref name="scale"/>.</summary>
    public void ScaleAnimation(float scale, float duration, float delay, Action? onComplete) =>
        Tween.To(() => contentParentTransform.Scale, s => contentParentTransform.Scale = s, new Vector2(scale), duration)
            .SetEase(Ease.OutCubic).SetDelay(delay).SetTarget(this).OnComplete(() => onComplete?.Invoke());

    public void SetContentScale(float x, float y) => contentParentTransform.Scale = new Vector2(x, y);

    public void Show() => Node.Alpha = 1;

    public void Hide() => Node.Alpha = 0;
}
