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

    /// <summary>
    /// Swaps the bar for the guide of an ability the player can pay for. A press that the board refuses because it is
    /// busy (a hint being found, a swap, smash, rocket or elimination under way) shows no guide, which would otherwise
    /// stay on screen asking for a target that nothing waits for.
    /// </summary>
    public void HandleAbility(AbilityName ability, bool canAfford)
    {
        if (!canAfford || GameMaster.IsBoardBusy) return;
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
