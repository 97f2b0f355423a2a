namespace Components;

/// <summary>The per-level visuals table: level L uses entry L - 1, wrapping around the list.</summary>
public static class BlockVisualLookup
{
    /// <summary>
    /// The entry for <paramref name="index"/> (the level minus one). A negative index logs an error through
    /// <paramref name="logError"/> and uses entry 0, so level 0 shows the first visuals.
    /// </summary>
    public static T GetBlockVisualModel<T>(IReadOnlyList<T> models, int index, Action<string>? logError = null)
    {
        if (models.Count == 0)
        {
            throw new InvalidOperationException("The block visuals table needs at least one entry.");
        }

        var entry = index % models.Count;
        if (entry < 0)
        {
            logError?.Invoke($" Index is out of range. Level: {index}  Index: {index} Colors.Count: {models.Count} \n {Environment.StackTrace}");
            entry = 0;
        }

        return models[entry];
    }
}
