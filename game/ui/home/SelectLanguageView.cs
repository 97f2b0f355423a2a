using Engine;
using Engine.Storage;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Haptic;

namespace UI.Scripts;

/// <summary>
/// The first-start choice between Persian and English. A real change of language reloads the scene, so that every
/// text, layout direction and right-to-left fix is built anew.
/// </summary>
public partial class SelectLanguageView : ViewBase
{
    public const string LanguageSelectedKey = "isLanguageSelected";

    Button persianLanguageButton = null!;
    Button englishLanguageButton = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        // Each language is named in its own script, whatever the language of the screen.
        persianLanguageButton.Node.GetInChildren<TermLabel>()!.SetLiteral("فارسی");
        englishLanguageButton.Node.GetInChildren<TermLabel>()!.SetLiteral("English");
    }

    protected override void OnEnable()
    {
        InstantHide();
        UpdateScore();
        Listen(persianLanguageButton, OnPersianLanguageSelected);
        Listen(englishLanguageButton, OnEnglishLanguageSelected);
    }

    protected override void OnDisable()
    {
        persianLanguageButton.onClick -= OnPersianLanguageSelected;
        englishLanguageButton.onClick -= OnEnglishLanguageSelected;
    }

    /// <summary>On the very first start, before any choice, the screen opens a moment after the menu.</summary>
    public void ShowViewOnFirstOpen()
    {
        if (Prefs.GetInt(LanguageSelectedKey, 0) == 0 && AnalyticsPlayerPrefs.SessionCount == 1) Invoke(Show, 0.01f, unscaled: true);
    }

    public void OnPersianLanguageSelected() => Choose("Persian");

    public void OnEnglishLanguageSelected() => Choose("English");

    void Choose(string language)
    {
        Prefs.SetInt(LanguageSelectedKey, 1);
        ChangeLanguage(language);
        Hide();
    }

    public void ChangeLanguage(string languageName)
    {
        if (languageName is not ("Persian" or "English")) return;
        if (GameText.Localization.SetLanguage(languageName)) ReloadScene();
    }

    public static void ReloadScene() => SceneManager.LoadScene(SceneManager.ActiveScene!.BuildIndex);
}

/// <summary>The menu's drop-down choice of language: option 0 is Persian, option 1 English.</summary>
public sealed class LanguageChanger : Component
{
    public Dropdown _dropdown = null!;

    protected override void OnCreate() => _dropdown ??= Node.Get<Dropdown>()!;

    protected override void OnEnable() => _dropdown.onValueChanged += OnDropDownValueChanged;

    protected override void OnDisable() => _dropdown.onValueChanged -= OnDropDownValueChanged;

    protected override void OnStart() => SetInitialValue();

    /// <summary>Shows the current language; nothing changes, so nothing reloads.</summary>
    public void SetInitialValue()
    {
        var current = GameText.Localization.CurrentLanguage;
        if (current is "Persian" or "English") _dropdown.Value = current == "English" ? 1 : 0;
    }

    public void OnDropDownValueChanged(int value)
    {
        var before = GameText.Localization.CurrentLanguage;
        HapticManager.Instance?.PlaySoftHaptic();
        if (value is 0 or 1) GameText.Localization.SetLanguage(value == 1 ? "English" : "Persian");
        if (GameText.Localization.CurrentLanguage != before) ReloadScene();
    }

    public static void ReloadScene() => SceneManager.LoadScene(SceneManager.ActiveScene!.BuildIndex);
}
