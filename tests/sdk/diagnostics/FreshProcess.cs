using System.Reflection;
using System.Runtime.Loader;

namespace Glintrow.Tests.Sdk.Diagnostics;

/// <summary>
/// Runs a static method against fresh copies of the game's assemblies, so that the state a process keeps once
/// (analytics started, Firebase started) starts over. Everything else (test framework, native wrappers) is shared.
/// </summary>
public static class FreshProcess
{
    static readonly string[] ours = ["Glintrow.Engine", "Glintrow.Sdk", "Glintrow.Game", "Glintrow.Standins", "Glintrow.Tests"];

    public static object? Run(Type type, string method, params object[] args)
    {
        var context = new Context(Path.GetDirectoryName(typeof(FreshProcess).Assembly.Location)!);
        var assembly = context.LoadFromAssemblyName(type.Assembly.GetName());
        var fresh = assembly.GetType(type.FullName!, throwOnError: true)!;
        var previous = SynchronizationContext.Current;
        try
        {
            return fresh.GetMethod(method, BindingFlags.Public | BindingFlags.Static)!.Invoke(null, args);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    sealed class Context(string folder) : AssemblyLoadContext("fresh process")
    {
        protected override Assembly? Load(AssemblyName name) =>
            ours.Contains(name.Name) ? LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll")) : null;
    }
}
