// Members that the board calls and other files provide; this file goes when they land.
public static class CurrencyDisplay
{
    public static bool AnyOnScreen() => false;
}
