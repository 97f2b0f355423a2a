namespace UI.Scripts;

/// <summary>
/// The card of a friend's row: it also shows the friend's rank and best score, keeps what it read for the row's
/// whole life, and shows the row's remove button while open.
/// </summary>
public sealed class FriendsListElementExtraInfoHandler : PlayerCardHandler
{
    public const float OpenRowHeight = 390;

    public Engine.Button? removeFriendButton;

    public static event Action<string>? onShow;

    protected override float OpenHeight => OpenRowHeight;

    protected override bool ShowsRankAndScore => true;

    protected override float PopSeconds => 0.2f;

    protected override bool KeepsProfile => true;

    protected override void Announce(string id) => onShow?.Invoke(id);

    protected override void Listen(Action<string> onOtherOpened, bool listen)
    {
        onShow -= onOtherOpened;
        if (listen) onShow += onOtherOpened;
    }

    protected override void OnOpenChanged(bool open) => removeFriendButton?.Node.SetActive(open);
}
