using Quillmoor.Kelp.Advertisement.Data;

namespace Quillmoor.Kelp.Advertisement.Models.AdPlacements;

/// <summary>What the house-ad service asks of a placement: one format's ad, loaded from the cache and shown.</summary>
public interface IAdPlacement
{
    string Id { get; }
    string Name { get; }
    Constants.AdFormat AdFormat { get; }
    void Show();
    void Hide();
    bool IsReady();
    void Load();
    Action? OnError { get; set; }
    Action? OnLoaded { get; set; }
    Action? OnShown { get; set; }
    Action? OnHidden { get; set; }
    Action? OnClicked { get; set; }
    Action? OnAdClosed { get; set; }
    AdDisplayComponent DisplayComponent { get; }
}
