namespace Engine.Text;

/// <summary>Where the player's language choice is kept between runs.</summary>
public interface ILanguageStore
{
    /// <summary>The language name saved last, or null when none was saved.</summary>
    string? Load();

    void Save(string language);
}
