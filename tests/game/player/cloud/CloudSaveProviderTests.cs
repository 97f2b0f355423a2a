/*
 * Plays sign-in events and answers through the static SignInLinks hooks and checks whether
 * CloudSaveProvider lets the player load or upload, and which identity type stays in
 * CloudSavePlayerPrefs. Dispose sets the hooks back to signed-out answers, since static ones would
 * outlast the test.
 */
using Engine.Storage;
using Quillmoor.CloudSave;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Game.Player.Cloud;

/// <summary>The identity decision of cloud save, with the backend away and the sign-in layer played by the test.</summary>
[Collection(PreferencesCollection.Name)]
public sealed class CloudSaveProviderTests : IDisposable
{
    public CloudSaveProviderTests() => Prefs.DeleteAll();

    public void Dispose()
    {
        SignInLinks.SignedInWithToken = static () => false;
        SignInLinks.UserKnowinglyAuthenticated = static () => false;
        SignInLinks.IdentityType = static () => SignInLinks.Anonymous;
        Prefs.DeleteAll();
    }

    [Fact]
    public void Anonymous_sign_ins_decide_nothing_and_a_new_identity_must_load_before_it_may_upload()
    {
        using var provider = new CloudSaveProvider();
        SignInLinks.RaiseSignedIn(SignInLinks.Anonymous);
        Assert.False(provider.ISCloudSaveInitialized);
        Assert.False(provider.CanSync());

        // The stored type 4 differs from the arriving 1, so it is reset to 0 and only loading is
        // allowed.
        CloudSavePlayerPrefs.SyncedIdentityType = 4;
        provider.HandleSaveAndLoadEvents(1);
        Assert.Equal((true, false, 0), (provider.FreeToLoadFromCloud, provider.FreeToSaveToCloud, CloudSavePlayerPrefs.SyncedIdentityType));
    }

    [Fact]
    public void The_reconciled_identity_may_upload_until_its_type_is_unlinked()
    {
        SignInLinks.SignedInWithToken = static () => true;
        SignInLinks.IdentityType = static () => 4;
        // Set before the provider is built, because it must allow uploading straight after
        // construction, with no event raised.
        CloudSavePlayerPrefs.SyncedIdentityType = 4;
        using var provider = new CloudSaveProvider();
        Assert.True(provider.FreeToSaveToCloud);

        // Type 1 is not the reconciled one, so the stored 4 stays; only unlinking 4 clears it.
        SignInLinks.RaiseUnlinked(1);
        Assert.Equal(4, CloudSavePlayerPrefs.SyncedIdentityType);
        SignInLinks.RaiseUnlinked(4);
        Assert.Equal(0, CloudSavePlayerPrefs.SyncedIdentityType);
    }

    [Fact]
    public void A_disposed_provider_no_longer_hears_the_sign_in_layer()
    {
        CloudSavePlayerPrefs.SyncedIdentityType = 1;
        new CloudSaveProvider().Dispose();
        // The type matches the stored one, so a provider still listening would reset it to 0.
        SignInLinks.RaiseUnlinked(1);
        Assert.Equal(1, CloudSavePlayerPrefs.SyncedIdentityType);
    }
}
