namespace Quillmoor.RemoteConfig.Models.ABTesting;

/// <summary>The base of a model whose value depends on the player's A/B test cohort.</summary>
public abstract class ABTestRemoteModel : IABTestRemoteModel
{
    public abstract ABTestRemoteModel GetObject(string cohort);

    public abstract Dictionary<string, ABTestRemoteModel> GetAllCohorts();
}
