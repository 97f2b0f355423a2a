// Members that the board calls and the abilities' own files provide; this file goes when they land.
#pragma warning disable CA1822, IDE0060
using Quillmoor.PlayerInfo;

public partial class AbilityHandler
{
    public static void InitializeAbilityBtns() { }
}

public sealed class AbilityOnboardingHandler
{
    public void Initialize(BlockController[,] blocks) { }
    public void Deinitialize() { }
}

public sealed class HintController : Engine.Component
{
    public void SetBlocks(BlockController[] flat, BlockController[,] matrix) { }
}

public partial class GameMaster
{
    void HandleUndo(GameSnapshot snapshot) { }
    void HandleRocketMode(bool vertical) { }
    void HandleSwap(List<BlockController> pair) { }
    void HandleSmash(BlockController target) { }
    void HandleRowRocket(BlockController target) { }
}

public static class CurrencyDisplay
{
    public static bool AnyOnScreen() => false;
}
