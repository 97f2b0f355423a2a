using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Scheduling;
using Engine.Storage;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;

namespace Glintrow.Tests.Game.Board;

/// <summary>
/// A fresh stage for the board's components: an empty player record and economy, a live root node to hang
/// components on, and a frame clock. Disposing takes the nodes down again.
/// </summary>
public sealed class BoardStage : IDisposable
{
    public const double Frame = 1 / 60.0;

    public BoardStage()
    {
        // The frame loop runs on this thread, so it is the main thread, as a host would make it; the test's own
        // synchronisation context stays in place.
        var context = SynchronizationContext.Current;
        MainThread.Install();
        SynchronizationContext.SetSynchronizationContext(context);
        Forget();
        PlayerInfoHandler.Reset();
        EconomyPlayerPrefs.Save(new Economy());
        GameStateObserver.ExitOnboardingState();
        GameStateObserver.ChangeState(GameState.None);
        Root = new Node("Stage") { Size = new Vector2(1080, 1920) };
        Root.SetParent(SceneManager.Persistent.Root, keepWorldPosition: false);
    }

    public Node Root { get; }

    public T Add<T>(string name = "Part") where T : Component, new() => new Node(name, Root).Add<T>();

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Wait(double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += Frame) Loop.Tick(Frame);
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Loop.Tick(Frame);
    }

    /// <summary>A board of blocks of these levels, given column by column from the bottom row up.</summary>
    public (BlockController[] Flat, BlockController[,] Grid) Board(long[][] columns)
    {
        var width = columns.Length;
        var height = columns[0].Length;
        _ = new Components.BlockMatchController(height, width);
        var flat = new BlockController[width * height];
        var grid = new BlockController[width, height];
        var board = new Node("Board", Root) { Size = new Vector2(1000, 1400) };
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < height; r++)
            {
                var block = BlockController.Create($"Block {c},{r}");
                block.Node.SetParent(board, keepWorldPosition: false);
                block.Node.Add<TutorialShadeTarget>();
                // Laid out as the board lays its blocks: each on its cell, 200 apart.
                block.SetRefPos(Vector2.Zero);
                block.SetPadding(new Vector2(200) - block.Node.Size);
                block.SetPosition(c, r);
                block.SetIndex(new Vector2(c, r));
                block.SetLevel(columns[c][r]);
                flat[c * height + r] = block;
                grid[c, r] = block;
            }
        }

        return (flat, grid);
    }

    /// <summary>Sets the gem balance (a new player starts with some).</summary>
    public static void SetGems(int balance) => PlayerInfoHandler.EarnCurrency(balance - PlayerInfoHandler.GetBalance(), "test", "test");

    /// <summary>Raises one of the board controller's own events, as the board does when it merges or uses an ability.</summary>
    public static void RaiseBoardEvent(string name, params object?[] args)
    {
        var field = typeof(GameMaster).GetField(name, BindingFlags.Static | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException($"The board has no event {name}.");
        (field.GetValue(null) as Delegate)?.DynamicInvoke(args);
    }

    /// <summary>Forgets what the board's parts store, and nothing else: other modules keep their own keys.</summary>
    static void Forget()
    {
        Prefs.DeleteKey(AbilityOnboardingHandler.PrefsKey);
        EconomyPlayerPrefs.Save(new Economy());
    }

    public void Dispose()
    {
        Root.Destroy();
        Loop.Tick(Frame);
        GameStateObserver.ExitOnboardingState();
        GameStateObserver.ChangeState(GameState.None);
        Forget();
        PlayerInfoHandler.Reset();
    }
}
