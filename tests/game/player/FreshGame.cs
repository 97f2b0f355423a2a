using System.Reflection;
using System.Runtime.ExceptionServices;
using System.Runtime.Loader;

namespace Glintrow.Tests.Game.Player;

/// <summary>
/// Runs a step against a fresh copy of the game's static state, as after a restart: the game and test assemblies are
/// loaded anew, while the engine (and with it the preferences, the "disk") is shared. A step is a static lambda; it
/// runs inside the fresh copy, so it may use the game's types directly.
/// </summary>
static class FreshGame
{
    static readonly string[] FreshAssemblies = ["Glintrow.Game", "Glintrow.Tests"];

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

/// <summary>Collects the engine log lines written while it lives.</summary>
sealed class LogLines : IDisposable
{
    readonly List<(Engine.LogLevel Level, string Text)> lines = [];

    public LogLines() => Engine.Log.Written += Add;

    public IReadOnlyList<(Engine.LogLevel Level, string Text)> Lines => lines;

    public bool Has(Engine.LogLevel level, string part) => lines.Exists(l => l.Level == level && l.Text.Contains(part, StringComparison.Ordinal));

    void Add(Engine.LogLevel level, string text, Exception? e)
    {
        lock (lines) lines.Add((level, text));
    }

    public void Dispose() => Engine.Log.Written -= Add;
}
