using Glintrow.Server.Storage;

namespace Glintrow.Server.HouseAds;

/// <summary>
/// The editable campaign file "house-ads.json" of the data folder: the selection's answer as it goes out, read afresh
/// for every request. A file whose "campaign" is null means no campaign is running.
/// </summary>
internal sealed class HouseAdCampaignFile(string path) : EditableJsonFile(path, FileName, "house-ads.sample.json")
{
    public const string FileName = "house-ads.json";
}
