namespace Glintrow.Server.Players;

/// <summary>One stored player. <see cref="Properties"/> and <see cref="CustomProperties"/> are JSON object texts.</summary>
internal sealed record PlayerRow(
    string Uuid,
    string Username,
    string Name,
    string AvatarAsset,
    string? Country,
    string? Bundle,
    string? CurrentBuild,
    string CreatedAt,
    string Properties,
    string CustomProperties);
