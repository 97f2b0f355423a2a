/*
 * Holds the haptic switch, off by default, and its output level.
 */
namespace Quillmoor.RemoteConfig.Models.HapticConfig;

public sealed class HapticConfig : IRemoteModel
{
    public bool isEnabled;
    public float outputLevel = 0.1f;
}
