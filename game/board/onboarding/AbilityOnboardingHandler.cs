using System.Numerics;
using Abilities;
using Components;
using Engine.Storage;
using Quillmoor.Analytics;

/// <summary>
/// Decides, every time the game becomes idle, whether the swap or the smash lesson starts now: once per device each,
/// when the two greatest blocks share a level above 10 but cannot be chained together. Swap when they stand three or
/// more steps apart; smash when one isolated block separates them in a column.
/// </summary>
public sealed class AbilityOnboardingHandler
{
    public const string PrefsKey = "AbilityOnboardingInfo";

    /// <summary>Greatest levels up to this one teach nothing.</summary>
    const long TaughtAbove = 10;

    BlockController[,] _gridBlocks = new BlockController[0, 0];
    long _greatestBlockLevel;

    /// <summary>The swap lesson starts: the second and the first greatest block in grid order.</summary>
    public static event Action<BlockController, BlockController>? OnSwapAbilityOnboarding;

    /// <summary>The smash lesson starts: the block between, then [second, first greatest block].</summary>
    public static event Action<BlockController, List<BlockController>>? OnSmashAbilityOnboarding;

    /// <summary>A hint lesson starts with the blocks to lift. No rule offers one yet; the relay and the lesson are ready for it.</summary>
    public static event Action<List<BlockController>>? OnHintAbilityOnboarding;

    /// <summary>
    /// The stored flags, read afresh on every read and written on every assignment. A missing or unreadable record
    /// counts as nothing shown.
    /// </summary>
    public static AbilityOnboardingInfo abilityOnboardingInf
    {
        get => JsonRecord.TryFromJson<AbilityOnboardingInfo>(Prefs.GetString(PrefsKey)) ?? new AbilityOnboardingInfo();
        set => Prefs.SetString(PrefsKey, JsonRecord.ToJson(value));
    }

    public long GreatestBlockLevel => _greatestBlockLevel;

    public void Initialize(BlockController[,] gridBlocks)
    {
        _gridBlocks = gridBlocks;
        _greatestBlockLevel = GreatestLevel();
        GameStateObserver.OnStateChanged -= CheckForOnboarding;
        GameStateObserver.OnStateChanged += CheckForOnboarding;
    }

    public void DeInitialize() => GameStateObserver.OnStateChanged -= CheckForOnboarding;

    public static void HandleOnboardingCompleted(AbilityName name)
    {
        var info = abilityOnboardingInf;
        if (name == AbilityName.Smash) info.isSmashShown = true;
        else if (name == AbilityName.Swap) info.isSwapShown = true;
        abilityOnboardingInf = info;
    }

    /// <summary>Raises the hint lesson for the given blocks.</summary>
    public static void StartHintOnboarding(List<BlockController> blocks) => OnHintAbilityOnboarding?.Invoke(blocks);

    public void CheckForOnboarding(GameState state)
    {
        if (state != GameState.Idle) return;
        _greatestBlockLevel = GreatestLevel();
        if (_greatestBlockLevel <= TaughtAbove || GreatestPair() is not (var greatest, var second)) return;

        var info = abilityOnboardingInf;
        var dx = Math.Abs(second.index.X - greatest.index.X);
        var dy = Math.Abs(second.index.Y - greatest.index.Y);
        if (!info.isSwapShown && dx + dy >= 3)
        {
            GameStateObserver.ChangeState(GameState.ShowingOnboarding);
            OnSwapAbilityOnboarding?.Invoke(second, greatest);
            return;
        }

        if (!info.isSmashShown && dx == 0 && dy <= 2 && IsolatedMiddle(second, greatest) is { } middle)
        {
            MyDebug.Verbose("Hammer Onboarding");
            GameStateObserver.ChangeState(GameState.ShowingOnboarding);
            OnSmashAbilityOnboarding?.Invoke(middle, [second, greatest]);
        }
    }

    /// <summary>The block halfway between the two in their column, when none of its neighbours shares its level.</summary>
    BlockController? IsolatedMiddle(BlockController s, BlockController g)
    {
        var column = (int)s.index.X;
        var row = (int)((s.index.Y + g.index.Y) / 2);
        var middle = _gridBlocks[column, row];
        if (middle is null) return null;
        foreach (var n in BlockMatchController.GetNeighbors(new Vector2(column, row)))
        {
            var (x, y) = ((int)n.X, (int)n.Y);
            if (x >= _gridBlocks.GetLength(0) || y >= _gridBlocks.GetLength(1)) continue;
            if (_gridBlocks[x, y] is { } neighbour && neighbour.level == middle.level) return null;
        }

        return middle;
    }

    // The grid is walked in grid order (column 0 from the bottom row up, then column 1, and so on) by plain loops:
    // this runs at the end of every move.

    long GreatestLevel()
    {
        long greatest = 0;
        var any = false;
        foreach (var b in _gridBlocks)
        {
            if (b is null) continue;
            greatest = any ? Math.Max(greatest, b.level) : b.level;
            any = true;
        }
        return greatest;
    }

    /// <summary>The first block of the greatest level in grid order and the next one of that level, if there is one.</summary>
    (BlockController Greatest, BlockController Second)? GreatestPair()
    {
        BlockController? greatest = null;
        foreach (var b in _gridBlocks)
        {
            if (b is null) continue;
            if (greatest is null)
            {
                if (b.level == _greatestBlockLevel) greatest = b;
            }
            else if (b != greatest && b.index != greatest.index && b.level == greatest.level) return (greatest, b);
        }
        return null;
    }
}
