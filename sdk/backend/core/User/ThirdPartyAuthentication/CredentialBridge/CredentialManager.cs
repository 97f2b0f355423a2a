using Engine;
using Engine.Storage;

namespace CredentialBridge;

/// <summary>A signed-in Google account as the Android sign-in library reports it. Missing members are empty.</summary>
public sealed class CredentialUserData
{
    public string displayName { get; set; } = "";
    public string familyName { get; set; } = "";
    public string givenName { get; set; } = "";

    /// <summary>The account id, which is also the account's e-mail address.</summary>
    public string id { get; set; } = "";

    public string phoneNumber { get; set; } = "";
    public string profilePictureUri { get; set; } = "";

    /// <summary>The identity token the provider signed for the account; the backend checks it before it links the account.</summary>
    public string idToken { get; set; } = "";
}

public sealed class CredentialExceptionData
{
    public string type { get; set; } = "";
    public string message { get; set; } = "";
}

public sealed class UtilStrings : Component
{
    public const string ErrorCredentialDataNull = "[CredentialManager] Failed to retrieve CredentialUserData";
    public const string ErrorExcepetionDataNull = "[CredentialManager] Failed to retrieve JavaExceptionData";
}

/// <summary>
/// Starts the Android sign-in library, handing it the OAuth client id and the names under which it answers; the
/// answers arrive at <see cref="CredentialEventHandler"/> on the scene object "JavaBridge".
/// </summary>
public sealed class CredentialManager : Component
{
    public const string m_objectName = "JavaBridge";
    public const string m_methodSucessName = "OnLogin";
    public const string m_methodExceptionName = "OnException";
    public const string m_libaryObjectName = "com.example.loginlibary.LibraryMain";
    public const string m_libaryObjectMethod = "getUserDataForGame";

    static CredentialManager? m_instance;
    static Node? m_gameObject;

    public static event Action<CredentialUserData>? OnLoginSucess;
    public static event Action<CredentialExceptionData>? OnLoginFailed;

    internal string m_oathID = "";

    protected override void OnCreate() => SceneManager.DontDestroyOnLoad(Node);

    public static CredentialManager GetInstance()
    {
        var instanceAlive = m_instance.Exists();
        var objectAlive = m_gameObject is { IsDestroyed: false };
        if (!instanceAlive && !objectAlive)
        {
            m_gameObject = new Node(m_objectName, SceneManager.Persistent.Root);
            m_gameObject.Add<CredentialEventHandler>();
            m_instance = m_gameObject.Add<CredentialManager>();
        }
        else if (!instanceAlive)
        {
            m_instance = m_gameObject!.Get<CredentialManager>() ?? m_gameObject!.Add<CredentialManager>();
        }
        return m_instance!;
    }

    public static void SetupOathID(string oathID) => GetInstance().m_oathID = oathID ?? "";

    /// <summary>Starts a sign-in in the library; a library that cannot be made fails here, a failing call is only logged.</summary>
    public static void StartCredentialProcess()
    {
        var library = AndroidPlatform.MakeObject(m_libaryObjectName);
        try
        {
            library.Call(m_libaryObjectMethod, GetInstance().m_oathID, m_objectName, m_methodSucessName, m_methodExceptionName);
        }
        catch (Exception e)
        {
            Log.Error("[CredentialManager] " + e.Message);
        }
    }

    internal static void RaiseSuccess(CredentialUserData data) => OnLoginSucess?.Invoke(data);
    internal static void RaiseFailure(CredentialExceptionData data) => OnLoginFailed?.Invoke(data);
}

/// <summary>Receives the sign-in library's answers and turns them into the manager's events.</summary>
public sealed class CredentialEventHandler : Component, IAndroidMessageReceiver
{
    protected override void OnCreate() => SceneManager.DontDestroyOnLoad(Node);

    public bool Receive(string method, string message)
    {
        switch (method)
        {
            case CredentialManager.m_methodSucessName: OnLogin(message); return true;
            case CredentialManager.m_methodExceptionName: OnException(message); return true;
            default: return false;
        }
    }

    public void OnLogin(string text)
    {
        var data = JsonRecord.TryFromJson<CredentialUserData>(text);
        if (string.IsNullOrEmpty(data?.id))
        {
            Log.Error(UtilStrings.ErrorCredentialDataNull);
            return;
        }
        CredentialManager.RaiseSuccess(data);
    }

    public void OnException(string text)
    {
        var data = JsonRecord.TryFromJson<CredentialExceptionData>(text);
        if (string.IsNullOrEmpty(data?.type))
        {
            Log.Error(UtilStrings.ErrorExcepetionDataNull);
            return;
        }
        CredentialManager.RaiseFailure(data);
    }
}
