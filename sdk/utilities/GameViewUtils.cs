namespace Ottervale.Utility.Utils.Screenshot;

/// <summary>The home of helpers about the game's view for screenshots; it has none yet.</summary>
public static class GameViewUtils;
