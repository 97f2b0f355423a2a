/*
 * Connects one button to the Android credential bridge and shows what comes back. A press starts
 * the sign-in, and the bridge answers through static events: success shows the account and starts
 * a routine that downloads its picture, failure shows the kind and message instead. While the
 * picture loads, m_running blocks a second download and the button is off.
 */
using CredentialBridge;
using Engine;
using Engine.Scheduling;
using SkiaSharp;

/// <summary>
/// Signs a user in with Google through the Android sign-in bridge and shows the account's name, id and picture, or
/// the failure's kind and message.
/// </summary>
public sealed class SampleUI : Component
{
    /// <summary>
    /// Shared by the downloads of this class. A request that takes over ten seconds ends in a
    /// TaskCanceledException, which Fetch handles.
    /// </summary>
    static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    public string OathClientID = "";
    public Button m_button = null!;
    public Node m_userGroup = null!;
    public Image m_avatar = null!;
    public Label m_email = null!;
    public Label m_name = null!;
    public Node m_excepetionGroup = null!;
    public Label m_excepetionType = null!;
    public Label m_excepetionMessage = null!;
    public Node m_loading = null!;
    bool m_running;

    /// <summary>
    /// True only while the picture is downloading, not while the sign-in itself is under way.
    /// </summary>
    public bool Loading => m_running;

    protected override void OnCreate()
    {
        m_button.onClick += HandleLoginBtn;
        CredentialManager.OnLoginSucess += OnLoginSucess;
        CredentialManager.OnLoginFailed += OnLoginFailed;
        ChangeGroupState(m_userGroup, false);
        ChangeGroupState(m_excepetionGroup, false);
        ChangeGroupState(m_loading, false);
    }

    // The bridge's events are static: a sample that is gone hears no more of them.
    protected override void OnDestroy()
    {
        if (m_button.Exists()) m_button.onClick -= HandleLoginBtn;
        CredentialManager.OnLoginSucess -= OnLoginSucess;
        CredentialManager.OnLoginFailed -= OnLoginFailed;
    }

    /// <summary>
    /// Sets visibility and input together, so that a hidden group takes no presses. The node itself
    /// stays in place.
    /// </summary>
    public static void ChangeGroupState(Node panel, bool state)
    {
        panel.Alpha = state ? 1 : 0;
        panel.Interactable = state;
        panel.BlocksRaycasts = state;
    }

    public void HandleLoginBtn()
    {
        // The client id is set before the process that depends on it starts.
        CredentialManager.SetupOathID(OathClientID);
        // Where the sign-in library is missing (any machine but an Android phone) the failure is shown like the library's own.
        try { CredentialManager.StartCredentialProcess(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            OnLoginFailed(new CredentialExceptionData { type = e.GetType().Name, message = e.Message });
        }
    }

    public void OnLoginSucess(CredentialUserData data)
    {
        ChangeGroupState(m_userGroup, true);
        ChangeGroupState(m_excepetionGroup, false);
        m_name.Text = data.displayName;
        m_email.Text = data.id;
        StartRoutine(DownloadAvatarSprite(data.profilePictureUri));
    }

    public void OnLoginFailed(CredentialExceptionData data)
    {
        ChangeGroupState(m_userGroup, false);
        ChangeGroupState(m_excepetionGroup, true);
        m_excepetionType.Text = data.type;
        m_excepetionMessage.Text = data.message;
    }

    /// <summary>
    /// A call made while a download is running ends at once, leaving that download to finish.
    /// </summary>
    public IEnumerator<object?> DownloadAvatarSprite(string url)
    {
        if (m_running) yield break;
        StartLoading();
        var download = Fetch(url);
        yield return Wait.For(download);
        // Result is read only after the wait, so it does not block. Fetch turns the expected
        // failures into null, which leaves the current picture in place and still lets StopLoading
        // run.
        if (download.Result is { } picture) m_avatar.Bitmap = picture;
        StopLoading();
    }

    static async Task<SKImage?> Fetch(string url)
    {
        try
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
                throw new ArgumentException("The picture's address is not a web address: " + url);
            // FromEncodedData returns null for bytes it cannot decode, which is turned into an
            // exception to share the same handling.
            return SKImage.FromEncodedData(await http.GetByteArrayAsync(address)) ?? throw new InvalidDataException("The answer is no picture.");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ArgumentException or InvalidDataException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public void StartLoading()
    {
        ChangeGroupState(m_loading, true);
        m_running = true;
        m_button.Interactable = false;
        Log.Info("Start loading avatar");
    }

    public void StopLoading()
    {
        ChangeGroupState(m_loading, false);
        m_running = false;
        // The button may have been destroyed during the download, so it is checked first.
        if (m_button.Exists()) m_button.Interactable = true;
        Log.Info("Stop loading avatar");
    }
}
