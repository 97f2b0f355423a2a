using Quillmoor.Authentication;
using Code = Quillmoor.Authentication.KnownExceptions.AuthenticationKnownErrorCode;

public partial class WarningManager
{
    /// <summary>Shows the toast of a sign-in error.</summary>
    public void ShowWarning(Code code) =>
        ShowWarning(UITextsFromCode.AuthenticationErrorMessages.TryGetValue(code, out var term) ? term : UITextsFromCode.AuthenticationErrorMessages[Code.Unknown],
            UITextsFromCode.AuthenticationErrorTitle);

    /// <summary>From now on every sign-in error shows its toast. Joining twice changes nothing.</summary>
    public static void ListenToSignInErrors()
    {
        AuthenticationManager.OnError -= ShowSignInError;
        AuthenticationManager.OnError += ShowSignInError;
    }

    static void ShowSignInError(Code code) => Instance?.ShowWarning(code);
}
