/// <summary>The attribution event tokens that the screens send; settings of the build, replaced by the host.</summary>
public static class ScreenTokens
{
    public static string OutOfMovesShown { get; set; } = "oomvs1";
    public static string GameOverConfirmed { get; set; } = "gmovr1";
}
