using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;

namespace Glintrow.Tests.Composition;

/// <summary>
/// Every hook and service slot of the engine, the SDK and the game that the running game needs is filled by the
/// composition the desktop runs. A slot is a static member that a host is meant to set: a settable static property
/// or a writable public static field whose type is a delegate, an interface or a class. The check notes each slot's
/// value before the game is put together, plays the desktop's game through its scenes against its local service,
/// and names every slot that still holds the value it had, unless it is listed below with the reason it may.
/// </summary>
public class SlotsTest : GameTest
{
    /// <summary>Slots whose value before the composition is the one the running game wants, each with its reason.</summary>
    static readonly Dictionary<string, string> MayKeepTheirDefault = new()
    {
        // The window sets these; a headless game has none.
        ["Engine.Device.Platform.Services"] = "the window installs the system's links and clipboard when it opens",
        ["Engine.Keyboard.TextInputSwitch"] = "the window turns the system's text input on and off",
        // State, not hooks: the game sets them as it plays.
        ["Engine.Keyboard.Focus"] = "the text field that has the keyboard, none until one is tapped",
        ["GameStateObserver.IdleOneTimeAction"] = "work queued for the next idle board, none until something waits",
        ["Quillmoor.Ads.AdManager.BannerInstance"] = "the network showing the banner, none until one shows",
        ["Quillmoor.Kelp.Advertisement.Data.AdvertisementPlayerPrefs.CachedCampaign"] = "the house-ad campaign kept in memory, read on first use",
        // Defaults that are this game's own implementation.
        ["Quillmoor.Analytics.LogConsole.Sink"] = "log lines go to the console, where the desktop wants them",
        ["Quillmoor.IAP.IAPManager.RevenueTracker"] = "the game's own revenue tracking",
        ["Quillmoor.Analytics.Services.AdTraceHelper.Tokens"] = "the game's own event tokens; the composition fills in the per-store app secrets",
        ["RewardedVideo.Service"] = "the game's ad manager",
        ["RewardedVideo.Current"] = "the game's rewarded-video bridge",
        ["Quillmoor.Kelp.Core.Data.SDKSettings.Source"] = "the shipped backend settings",
        ["Quillmoor.Kelp.RemoteConfig.ABTesting.ABTestHandler.Draw"] = "arms are drawn from the game's seeded random numbers",
        ["Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms.GoogleEndpoints.Root"] = "follows the backend address the composition sets",
        ["Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms.LoopbackBrowser.OpenSystemBrowser"] = "opens the system's browser",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.AnalyticsDebugMode"] = "reads the debug switch that the developer menu writes",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.AppVersion"] = "the game's own version",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.DeviceModel"] = "reads the machine",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.DeviceName"] = "reads the machine",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.DeviceType"] = "a desktop is a desktop",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.EngineVersion"] = "the engine's own version",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.InstallationBuild"] = "reads what analytics stored at the first start",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.InstallationVersion"] = "reads what analytics stored at the first start",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.IsNetworkAvailable"] = "reads the machine's network",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.LaunchLink"] = "set only when the game is launched with a link",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.LocalTimeZone"] = "reads the machine's time zone",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.PackageName"] = "the game's own package name",
        ["Quillmoor.Kelp.Core.Data.KelpEnvironment.ScriptingBackend"] = "the runtime the game runs on",
    };

    /// <summary>Slots that only some platforms fill.</summary>
    static readonly Dictionary<string, string> UnsetExceptOnIos = new()
    {
        ["Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms.ApplePlatform.Factory"] = "Apple's sign-in is offered on iOS only",
    };

    [Theory]
    [InlineData("Android")]
    [InlineData("IPhonePlayer")]
    [InlineData("Desktop")]
    public void Every_slot_the_running_game_needs_is_filled_by_the_desktop_composition(string platform) =>
        IsolatedGame.Run(static (string platform) => Check(platform), null, platform);

    static void Check(string platform)
    {
        var folder = NewDataFolder();
        var slots = Slots.All().ToList();
        var before = slots.Select(Slots.Read).ToList();
        var allowed = new Dictionary<string, string>(MayKeepTheirDefault);
        if (platform != "IPhonePlayer") foreach (var (k, v) in UnsetExceptOnIos) allowed[k] = v;
        using var game = new GameDriver(new GameSetup { Desktop = true, DataFolder = folder, Platform = platform, ClockFollowsFrames = true });
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 30), "The game never became ready against its local service.");
        game.Wait(5);
        SceneManager.LoadScene("Game");
        game.Wait(5);
        var names = slots.Select(Slots.Name).ToHashSet();
        var stale = allowed.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.True(stale.Count == 0, "Listed as allowed to keep a default, but no such slot: " + string.Join(", ", stale));
        var unset = slots.Where((s, i) => Slots.Same(before[i], Slots.Read(s))).Select(Slots.Name).Where(n => !allowed.ContainsKey(n)).Order().ToList();
        Assert.True(unset.Count == 0, "The desktop's game leaves these at their defaults:\n" + string.Join("\n", unset));
    }
}

static class Slots
{
    static readonly string[] Assemblies = ["Glintrow.Engine", "Glintrow.Sdk", "Glintrow.Game"];

    public static string Name(MemberInfo m) => $"{m.DeclaringType!.FullName}.{m.Name}";

    public static bool Same(object? a, object? b) => a is Delegate da && b is Delegate db ? da.Equals(db) : ReferenceEquals(a, b);

    public static object? Read(MemberInfo m) => m is PropertyInfo p ? p.GetValue(null) : ((FieldInfo)m).GetValue(null);

    /// <summary>
    /// The slots of this copy of the game, their types initialised. Delegates named "On..." are events that listeners
    /// join, not hooks, and are left out.
    /// </summary>
    public static IEnumerable<MemberInfo> All()
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var context = System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(typeof(Slots).Assembly)!;
        foreach (var name in Assemblies)
        {
            foreach (var type in context.LoadFromAssemblyName(new AssemblyName(name)).GetTypes())
            {
                if (type.IsGenericTypeDefinition || type.GetCustomAttribute<CompilerGeneratedAttribute>() != null) continue;
                var members = new List<MemberInfo>();
                foreach (var p in type.GetProperties(flags))
                    if (p.SetMethod is { IsPublic: true } && p.GetMethod != null && p.GetIndexParameters().Length == 0 && IsSlot(p.Name, p.PropertyType)) members.Add(p);
                foreach (var f in type.GetFields(flags))
                    if (!f.IsInitOnly && !f.IsLiteral && IsSlot(f.Name, f.FieldType)) members.Add(f);
                if (members.Count == 0) continue;
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var m in members) yield return m;
            }
        }
    }

    static bool IsSlot(string name, Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t) || t.Name.StartsWith("BusEvent", StringComparison.Ordinal))
            return !name.StartsWith("On", StringComparison.Ordinal);
        return t.IsInterface || (t.IsClass && t != typeof(string) && !t.IsArray && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t));
    }
}
