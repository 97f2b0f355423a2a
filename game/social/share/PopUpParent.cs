using Engine;

/// <summary>Marks the node that holds the pop-ups a scene creates from code.</summary>
public sealed class PopUpParent : Component;
