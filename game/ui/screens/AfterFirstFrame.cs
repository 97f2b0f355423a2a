using Engine;

namespace UI.Scripts;

/// <summary>
/// Keeps screens that a scene's first frame does not show switched off until that frame has been drawn, so that
/// building them does not hold up the first picture. At the head of the next frame, before any update, they are
/// switched on: created and enabled after the rest of the scene, and started with it.
/// </summary>
public sealed class AfterFirstFrame : Component
{
    readonly List<Node> held = [];

    /// <summary>Holds <paramref name="screen"/> switched off until the first frame of the scene under <paramref name="root"/> has been drawn.</summary>
    public static void Hold(Node root, Node screen)
    {
        var holder = root.Get<AfterFirstFrame>() ?? root.Add<AfterFirstFrame>();
        screen.SetActive(false);
        holder.held.Add(screen);
    }

    protected override void OnStart()
    {
        foreach (var screen in held)
            if (!screen.IsDestroyed) screen.SetActive(true);
        held.Clear();
    }
}
