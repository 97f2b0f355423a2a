namespace Quillmoor.Ads.Services.Data;

/// <summary>
/// One event of the ad bus. Listeners are added and removed atomically, so that may happen on any thread; a
/// listener that throws stops the raise and the failure reaches the raiser.
/// </summary>
public sealed class BusEvent<T>
{
    event Action<T>? Handlers;

    public void AddListener(Action<T> listener) => Handlers += listener;

    public void RemoveListener(Action<T> listener) => Handlers -= listener;

    public void Invoke(T value) => Handlers?.Invoke(value);
}
