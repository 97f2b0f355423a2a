namespace Engine.Text;

/// <summary>The reading direction of a line, taken from its first letter that has one.</summary>
public static class TextDirection
{
    /// <summary>True when the first strongly directional character is Arabic-script or Hebrew.</summary>
    public static bool IsRightToLeft(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            switch (BidiClasses.Of(cp))
            {
                case BidiClass.L: return false;
                case BidiClass.R or BidiClass.AL: return true;
            }
        }
        return false;
    }
}
