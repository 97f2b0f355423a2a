using Engine;

namespace Quillmoor.Ads.Services.Data;

/// <summary>The parts of a native ad card that the network registers for the ad's taps; each may be missing.</summary>
public sealed class NativeBannerReferences(Node? titleObject, Node? descriptionObject, Node? ctaObject, Node? iconObject, Node? landscapeObject)
{
    public Node? TitleObject { get; } = titleObject;
    public Node? DescriptionObject { get; } = descriptionObject;
    public Node? CTAObject { get; } = ctaObject;
    public Node? IconObject { get; } = iconObject;
    public Node? LandscapeObject { get; } = landscapeObject;

    public IEnumerable<Node?> All => [TitleObject, DescriptionObject, CTAObject, IconObject, LandscapeObject];
}
