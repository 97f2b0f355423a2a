namespace Quillmoor.IAP.Utils;

/// <summary>Price texts of the Iranian stores, which may use Persian digits.</summary>
public static class PriceConvertor
{
    public static string PersianToEnglish(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (chars[i] is >= '\u06F0' and <= '\u06F9') chars[i] = (char)('0' + (chars[i] - '\u06F0'));
        return new string(chars);
    }
}
