using SkiaSharp;

namespace Quillmoor.Ads.Services.Data;

/// <summary>The content of a loaded native ad, for the card that shows it.</summary>
public sealed class NativeBannerAdData(IAdService? mediation, string? title, string? description, string? callToActionText, SKImage? iconImage, SKImage? landscapeBannerImage)
{
    public IAdService? Mediation { get; } = mediation;
    public string? Title { get; } = title;
    public string? Description { get; } = description;
    public string? CallToActionText { get; } = callToActionText;
    public SKImage? IconImage { get; } = iconImage;
    public SKImage? LandscapeBannerImage { get; } = landscapeBannerImage;
}
