using Engine;

namespace UI.Scripts;

/// <summary>
/// Offers the language choice at the menu's start. It asks once the scene runs, after the run has been counted,
/// so that the very first start is known as such.
/// </summary>
public sealed class FirstStartPrompt : Component
{
    public SelectLanguageView? languageView;

    protected override void OnStart() => languageView?.ShowViewOnFirstOpen();
}
