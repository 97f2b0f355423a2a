using Engine;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp.Core.Demo;

/// <summary>
/// Reports the player record and the token events into a text box. Tokens are never shown: each becomes eight
/// asterisks, so the box only tells that a registration or a refresh delivered a pair.
/// </summary>
public sealed class DemoDataFiller : Component
{
    const string Masked = "********";

    public Label dataBox = null!;

    protected override void OnCreate()
    {
        dataBox.Text = "";
        Authenticate.OnPlayerInfoFetched += LogInfoFetched;
        Authenticate.OnUserReady += FillData;
        Authenticate.OnUserRegistered += FillTokenDataRegister;
        Authenticate.OnTokenRefreshed += FillRefreshTokenData;
    }

    public void FillData(UserInfo user) => Append("\n\nReady\nUsername: " + user.username + "\nName: " + user.name);

    public void FillTokenDataRegister(TokenData tokens) => Append("\n\nRegistered!\nAccess Token: " + Masked + "\nRefresh Token: " + Masked);

    public void FillRefreshTokenData(TokenData tokens) => Append("\n\nRefreshed!\nAccess Token: " + Masked + "\nRefresh Token: " + Masked);

    public static void LogInfoFetched(UserInfo user) => Log.Info("User info fetched: " + user.uuid);

    void Append(string text)
    {
        if (dataBox.Exists()) dataBox.Text += text;
    }

    protected override void OnDestroy()
    {
        Authenticate.OnPlayerInfoFetched -= LogInfoFetched;
        Authenticate.OnUserReady -= FillData;
        Authenticate.OnUserRegistered -= FillTokenDataRegister;
        Authenticate.OnTokenRefreshed -= FillRefreshTokenData;
    }
}
