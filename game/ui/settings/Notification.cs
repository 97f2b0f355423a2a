namespace Quillmoor.Authentication;

/// <summary>A notice for the notice screen: its text, what its button does and when it was made (local ticks).</summary>
public sealed class Notification
{
    public string? Message { get; set; }
    public Action? ButtonAction { get; set; }
    public string? CreatedAt { get; set; }
}
