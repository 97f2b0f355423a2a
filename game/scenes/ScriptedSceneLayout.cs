using Engine;
using Glintrow.UI;
using Input;

namespace Glintrow.Scenes;

/// <summary>The frame shared by the scripted scenes: sky, column, a board with its geometry and the main board's input.</summary>
public static class ScriptedSceneLayout
{
    public readonly record struct Parts(Node Root, Node Column, BoardLayout.BoardParts Board, GridCellHandler Grid, InputHandler? Input);

    /// <summary>
    /// Opens a scene around a board; <paramref name="chainInput"/> adds the main board's chain input. The scene adds
    /// the managers it starts itself: the run's, or, for a scene that runs on its own, the board's sounds alone.
    /// </summary>
    public static Parts Open(Scene scene, bool chainInput = true)
    {
        var root = scene.Root;
        root.AddChild(Ui.Sky());
        var column = Ui.Column();
        root.AddChild(column);
        var board = BoardLayout.Board(column);
        var grid = board.Root.Add<GridCellHandler>();
        grid.gridGroundCell = board.Blocks;
        InputHandler? input = null;
        if (chainInput)
        {
            input = board.Root.Add<InputHandler>();
            input.canvas = root;
        }
        return new Parts(root, column, board, grid, input);
    }

    /// <summary>The toast host, above everything the scene holds.</summary>
    public static void Close(Parts parts)
    {
        SafeAreaPanel.Create(parts.Root);
        WarningManager.EnsureExists();
    }
}
