/*
 * Lays out the language popup, one wide button each for Persian and English.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public partial class SelectLanguageView
{
    /// <summary>
    /// Assigning inside the arguments fills the button fields that OnCreate relabels and OnEnable
    /// listens to.
    /// </summary>
    protected override Node BuildLayout() => Popup("Title/ChooseLanguage",
        IconNode(Icons.Language, 150, Palette.Gold),
        persianLanguageButton = WideButton(Icons.Language, "Button/Persian", ButtonStyle.Primary),
        englishLanguageButton = WideButton(Icons.Language, "Button/English", ButtonStyle.Primary));
}
