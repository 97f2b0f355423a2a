namespace Engine;

/// <summary>
/// Every component type that has been added to a node in this run, so that a check can tell which of the game's
/// components no scene places. Adding a component already costs a list insert; noting its type is one set lookup
/// more, and the set holds each type once.
/// </summary>
public static class ComponentCensus
{
    static readonly Lock gate = new();
    static readonly HashSet<Type> seen = [];

    /// <summary>A copy of the types added so far.</summary>
    public static IReadOnlySet<Type> Seen
    {
        get
        {
            lock (gate) return new HashSet<Type>(seen);
        }
    }

    internal static void Note(Component component)
    {
        lock (gate) seen.Add(component.GetType());
    }
}
