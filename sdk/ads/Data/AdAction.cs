/*
 * Labels ad records; EventExtension forwards or only logs them by this value.
 */
namespace Quillmoor.Ads.Services.Data;

public enum AdAction
{
    Undefined = 0,
    Show = 1,
    FailedLoad = 2,
    FailedShow = 3,
    Loaded = 4,
    Clicked = 5,
    Closed = 6,
    RewardReceived = 7,
    Completed = 8,
    Request = 9,
}
