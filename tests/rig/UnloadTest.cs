namespace Glintrow.Tests.Rig;

/// <summary>
/// Every whole-game test loads a copy of the game. A copy that something the process shares still holds (an event or
/// a cache of a framework type, a thread, a timer, a callback the native libraries keep) is never unloaded, and a
/// suite of such tests grows by a whole game each time. Run after every other test, this one finds every copy the
/// suite left behind.
/// </summary>
[RunsAlone]
public class UnloadTest : GameTest
{
    [Fact]
    public void Every_finished_game_is_unloaded()
    {
        // A game of its own, on the desktop's composition with its local service, so that this test run alone has a
        // finished game to look for.
        Play(new GameSetup { Desktop = true, Scene = "Game" }, static game =>
        {
            Assert.True(game.AnswerConsent(), "No consent form came up.");
            var (a, b) = Journeys.MergeJourneyTest.FindPair();
            game.Drag(a.Node, b.Node);
            game.Wait(2);
        });
        var held = IsolatedGame.StillLoaded(TimeSpan.FromSeconds(20));
        Assert.True(held.Count == 0, $"Still loaded after their tests ended ({held.Count}): {string.Join(", ", held.Distinct().Order())}");
    }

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
