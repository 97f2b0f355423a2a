using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;
using Engine;
using Glintrow.Tests.Sdk.Diagnostics;
using Quillmoor.Analytics;

namespace Glintrow.Tests.Game.Player;

/// <summary>
/// Runs a step against a fresh copy of the game's static state, as after a restart: the game, its modules and the test
/// assembly are loaded anew, while the engine (and with it the preferences, the "disk") is shared. A step is a static lambda; it
/// runs inside the fresh copy, so it may use the game's types directly.
/// </summary>
static class FreshGame
{
    static readonly string[] FreshAssemblies = ["Glintrow.Game", "Glintrow.Sdk", "Glintrow.Tests"];

    public static void Run(Action step) => Invoke(step.Method);

    public static T Run<T>(Func<T> step) => (T)Invoke(step.Method)!;

    static object? Invoke(MethodInfo method)
    {
        var context = new Context();
        var assembly = context.LoadFromAssemblyName(typeof(FreshGame).Assembly.GetName());
        var fresh = (MethodInfo)assembly.ManifestModule.ResolveMethod(method.MetadataToken)!;
        var target = fresh.IsStatic ? null : Activator.CreateInstance(fresh.DeclaringType!, nonPublic: true);
        try
        {
            return fresh.Invoke(target, null);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    sealed class Context : AssemblyLoadContext
    {
        protected override Assembly? Load(AssemblyName name) =>
            FreshAssemblies.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll")) : null;
    }
}

/// <summary>Tests that share the preferences run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PreferencesCollection
{
    public const string Name = "Preferences";
}

/// <summary>
/// Inside a fresh step: the console lines the game writes and the analytics calls it makes, through analytics started
/// over one recording provider. Nodes added to the persistent scene meanwhile are removed at the end.
/// </summary>
sealed class Observed : IDisposable
{
    readonly List<string> lines = [];
    readonly HashSet<Node> persistentBefore = [.. SceneManager.Persistent.Root.Children];

    public Observed()
    {
        LogConsole.Sink = (level, line) => lines.Add($"{level} {line}");
        AnalyticsManager.Initialize([Provider]);
        Provider.Clear();
    }

    public RecordingProvider Provider { get; } = new("Test");

    public IReadOnlyList<string> Lines => lines;

    /// <summary>The analytics calls other than error events.</summary>
    public string[] Events => [.. Provider.Calls.Where(c => !c.StartsWith("Error ", StringComparison.Ordinal))];

    public string[] Errors => [.. Provider.Calls.Where(c => c.StartsWith("Error ", StringComparison.Ordinal))];

    public void Dispose()
    {
        LogConsole.Sink = null;
        foreach (var node in SceneManager.Persistent.Root.Children.ToArray())
            if (!persistentBefore.Contains(node)) node.Destroy();
    }
}
