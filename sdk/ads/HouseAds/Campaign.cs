using Quillmoor.Kelp.Advertisement.Data;

namespace Quillmoor.Kelp.Advertisement.Models;

/// <summary>The campaign selection's answer; a null campaign means none is active.</summary>
public sealed class CampaignSelectResponse
{
    public Campaign? campaign;
    public Constants.SelectionReason? selection_reason;
}

/// <summary>One campaign as the backend sends it and as it is stored again. Only the id and the groups drive anything.</summary>
public sealed class Campaign
{
    public string? id;
    public string? name;
    public string? target_country;
    public string? start_date;
    public string? end_date;
    public string? created;
    public List<AdGroup>? ad_groups;
}

public sealed class AdGroup
{
    public string? id;
    public string? name;
    public string? impression_url;
    public string? click_url;
    public List<Ad>? image_ads;
    public List<Ad>? video_ads;

    /// <summary>A new list: the image ads, then the video ads.</summary>
    public List<Ad> allAds => [.. image_ads ?? [], .. video_ads ?? []];
}

public sealed class Ad
{
    public string? id;

    /// <summary>The format the ad is meant for, in any letter case; empty means every format.</summary>
    public string? format;

    public Asset? main_header;
    public Asset? action_button;
    public Asset? description;
    public Asset? main_image;
    public Asset? main_video;
    public Asset? logo;
}

public sealed class Asset
{
    public string? id;
    public string? asset_type;
    public string? text_content;
    public string? alt_text;
    public int? width;
    public int? height;
    public string? url;
}
