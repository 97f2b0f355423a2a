namespace Engine.Text;

/// <summary>
/// What the text path needs of a label. A label draws the characters it is given as they stand: it never joins
/// letters or reorders them. Left to right, the first character is drawn leftmost; with
/// <see cref="IsRightToLeft"/> set the label lays the text out from the right, the first character rightmost, so a
/// right-to-left text reaches it as <see cref="RtlFixer.ReverseGlyphs"/> of its display order.
/// </summary>
public interface ITextLabel
{
    string Text { get; set; }

    bool IsRightToLeft { get; set; }
}
