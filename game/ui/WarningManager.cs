#pragma warning disable CA1822 // filled in with the toast

/// <summary>The global warning toast.</summary>
public partial class WarningManager : Engine.Component
{
    public static WarningManager? instance;

    /// <summary>Shows a warning: with <paramref name="useExactMessage"/> false, message and title are terms.</summary>
    public void ShowWarning(string message, string title = "", bool useExactMessage = false) { }
}
