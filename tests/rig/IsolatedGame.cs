using System.Reflection;
using System.Runtime.Loader;

namespace Glintrow.Tests.Rig;

/// <summary>
/// Loads a fresh copy of the game's assemblies (and of these tests) so that every whole-game test starts with
/// fresh static state; framework, test-framework and native wrapper assemblies stay shared. Running again over
/// the same data folder is a true restart. A copy is unloaded when its test ends, so nothing the process shares
/// may keep hold of it; <see cref="StillLoaded"/> names the copies something still holds.
/// </summary>
sealed class IsolatedGame : AssemblyLoadContext
{
    static readonly string folder = Path.GetDirectoryName(typeof(IsolatedGame).Assembly.Location)!;
    static readonly string framework = System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory();
    static readonly System.Collections.Concurrent.ConcurrentQueue<(string Test, WeakReference Copy)> finished = new();

    IsolatedGame() : base("game", isCollectible: true) { }

    protected override Assembly? Load(AssemblyName name) => name.Name switch
    {
        // The local service keeps nothing in statics, and the web framework under it caches its endpoints' types
        // for the life of the process: one copy of it serves every game.
        "Glintrow.Server" => null,
        { } n when n.StartsWith("Glintrow", StringComparison.Ordinal) => From(folder, n),
        // These keep every type they have described for the life of the process, with no way to forget one: each copy
        // of the game has its own, which goes with it.
        "Newtonsoft.Json" => From(folder, name.Name),
        "System.ComponentModel.TypeConverter" => From(framework, name.Name),
        _ => null,
    };

    Assembly? From(string directory, string assembly)
    {
        var path = Path.Combine(directory, assembly + ".dll");
        return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
    }

    /// <summary>
    /// Runs <paramref name="body"/> inside a fresh copy of the game. The body must not capture locals: what it
    /// needs comes through <paramref name="argument"/>.
    /// </summary>
    public static void Run(Delegate body, params object?[] arguments)
    {
        var method = body.Method;
        if (body.Target != null && body.Target.GetType().GetField("<>9", BindingFlags.Static | BindingFlags.Public) == null)
            throw new InvalidOperationException("A game test body must not capture local variables; pass them as arguments.");
        var context = new IsolatedGame();
        var test = method.DeclaringType!.DeclaringType ?? method.DeclaringType;
        finished.Enqueue((test.Name + "." + TestName(method.Name), new WeakReference(context)));
        // The game installs its own main-thread context on this thread; the test gets its own back afterwards.
        var callerContext = SynchronizationContext.Current;
        try
        {
            var testAssembly = context.LoadFromAssemblyPath(method.DeclaringType!.Assembly.Location);
            var isolated = testAssembly.ManifestModule.ResolveMethod(method.MetadataToken)!;
            object? target = null;
            if (!isolated.IsStatic)
                target = isolated.DeclaringType!.GetField("<>9", BindingFlags.Static | BindingFlags.Public)!.GetValue(null);
            var parameters = isolated.GetParameters();
            var args = new object?[parameters.Length];
            var next = 0;
            for (var i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i].ParameterType;
                if (p.Name == nameof(GameDriver)) args[i] = Activator.CreateInstance(p, arguments.Length > 0 ? arguments[0] : null);
                else if (p.FullName == "Engine.Scene")
                    args[i] = testAssembly.GetType(typeof(Isolated).FullName!)!.GetMethod(nameof(Isolated.MakeScene))!.Invoke(null, null);
                else args[i] = next + 1 < arguments.Length ? arguments[++next] : null;
            }
            try { isolated.Invoke(target, args); }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
            finally
            {
                foreach (var a in args) (a as IDisposable)?.Dispose();
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(callerContext);
            context.Unload();
            ForgetTypes();
        }
    }

    // A lambda's method is named after the method that holds it: "<Its_name>b__3_0".
    static string TestName(string lambda) =>
        lambda.StartsWith('<') && lambda.IndexOf('>') is var end and > 1 ? lambda[1..end] : lambda;

    /// <summary>
    /// The tests whose copies of the game are still loaded after collections for up to <paramref name="patience"/>
    /// (a copy goes in the collection after its last code has run), those still running among them.
    /// </summary>
    public static List<string> StillLoaded(TimeSpan patience)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var held = finished.Where(f => f.Copy.IsAlive).Select(f => f.Test).ToList();
            if (held.Count == 0 || watch.Elapsed > patience) return held;
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// The framework's caches over reflection (type descriptors, the JSON serializer's metadata, the web framework's
    /// property helpers) keep every type they have seen, and so the copy that a type came from. Each names a handler
    /// that forgets them, for code replaced while it runs; the runtime's own type caches die with the copy.
    /// </summary>
    static void ForgetTypes()
    {
        foreach (var assembly in Default.Assemblies)
        {
            if (assembly == typeof(object).Assembly) continue;
            foreach (var handler in assembly.GetCustomAttributes<System.Reflection.Metadata.MetadataUpdateHandlerAttribute>())
                handler.HandlerType.GetMethod("ClearCache", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Type[])])
                    ?.Invoke(null, [null]);
        }
    }
}

/// <summary>Runs an engine test in a fresh copy of the engine, with an empty loaded scene.</summary>
public static class Isolated
{
    public static void Run(Action<global::Engine.Scene> body) => IsolatedGame.Run(body, new object?[] { null });

    public static void Run<T>(Action<global::Engine.Scene, T> body, T argument) => IsolatedGame.Run(body, null, argument);

    /// <summary>Called inside the fresh copy: registers and loads an empty scene.</summary>
    public static global::Engine.Scene MakeScene()
    {
        global::Engine.SceneManager.Register("Test", static _ => { });
        global::Engine.SceneManager.LoadScene("Test");
        global::Engine.Loop.Tick(0);
        return global::Engine.SceneManager.ActiveScene!;
    }
}
