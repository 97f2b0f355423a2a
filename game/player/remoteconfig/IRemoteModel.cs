namespace Quillmoor.RemoteConfig.Models;

/// <summary>Marks the typed model of one remote-configuration key.</summary>
public interface IRemoteModel
{
}

/// <summary>Marks a model that carries the values of an A/B test's cohorts.</summary>
public interface IABTestRemoteModel : IRemoteModel
{
}

public static class RemoteModelUtils
{
    /// <summary>The model's JSON text as the stores keep it.</summary>
    public static string GetJsonString(IRemoteModel model) => Engine.Storage.JsonGeneral.ToJson(model);
}
