/*
 * Defines the shared vocabulary for events, logging, payments and stores; severities and stores
 * are saved in preferences as numbers, so renumbering a member changes what existing installations
 * read back.
 */
namespace Quillmoor.Analytics.Constants.ErrorSeverity
{
    /// <summary>The severity of a log line and of an analytics error event.</summary>
    public enum QuillmoorErrorSeverity
    {
        UndefinedSeverity = 0,
        DebugSeverity = 1,
        /// <summary>
        /// The stored threshold defaults to 2, so with debug mode off debug lines (1) are dropped
        /// and info lines pass.
        /// </summary>
        InfoSeverity = 2,
        WarningSeverity = 3,
        ErrorSeverity = 4,
        CriticalSeverity = 5,
    }
}

namespace Quillmoor.Analytics.Constants.ProgressionStatus
{
    public enum QuillmoorProgressionStatus
    {
        UndefinedLevel = 0,
        StartLevel = 1,
        CompleteLevel = 2,
        FailLevel = 3,
    }

    public enum QuillmoorNonLevelStatus
    {
        Undefined = 0,
        Start = 1,
        Complete = 2,
        Fail = 3,
    }
}

namespace Quillmoor.Analytics.Constants.ResourceFlowType
{
    public enum QuillmoorResourceFlowType
    {
        UndefinedFlow = 0,
        SourceFlow = 1,
        SinkFlow = 2,
    }
}

namespace Quillmoor.Analytics.Constants
{
    public enum Intent
    {
        ActionView = 0,
        ActionEdit = 1,
    }

    /// <summary>The channel a purchase was paid through.</summary>
    public enum PaymentSDK
    {
        /// <summary>
        /// These numbers differ from Store's: GooglePlay is 2 here but 3 there, so a cast between
        /// them picks the wrong member.
        /// </summary>
        Other = 0,
        AppStore = 1,
        GooglePlay = 2,
        Kelp = 3,
        Myket = 4,
        CafeBazaar = 5,
    }

    /// <summary>The names of the Android intent actions.</summary>
    public static class IntentActions
    {
        /// <summary>
        /// A new intent needs an entry here, or indexing by it throws KeyNotFoundException.
        /// </summary>
        public static readonly IReadOnlyDictionary<Intent, string> Names = new Dictionary<Intent, string>
        {
            [Intent.ActionView] = "ACTION_VIEW",
            [Intent.ActionEdit] = "ACTION_EDIT",
        };
    }
}

namespace Quillmoor.Analytics.BuildData.Constants
{
    /// <summary>The store a build is published on.</summary>
    public enum Store
    {
        /// <summary>
        /// Also the result for an unset preference or absent build settings, which name stores as
        /// text, so renaming a member breaks reading them.
        /// </summary>
        Unknown = 0,
        BetaChannel = 1,
        Postman = 2,
        GooglePlay = 3,
        AppStore = 4,
        CafeBazaar = 5,
        Myket = 6,
        Github = 7,
        LandingPage = 8,
    }
}
