using System.Numerics;
using Engine;

namespace UI.Scripts;

/// <summary>
/// A screen that is one of the menu's tabs. The tab bar says from which side the next tab comes; the tab slides in
/// from that side as it fades in, swiping in from there, and slides out to the other as it fades out.
/// </summary>
public abstract class HomeTabView : ViewBase, IHomeTab
{
    const float SlideDistance = 400;

    Vector2 showFrom = new(SlideDistance, 0), hideTo = new(-SlideDistance, 0);
    TabAnimateEffect? tabAnimateEffect;

    /// <summary>False for a copy of the tab that opens over another screen, which fades without sliding.</summary>
    protected virtual bool Slides => true;

    /// <summary>What slides: the screen's layout.</summary>
    protected Node Content => Node.Children[0];

    /// <summary>The swipe the tab plays as it arrives; its pivot lies on the side the tab comes from.</summary>
    public TabAnimateEffect TabEffect => tabAnimateEffect ??= TabAnimateEffect.AddTo(Node, Content);

    public void AnimateRightToLeft()
    {
        showFrom = new Vector2(SlideDistance, 0);
        hideTo = new Vector2(-SlideDistance, 0);
        TabEffect.AdoptSwipeFeedback(1, 0);
    }

    public void AnimateLeftToRight()
    {
        showFrom = new Vector2(-SlideDistance, 0);
        hideTo = new Vector2(SlideDistance, 0);
        TabEffect.AdoptSwipeFeedback(-1, 0);
    }

    public void PlayEffect()
    {
        if (Slides) TabEffect.PlaySwipeFeedback();
    }

    public virtual void ShowTab()
    {
        Show();
        if (!Slides) return;
        var content = Content;
        content.Position = showFrom;
        Tween.To(() => content.Position, p => content.Position = p, Vector2.Zero, 0.3f).SetEase(Ease.OutCubic).SetUpdate(true);
    }

    public virtual void HideTab()
    {
        Hide();
        if (!Slides) return;
        var content = Content;
        Tween.To(() => content.Position, p => content.Position = p, hideTo, 0.2f).SetEase(Ease.InCubic).SetUpdate(true);
    }
}
