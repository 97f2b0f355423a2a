using Engine;

namespace Quillmoor.Analytics.Services;

public static class IEnumerableExtension
{
    /// <summary>One typed Firebase parameter per entry, in order: integers and doubles keep their type, anything else becomes text.</summary>
    public static FirebaseParameter[] ConvertToFirebaseParameters(this IDictionary<string, object?> dictionary) =>
        dictionary.Select(kv => kv.Value switch
        {
            int i => FirebaseParameter.Of(kv.Key, i),
            long l => FirebaseParameter.Of(kv.Key, l),
            double d => FirebaseParameter.Of(kv.Key, d),
            string s => FirebaseParameter.Of(kv.Key, s),
            _ => FirebaseParameter.Of(kv.Key, AnalyticServiceProvider.Text(kv.Value)),
        }).ToArray();

    /// <summary>A random element, drawn with the engine's random source. An empty sequence throws.</summary>
    public static T PickRandom<T>(this IEnumerable<T> sequence)
    {
        var list = sequence as IReadOnlyList<T> ?? sequence.ToList();
        if (list.Count == 0) throw new InvalidOperationException("Cannot pick from an empty sequence.");
        return list[Rng.Range(0, list.Count)];
    }
}
