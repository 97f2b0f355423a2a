using Abilities;
using Engine;
using Input;

/// <summary>
/// Swaps the ability bar for the guide of an armed swap, smash or hint and back again when the ability ends: by the
/// cancel button, by the board returning to chain play, or by the hint being shown. The cancel button stands
/// outside the bar and shows while any ability waits for its target, rockets included.
/// </summary>
public sealed class InGameAbilityView : Component
{
    public InGameDeck inGameDeck = null!;
    public AbilityBrief swapGuide = null!;
    public AbilityBrief smashGuide = null!;
    public AbilityBrief hintGuide = null!;
    public Node? cancelButton;

    /// <summary>What the cancel button stands in for while an ability is armed.</summary>
    public Node? bestScore;
    AbilityBrief? _currentGuide;
    bool armed;

    public AbilityBrief? CurrentGuide => _currentGuide;

    protected override void OnEnable()
    {
        AbilityButton.onAbilityButtonClicked += HandleAbility;
        AbilityCancelButton.onAbilityCanceled += OnClickCancel;
        AbilityHandler.onHintUsed += OnClickCancel;
        InputHandler.OnMatchModeEnabled += OnClickCancel;
        AbilityHandler.onRocketEnabled += OnRocketArmed;
        inGameDeck.InstantShow();
        swapGuide.InstantHide();
        smashGuide.InstantHide();
        hintGuide.InstantHide();
        SetArmed(false);
    }

    protected override void OnDisable()
    {
        AbilityButton.onAbilityButtonClicked -= HandleAbility;
        AbilityCancelButton.onAbilityCanceled -= OnClickCancel;
        AbilityHandler.onHintUsed -= OnClickCancel;
        InputHandler.OnMatchModeEnabled -= OnClickCancel;
        AbilityHandler.onRocketEnabled -= OnRocketArmed;
    }

    public void HandleAbility(AbilityName ability, bool canAfford)
    {
        if (!canAfford) return;
        var guide = ability switch
        {
            AbilityName.Swap => swapGuide,
            AbilityName.Smash => smashGuide,
            AbilityName.Hint => hintGuide,
            _ => null,
        };
        if (guide == null) return;
        inGameDeck.Hide();
        _currentGuide = guide;
        guide.Show();
        SetArmed(true);
    }

    public void OnClickCancel()
    {
        SetArmed(false);
        if (_currentGuide == null) return;
        _currentGuide.Hide();
        inGameDeck.Show();
        _currentGuide = null;
    }

    void OnRocketArmed(bool vertical) => SetArmed(true);

    void SetArmed(bool value)
    {
        armed = value;
        cancelButton?.SetActive(armed);
        bestScore?.SetActive(!armed);
    }
}
