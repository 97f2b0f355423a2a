namespace Quillmoor.Leaderboard;

/// <summary>
/// What was last read from one stored text, read again only when the stored text changes: the boards are asked for
/// several times on every move, and parsing the same text each time costs more than the answer that wrote it. The
/// prefs give back the same string until the value is written anew, so a changed value is a different string.
/// </summary>
sealed class StoredReading<T>(Func<string, T> read)
{
    string? text;
    T value = default!;

    public T Read(string stored)
    {
        if (!ReferenceEquals(stored, text))
        {
            value = read(stored);
            text = stored;
        }
        return value;
    }

    /// <summary>Takes <paramref name="read"/> as what <paramref name="stored"/> reads as: a text just written from it.</summary>
    public void Keep(string stored, T read)
    {
        text = stored;
        value = read;
    }
}
