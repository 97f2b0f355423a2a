namespace Quillmoor.Ads.Services.Data;

/// <summary>How exact an impression's revenue is; undisclosed revenue is never reported.</summary>
public enum PriceAccuracy
{
    Undisclosed = 0,
    Bid = 1,
    Floor = 2,
    Rate = 3,
    CPM = 4,
}
