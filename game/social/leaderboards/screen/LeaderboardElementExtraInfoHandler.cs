namespace UI.Scripts;

/// <summary>The card of a leaderboard row; a row given another player forgets what its card read.</summary>
public sealed class LeaderboardElementExtraInfoHandler : PlayerCardHandler
{
    public const float OpenRowHeight = 360;

    public static event Action<string>? onShow;

    protected override float OpenHeight => OpenRowHeight;

    protected override void Announce(string id) => onShow?.Invoke(id);

    protected override void Listen(Action<string> onOtherOpened, bool listen)
    {
        onShow -= onOtherOpened;
        if (listen) onShow += onOtherOpened;
    }
}
