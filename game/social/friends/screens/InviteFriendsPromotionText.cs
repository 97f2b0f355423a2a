using System.Globalization;
using Engine;
using Glintrow.UI;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.EconomyConfig;

namespace UI.Scripts;

/// <summary>
/// A text that promises the invite prize: its "reward" is the economy's invite reward, set when the text is enabled
/// and again at every fill of remote configuration, so that it names what a friend who joins pays.
/// </summary>
public sealed class InviteFriendsPromotionText : Component
{
    /// <summary>The text's parameters; the term label of the same node when none is set.</summary>
    public TermLabel? paramsManager;

    protected override void OnEnable()
    {
        paramsManager ??= Node.Get<TermLabel>();
        Refresh();
        RemoteConfigController.OnDataFill -= Refresh;
        RemoteConfigController.OnDataFill += Refresh;
    }

    protected override void OnDisable() => RemoteConfigController.OnDataFill -= Refresh;

    void Refresh() =>
        paramsManager?.SetParameter("reward", GameText.Number(EconomyPlayerPrefs.CurrentInstance.inviteFriendReward));
}
