namespace Glintrow.Tests.Rig;

/// <summary>What a copy of the game may hold so that the rig can unload it when its test ends.</summary>
public class UnloadTest
{
    /// <summary>
    /// The runtime's storage of a thread-static field in an unloaded copy, on a thread that lives on (the pool's, the
    /// runner's), comes back corrupt in a later copy: impossible null references, an index out of range in the JSON
    /// writer, the process ended by the runtime. A copy of the game keeps what is per thread in the runtime's own
    /// thread-local slots instead.
    /// </summary>
    [Fact]
    public void No_copy_of_the_game_keeps_a_thread_static_field()
    {
        var copied = typeof(UnloadTest).Assembly.GetReferencedAssemblies()
            .Where(a => a.Name!.StartsWith("Glintrow", StringComparison.Ordinal) && a.Name != "Glintrow.Server")
            .Select(System.Reflection.Assembly.Load).Append(typeof(UnloadTest).Assembly);
        const System.Reflection.BindingFlags statics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        var fields = copied.SelectMany(a => a.GetTypes()).SelectMany(t => t.GetFields(statics))
            .Where(f => f.IsDefined(typeof(ThreadStaticAttribute), false)).Select(f => f.DeclaringType!.FullName + "." + f.Name);
        Assert.Empty(fields);
    }
}
