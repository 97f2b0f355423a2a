using System.Collections.Concurrent;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: Xunit.CollectionBehavior("Glintrow.Tests.Rig.GameTestCollections", "Glintrow.Tests")]

namespace Glintrow.Tests.Rig;

/// <summary>
/// Sorts the test classes into what may run side by side. A whole-game test plays in a fresh copy of the game, so
/// each such class is a collection of its own and runs beside the others; every other test shares the process's
/// statics (preferences, clocks, the engine's loop) and they all run in one collection, one after another, whatever
/// collection they name. A class marked <see cref="RunsAloneAttribute"/> (one that watches the whole process) runs
/// after all of them, alone.
/// </summary>
public sealed class GameTestCollections(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink) : IXunitTestCollectionFactory
{
    // The shared collection keeps the definition (and so the analytics fixture) of the tests that asked for one.
    readonly ITestCollection shared = new TestCollection(testAssembly, Reflector.Wrap(typeof(Sdk.Diagnostics.SharedStateCollection)), "Tests that share the process's state");
    readonly ConcurrentDictionary<string, ITestCollection> games = new();

    public string DisplayName => "whole-game tests side by side";

    // Its definition asks the runner to run it after all the others, with nothing beside it.
    readonly ITestCollection alone = new TestCollection(testAssembly, Reflector.Wrap(typeof(AloneCollection)), "Tests that run alone");

    public ITestCollection Get(ITypeInfo testClass)
    {
        if (testClass.GetCustomAttributes(typeof(RunsAloneAttribute)).Any()) return alone;
        if (!IsGameTest(testClass)) return shared;
        diagnosticMessageSink.OnMessage(new DiagnosticMessage($"{testClass.Name} runs beside the others"));
        return games.GetOrAdd(testClass.Name, name => new TestCollection(testAssembly, null, name));
    }

    static bool IsGameTest(ITypeInfo testClass) =>
        testClass is IReflectionTypeInfo reflected && typeof(GameTest).IsAssignableFrom(reflected.Type);
}

[Xunit.CollectionDefinition("Tests that run alone", DisableParallelization = true)]
public sealed class AloneCollection;
