using Components;
using Engine;
using Glintrow.UI;
using SkiaSharp;

/// <summary>The background of a block: its colour. Two blocks look alike exactly when their sprites are equal.</summary>
public readonly record struct BlockSprite(SKColor Color);

/// <summary>The visuals of one level: background, number colour and the colours of its merge sparks.</summary>
public sealed class BlockVisualModel
{
    public BlockSprite Sprite;
    public SKColor textColor;
    public SKColor[] mergeParticle = [];
}

/// <summary>Maps a level to its visuals; the model of level L is entry L - 1, wrapping around the list.</summary>
public sealed class BlockVisualData
{
    public List<BlockVisualModel> blockVisualModels = [];

    public static readonly BlockVisualData Default = new()
    {
        blockVisualModels = Palette.Blocks.Select(c => new BlockVisualModel
        {
            Sprite = new BlockSprite(c),
            textColor = Palette.TextOn(c),
            mergeParticle = [c, Palette.Mix(c, SKColors.White, 0.5f), SKColors.White],
        }).ToList(),
    };

    public BlockVisualModel GetBlockVisualModel(int index) =>
        BlockVisualLookup.GetBlockVisualModel(blockVisualModels, index, message => Log.Error(message));
}
