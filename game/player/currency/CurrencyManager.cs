using Engine;
using Ottervale.Utils;
using Quillmoor.PlayerInfo;

/// <summary>
/// Credits gems for rewards, long chains and the daily reward, and tells the gem counter from which rectangle the
/// earned gems fly. One instance serves the whole process; it is placed in the first scene and survives scene loads.
/// </summary>
public sealed class CurrencyManager : Component
{
    /// <summary>Chains longer than this earn a gem.</summary>
    public const int ComboChainLength = 7;

    /// <summary>Raised with the rectangle from which the gem-fly animation starts (none for the counter's own place).</summary>
    public static event Action<Node?>? OnEarnInSpecialPos;

    static CurrencyManager? instance;

    public static CurrencyManager? Instance => instance.Alive();

    protected override void OnEnable()
    {
        if (!Singleton.Claim(ref instance, this)) return;
        GameMaster.onBlockCreated -= EarnGemOnCombo;
        GameMaster.onBlockCreated += EarnGemOnCombo;
    }

    protected override void OnDisable()
    {
        if (instance == this) GameMaster.onBlockCreated -= EarnGemOnCombo;
    }

    /// <summary>Starts the gem flight at once and credits the gems on the next frame, as they land.</summary>
    public void EarnReward(int amount, string reason, string source, Node? rect)
    {
        OnEarnInSpecialPos?.Invoke(rect);
        StartRoutine(CreditNextFrame(amount, reason, source));
    }

    static IEnumerator<object?> CreditNextFrame(int amount, string reason, string source)
    {
        yield return null;
        PlayerInfoHandler.EarnCurrency(amount, reason, source);
    }

    /// <summary>Starts the gem flight and credits the gems in the same call, for a credit that must be saved before the caller goes on.</summary>
    public static void EarnAtOnce(int amount, string reason, string source, Node? rect)
    {
        OnEarnInSpecialPos?.Invoke(rect);
        PlayerInfoHandler.EarnCurrency(amount, reason, source);
    }

    public static void EarnDailyReward(int amount, Node? claimButton) => EarnAtOnce(amount, "reward", "daily", claimButton);

    /// <summary>Listener of the board's block-created event: a chain of more than seven blocks earns one gem.</summary>
    internal void EarnGemOnCombo(long level, BlockController? block, int chainLength)
    {
        if (chainLength <= ComboChainLength) return;
        OnEarnInSpecialPos?.Invoke(block?.Node);
        PlayerInfoHandler.EarnCurrency(1, "combo", "reward");
    }
}
