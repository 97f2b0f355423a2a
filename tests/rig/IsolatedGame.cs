using System.Reflection;
using System.Runtime.Loader;

namespace Glintrow.Tests.Rig;

/// <summary>
/// Loads a fresh copy of the game's assemblies (and of these tests) so that every whole-game test starts with
/// fresh static state; framework, test-framework and native wrapper assemblies stay shared. Running again over
/// the same data folder is a true restart.
/// </summary>
sealed class IsolatedGame : AssemblyLoadContext
{
    static readonly string folder = Path.GetDirectoryName(typeof(IsolatedGame).Assembly.Location)!;

    IsolatedGame() : base("game", isCollectible: true) { }

    protected override Assembly? Load(AssemblyName name)
    {
        if (name.Name == null || !name.Name.StartsWith("Glintrow", StringComparison.Ordinal)) return null;
        var path = Path.Combine(folder, name.Name + ".dll");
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
