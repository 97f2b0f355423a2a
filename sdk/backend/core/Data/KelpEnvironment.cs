using System.Net.NetworkInformation;
using System.Reflection;

namespace Quillmoor.Kelp.Core.Data;

/// <summary>
/// What the backend client reads of the device, the build and the neighbouring modules. Each entry has a plain
/// default for this desktop build; the composition root replaces the ones that another module knows better
/// (the build's store, the installation version, the analytics debug mode).
/// </summary>
public static class KelpEnvironment
{
    /// <summary>The name of the build's store ("GooglePlay", "CafeBazaar", "Myket" ...).</summary>
    public static Func<string> StoreName { get; set; } = () => "Unknown";

    public static Func<bool> IsNetworkAvailable { get; set; } = () => Constants.PointsAtLoopback || NetworkInterface.GetIsNetworkAvailable();

    public static Func<System.TimeZoneInfo> LocalTimeZone { get; set; } = () => System.TimeZoneInfo.Local;

    public static Func<string> Platform { get; set; } = () =>
        OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    public static Func<string> AppVersion { get; set; } = () =>
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "1.0.0";

    public static Func<string> PackageName { get; set; } = () => "com.quillmoor.glintrow";

    public static Func<string> BuildNumber { get; set; } = () => "Unknown";
    public static Func<DateTime> BuildDate { get; set; } = () => DateTime.MinValue;
    public static Func<string> ScriptingBackend { get; set; } = () => "CoreCLR";
    public static Func<string> EngineVersion { get; set; } = () => typeof(Engine.Loop).Assembly.GetName().Version?.ToString() ?? "0";
    public static Func<string> DeviceModel { get; set; } = () => Environment.OSVersion.VersionString;
    public static Func<string> DeviceType { get; set; } = () => "Desktop";
    public static Func<string> DeviceName { get; set; } = () => Environment.MachineName;
    public static Func<string> DeviceUniqueId { get; set; } = () => "";
    public static Func<bool> AnalyticsDebugMode { get; set; } = () => Engine.Storage.Prefs.GetInt("QM_Analytics_UserDebugMode") == 1;
    public static Func<string> InstallationVersion { get; set; } = () => Engine.Storage.Prefs.GetString("QM_Analytics_InstallationVersion");
    public static Func<string> InstallationBuild { get; set; } = () => Engine.Storage.Prefs.GetString("QM_Analytics_InstallationBuild");

    /// <summary>The link that launched the application, empty without one.</summary>
    public static Func<string> LaunchLink { get; set; } = () => "";

    /// <summary>Raised by the host for every deep link delivered while the game runs (on the main thread).</summary>
    public static event Action<string>? DeepLinkActivated;

    public static void RaiseDeepLink(string url) => DeepLinkActivated?.Invoke(url);
}
