/*
 * Drives each lesson as a chain of methods in which one step arms the next. An event from
 * AbilityHandler calls a handler here, which goes through CommonStart and shows the first text.
 * Later steps are armed by ShowNext for a press of the next button, by Listen for an event of the
 * game, or by a routine after a pause. FinishCurrentOnboarding is the exit for both endings, and a
 * lesson counts as running while _currentAbilityInfo is not None. The lists of blocks and shade
 * targets are filled at the start, used by later steps and emptied at that exit.
 */
using System.Numerics;
using Abilities;
using Components;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Input;
using Quillmoor.Analytics;
using Scripts.Analytics;

/// <summary>
/// Plays the swap, smash and hint lessons on the real board. The screen is dimmed, only the objects that matter in
/// the current step are lifted above the shade (the ability's button, the blocks concerned, the brief with the step's
/// text, the next and cancel buttons), and each step waits for the player's action. The taught ability is free. When
/// the lesson ends, finished or cancelled, everything returns to its place, the end is announced and play goes on.
/// </summary>
/// <remarks>
/// Each step removes its own listener before it acts, so it runs at most once; every step that listens also leaves a
/// clean-up action, which a cancel runs so that no step listener outlives the lesson.
/// </remarks>
public sealed class AbilityOnboardingVisualHandler : Component
{
    /// <summary>
    /// The swap lesson's start, for example, is sent as onbrd_Swap_Start.
    /// </summary>
    public const string EventFormat = "onbrd_{0}_{1}";
    const float ResultPause = 1f;
    const float BriefGap = 28;

    /// <summary>
    /// Raised for a cancelled lesson as well as a finished one, before the game state leaves
    /// onboarding.
    /// </summary>
    public static event Action<AbilityName>? OnOnboardindFinished;

    public TermLabel? onboardingBriefLocalize;
    public Button? nextButton;
    public Button? cancelButton;

    List<AbilityButton> _abilityButtons = [];
    AbilityButton? _currentOnboardingAbilityButton;
    List<TutorialShadeTarget> _tutorialShades = [];
    /// <summary>
    /// In the smash lesson the first entry is the block to smash; SmashStep3 drops it and keeps the
    /// rest for the result.
    /// </summary>
    List<BlockController> _blockControllers = [];
    readonly List<TutorialShadeTarget> _secondBlockNeighboursForSwap = [];
    BlockController? _firstBlockForSwap;
    BlockController? _secondBlockForSwap;
    /// <summary>
    /// Clean-ups of the steps passed so far add up here. A cancel runs them all, which is harmless
    /// for steps already done, since removing an absent handler does nothing.
    /// </summary>
    Action? _onOnboardingCanceled;
    AbilityName _currentAbilityInfo = AbilityName.None;
    InputHandler? inputHandler;

    /// <summary>The ability being taught, None between lessons.</summary>
    public AbilityName CurrentLesson => _currentAbilityInfo;

    public string? BriefTerm => onboardingBriefLocalize?.Term;

    protected override void OnCreate()
    {
        _abilityButtons = Node.GetAllInChildren<AbilityButton>(includeInactive: true);
        inputHandler = FindInputHandler();
    }

    protected override void OnEnable()
    {
        AbilityHandler.onSwapAbilityOnBoarding -= HandleSwapOnboarding;
        AbilityHandler.onSwapAbilityOnBoarding += HandleSwapOnboarding;
        AbilityHandler.onSamashAbilityOnBoarding -= HandleSmashOnboarding;
        AbilityHandler.onSamashAbilityOnBoarding += HandleSmashOnboarding;
        AbilityHandler.onHintAbilityOnBoarding -= HandleHintOnboarding;
        AbilityHandler.onHintAbilityOnBoarding += HandleHintOnboarding;
        if (cancelButton is not null)
        {
            cancelButton.onClick -= FinishOnboardingWithCancel;
            cancelButton.onClick += FinishOnboardingWithCancel;
        }
    }

    protected override void OnDisable()
    {
        AbilityHandler.onSwapAbilityOnBoarding -= HandleSwapOnboarding;
        AbilityHandler.onSamashAbilityOnBoarding -= HandleSmashOnboarding;
        AbilityHandler.onHintAbilityOnBoarding -= HandleHintOnboarding;
        if (cancelButton is not null) cancelButton.onClick -= FinishOnboardingWithCancel;
    }

    /// <summary>
    /// Falls back to a search of the scene, inactive nodes included, once the cached handler is
    /// gone. The handler found is not stored here.
    /// </summary>
    InputHandler? FindInputHandler() =>
        inputHandler.Alive() ?? Node.Scene?.Root.GetInChildren<InputHandler>(includeInactive: true);

    /// <summary>The taught ability's button: among this component's children, or else anywhere in the scene.</summary>
    public AbilityButton? GetAbilityButton(AbilityName name)
    {
        // The scene is searched only when no cached button exists any more, for example when none
        // lies under this component.
        if (!_abilityButtons.Exists(static b => b.Exists()))
        {
            _abilityButtons = Node.Scene?.Root.GetAllInChildren<AbilityButton>(includeInactive: true) ?? [];
        }

        // A button on screen first: a closed pop-up may hold buttons of the same abilities.
        var candidates = _abilityButtons.Where(b => b.Exists() && (b.info.name == name || b.abilityName == name));
        // True sorts before false here, so a visible button wins; otherwise the first match is
        // returned even if hidden, and null when the ability has no button.
        return candidates.OrderByDescending(static b => IsOnScreen(b.Node)).FirstOrDefault();
    }

    static bool IsOnScreen(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        // Alpha is checked up to the root, because a faded parent hides an active child. The
        // position on the screen is not tested.
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.Alpha <= 0.01f) return false;
        }

        return true;
    }

    // ----- swap lesson -----

    public void HandleSwapOnboarding(List<BlockController> blocks, AbilityName name)
    {
        CommonStart(name);
        _blockControllers = [.. blocks];
        _tutorialShades = Targets(blocks);
        Lift(cancelButton);
        Show(cancelButton, true);
        Lift(onboardingBriefLocalize);
        ShowBrief("Onboarding/Swap/0");
        PlaceBriefAbove(_blockControllers);
        LiftAll(_tutorialShades);
        Lift(nextButton);
        ShowNext(SwapStep1);
    }

    void SwapStep1()
    {
        HideNext();
        ShowBrief("Onboarding/Swap/1");
        ReturnAll(_tutorialShades);
        var button = _currentOnboardingAbilityButton;
        Lift(button);
        PlaceBriefAbove(_blockControllers);
        Listen(
            () => AbilityButton.onAbilityButtonClicked += SwapStep2,
            () => AbilityButton.onAbilityButtonClicked -= SwapStep2);
    }

    void SwapStep2(AbilityName pressed, bool canAfford)
    {
        // A press of another ability keeps this listener in place and the lesson waiting.
        if (pressed != AbilityName.Swap) return;
        AbilityButton.onAbilityButtonClicked -= SwapStep2;
        ShowBrief("Onboarding/Swap/2");
        PlaceBriefAbove(_blockControllers);
        Return(_currentOnboardingAbilityButton);
        LiftAll(_tutorialShades);
        var input = FindInputHandler();
        if (input is null) return;
        Listen(() => input.onFirstSwapBlockSelected += SwapStep3, () => input.onFirstSwapBlockSelected -= SwapStep3);
    }

    void SwapStep3(BlockController first)
    {
        var input = FindInputHandler();
        if (input is not null) input.onFirstSwapBlockSelected -= SwapStep3;
        ShowBrief("Onboarding/Swap/3");
        _firstBlockForSwap = first;
        ReturnAll(_tutorialShades);
        // The player may start with either block; the other one stays put. Its neighbours are
        // lifted as places for the second pick: if the block at (0, 0) was tapped and the other is
        // at (4, 4), swapping with a neighbour of (4, 4) brings the pair together.
        var other = _blockControllers.FirstOrDefault(b => b != first);
        var placed = new List<BlockController>();
        if (other is not null)
        {
            foreach (var cell in BlockMatchController.GetNeighbors(other.index))
            {
                if (BoardBlockAt(cell) is not { } neighbour) continue;
                placed.Add(neighbour);
                var target = TargetOf(neighbour.Node);
                _secondBlockNeighboursForSwap.Add(target);
                target.SetParentToTutorialShade();
            }
        }

        PlaceBriefAbove([.. placed, .. _blockControllers]);
        if (input is null) return;
        Listen(() => input.onSecondSwapBlockSelected += SwapStep4, () => input.onSecondSwapBlockSelected -= SwapStep4);
    }

    /// <summary>
    /// InputHandler raises this event before onSwap, so both picks are lifted before the swap is
    /// reported. The cancel button is hidden from here on, which leaves the player only the next
    /// button to end the lesson.
    /// </summary>
    void SwapStep4(BlockController second)
    {
        var input = FindInputHandler();
        if (input is not null) input.onSecondSwapBlockSelected -= SwapStep4;
        Show(onboardingBriefLocalize, false);
        Show(cancelButton, false);
        _secondBlockForSwap = second;
        // The second pick is normally one of these neighbours, so they must be returned before it
        // is lifted again; in the opposite order it would end up under the shade.
        ReturnAll(_secondBlockNeighboursForSwap);
        _secondBlockNeighboursForSwap.Clear();
        Lift(_firstBlockForSwap);
        Lift(_secondBlockForSwap);
        StartRoutine(AfterPause(() =>
        {
            // InputHandler schedules match mode 0.5 after the swap, before this pause of 1 second
            // ends. Gameplay input is switched off so that no chain is drawn behind the last text,
            // until FinishCurrentOnboarding switches it on.
            InputHandler.DisableGameplayInput();
            // The first pick is one of the taught blocks, so it is returned before LiftAll lifts
            // the pair.
            Return(_firstBlockForSwap);
            Return(_secondBlockForSwap);
            ShowBrief("Onboarding/Swap/4");
            LiftAll(_tutorialShades);
            ShowNext(FinishCompleteOnboarding);
        }));
    }

    // ----- smash lesson -----

    public void HandleSmashOnboarding(List<BlockController> blocks, AbilityName name)
    {
        CommonStart(name);
        Lift(cancelButton);
        Lift(nextButton);
        Show(cancelButton, true);
        Show(nextButton, true);
        ShowBrief("Onboarding/Smash0");
        PlaceBriefAbove(blocks);
        Lift(onboardingBriefLocalize);
        // CommonStart has given a target to the button it found, so this fails only when there is
        // no button; the lesson then stays at its first text.
        if (!HasShadeTarget(_currentOnboardingAbilityButton)) return;
        _blockControllers = [.. blocks];
        _tutorialShades = Targets(blocks);
        LiftAll(_tutorialShades);
        ShowNext(SmashStep1);
    }

    void SmashStep1()
    {
        HideNext();
        ShowBrief("Onboarding/Smash1");
        PlaceBriefAbove(_blockControllers);
        Lift(_currentOnboardingAbilityButton);
        ReturnAll(_tutorialShades);
        Listen(
            () => AbilityButton.onAbilityButtonClicked += SmashStep2,
            () => AbilityButton.onAbilityButtonClicked -= SmashStep2);
    }

    void SmashStep2(AbilityName pressed, bool canAfford)
    {
        AbilityButton.onAbilityButtonClicked -= SmashStep2;
        Return(_currentOnboardingAbilityButton);
        ShowBrief("Onboarding/Smash2");
        PlaceBriefAbove(_blockControllers);
        // Only the block to smash is lifted, which leaves the others shaded while the player aims.
        if (_tutorialShades.Count > 0) _tutorialShades[0].SetParentToTutorialShade();
        Listen(() => GameMaster.onAbilityUsed += SmashStep3, () => GameMaster.onAbilityUsed -= SmashStep3);
    }

    void SmashStep3(AbilityName used)
    {
        if (used != AbilityName.Smash) return;
        Show(cancelButton, false);
        GameMaster.onAbilityUsed -= SmashStep3;
        Show(onboardingBriefLocalize, false);
        if (_tutorialShades.Count > 0)
        {
            // The smashed block leaves both lists, so the result step waits for, lifts and places
            // the brief by the remaining blocks only.
            _tutorialShades[0].SetParentToOriginal();
            _tutorialShades.RemoveAt(0);
        }

        if (_blockControllers.Count > 0) _blockControllers.RemoveAt(0);
        StartRoutine(SmashResult());
    }

    /// <summary>
    /// The board announces the smash before the column falls. The two greatest blocks are lifted once they have landed
    /// together: a block above the shade would fall in the shade's space instead of the board's, off its cell.
    /// </summary>
    IEnumerator<object?> SmashResult()
    {
        // The last text comes at least one second after the smash. If the board settles in 0.6
        // seconds, the remaining 0.4 is waited out; if it takes 1.3, nothing is added.
        var shown = Time.Now + ResultPause;
        while (GameMaster.IsBoardBusy || _blockControllers.Exists(static b => Tweens.IsTweening(b))) yield return null;
        LiftAll(_tutorialShades);
        if (Time.Now < shown) yield return Wait.Seconds(shown - Time.Now);
        InputHandler.DisableGameplayInput();
        ShowBrief("Onboarding/Smash3");
        PlaceBriefAbove(_blockControllers);
        ShowNext(FinishCompleteOnboarding);
    }

    // ----- hint lesson -----

    public void HandleHintOnboarding(List<BlockController> blocks, AbilityName name)
    {
        CommonStart(name);
        Lift(nextButton);
        Show(nextButton, true);
        Lift(cancelButton);
        Show(cancelButton, true);
        ShowBrief("Onboarding/Hint/0");
        PlaceBriefAbove(nextButton?.Node);
        Lift(onboardingBriefLocalize);
        if (!HasShadeTarget(_currentOnboardingAbilityButton)) return;
        _blockControllers = [.. blocks];
        _tutorialShades = Targets(blocks);
        ShowNext(HintStep1);
    }

    void HintStep1()
    {
        HideNext();
        ShowBrief("Onboarding/Hint/1");
        PlaceBriefAbove(_currentOnboardingAbilityButton?.Node);
        Lift(_currentOnboardingAbilityButton);
        Listen(
            () => AbilityButton.onAbilityButtonClicked += HintStep2,
            () => AbilityButton.onAbilityButtonClicked -= HintStep2);
    }

    void HintStep2(AbilityName pressed, bool canAfford)
    {
        AbilityButton.onAbilityButtonClicked -= HintStep2;
        Return(_currentOnboardingAbilityButton);
        ShowBrief("Onboarding/Hint/2");
        PlaceBriefAbove(_currentOnboardingAbilityButton?.Node);
        LiftAll(_tutorialShades);
        HintLineTarget()?.SetParentToTutorialShade();
        var input = FindInputHandler();
        if (input is null) return;
        // InputHandler raises onSelected only for two or more blocks on release. HintStep3 does
        // not compare them with the hint, so any such chain ends the lesson.
        Listen(() => input.onSelected += HintStep3, () => input.onSelected -= HintStep3);
    }

    void HintStep3(List<BlockController> chain)
    {
        var input = FindInputHandler();
        if (input is not null) input.onSelected -= HintStep3;
        Return(onboardingBriefLocalize);
        HintLineTarget()?.SetParentToOriginal();
        Show(onboardingBriefLocalize, false);
        ReturnAll(_tutorialShades);
        nextButton?.RemoveAllListeners();
        FinishCompleteOnboarding();
    }

    static TutorialShadeTarget? HintLineTarget() =>
        HintController.Instance?.HintLineRenderer?.Node.GetInParent<TutorialShadeTarget>();

    // ----- ending -----

    public void FinishCompleteOnboarding() => FinishCurrentOnboarding(false);

    public void FinishOnboardingWithCancel() => FinishCurrentOnboarding(true);

    void FinishCurrentOnboarding(bool forced)
    {
        // Makes a second ending harmless: the ability is None once the first has run.
        if (_currentAbilityInfo == AbilityName.None) return;
        // A pending pause would otherwise show its text after the lesson has ended.
        StopAllRoutines();
        nextButton?.RemoveAllListeners();
        // On a normal finish each step has already removed its own listener.
        if (forced) _onOnboardingCanceled?.Invoke();
        _onOnboardingCanceled = null;
        // One call covers whatever the current step had lifted, so a cancel needs no knowledge of
        // the step.
        TutorialShade.Find()?.SetAllObjectsParentToOriginal();
        nextButton?.RemoveAllListeners();
        Show(nextButton, false);
        Show(cancelButton, false);
        Show(onboardingBriefLocalize, false);
        var taught = _currentAbilityInfo;
        // Cleared before the announcement, so listeners read CurrentLesson as None and a nested
        // finish returns at once. The lists and the button are reset only after it, so a listener
        // must not start a new lesson from inside the event.
        _currentAbilityInfo = AbilityName.None;
        OnOnboardindFinished?.Invoke(taught);
        SendFinishEvent(taught, forced);
        _tutorialShades.Clear();
        _blockControllers.Clear();
        _secondBlockNeighboursForSwap.Clear();
        _currentOnboardingAbilityButton?.SelfInitialize();
        _currentOnboardingAbilityButton = null;
        GameStateObserver.ExitOnboardingState();
        // Undoes the switch-off made before the closing text of the swap and smash lessons.
        InputHandler.EnableGameplayInput();
    }

    // ----- analytics -----

    public static void SendStartEvent(AbilityName name) => SendEvent(name, "Start");

    public static void SendFinishEvent(AbilityName name, bool forced) => SendEvent(name, forced ? "Cancel" : "Finish");

    public static void SendEvent(AbilityName name, string state) =>
        Analytics.SendGameInteractionDesignEvent(string.Format(EventFormat, name, state));

    // ----- pieces of the steps -----

    void CommonStart(AbilityName name)
    {
        SendStartEvent(name);
        _currentAbilityInfo = name;
        _currentOnboardingAbilityButton = GetAbilityButton(name);
        // Gives the button a shade target ahead of the HasShadeTarget checks.
        if (_currentOnboardingAbilityButton is { } button) TargetOf(button.Node);
        _currentOnboardingAbilityButton?.MakePriceFree();
    }

    bool HasShadeTarget(AbilityButton? button)
    {
        if (button?.Node.Get<TutorialShadeTarget>() is not null) return true;
        MyDebug.LogError("Failed to find TutorialShadeTarget for " + (button?.Node.Name ?? "a missing button"));
        return false;
    }

    /// <summary>Adds a step's listener, and the action that removes it should the lesson be cancelled.</summary>
    void Listen(Action subscribe, Action cleanUp)
    {
        subscribe();
        _onOnboardingCanceled += cleanUp;
    }

    void ShowNext(Action next)
    {
        if (nextButton is null) return;
        // Old listeners go first, so one press runs one step.
        nextButton.RemoveAllListeners();
        Show(nextButton, true);
        nextButton.onClick += next;
    }

    void HideNext()
    {
        nextButton?.RemoveAllListeners();
        Show(nextButton, false);
    }

    void ShowBrief(string term)
    {
        if (onboardingBriefLocalize is null) return;
        onboardingBriefLocalize.Term = term;
        Show(onboardingBriefLocalize, true);
    }

    /// <summary>
    /// Started as a routine, so ending the lesson during the pause drops the action.
    /// </summary>
    IEnumerator<object?> AfterPause(Action then)
    {
        yield return Wait.Seconds(ResultPause);
        then();
    }

    static BlockController? BoardBlockAt(Vector2 cell)
    {
        var board = GameMaster.blocks;
        var (x, y) = ((int)cell.X, (int)cell.Y);
        return x >= 0 && y >= 0 && x < board.GetLength(0) && y < board.GetLength(1) ? board[x, y] : null;
    }

    /// <summary>
    /// Destroyed blocks are left out, so the result can be shorter than the input.
    /// </summary>
    static List<TutorialShadeTarget> Targets(IEnumerable<BlockController> blocks) =>
        blocks.Where(static b => b.Exists()).Select(static b => TargetOf(b.Node)).ToList();

    /// <summary>Every block and ability button can be lifted: one that carries no target yet gets one.</summary>
    static TutorialShadeTarget TargetOf(Node node) => node.Get<TutorialShadeTarget>() ?? node.Add<TutorialShadeTarget>();

    static void Lift(Component? c)
    {
        if (c is not null) TargetOf(c.Node).SetParentToTutorialShade();
    }

    /// <summary>
    /// Unlike Lift this adds no target: what has none was never lifted.
    /// </summary>
    static void Return(Component? c) => c?.Node.Get<TutorialShadeTarget>()?.SetParentToOriginal();

    static void LiftAll(List<TutorialShadeTarget> targets)
    {
        foreach (var t in targets) t.SetParentToTutorialShade();
    }

    static void ReturnAll(List<TutorialShadeTarget> targets)
    {
        foreach (var t in targets) t.SetParentToOriginal();
    }

    static void Show(Component? c, bool on) => c?.Node.SetActive(on);

    void PlaceBriefAbove(IEnumerable<BlockController> blocks)
    {
        // The highest block by world position wins, the earlier one on a tie. With no living block
        // the result is null and the brief stays where it is.
        var highest = blocks.Where(static b => b.Exists()).Aggregate((BlockController?)null, (best, b) =>
            best is null || b.Node.WorldPosition.Y > best.Node.WorldPosition.Y ? b : best);
        PlaceBriefAbove(highest?.Node);
    }

    /// <summary>Centres the brief across the screen just above the rectangle, or just below it when there is no room above.</summary>
    void PlaceBriefAbove(Node? rect)
    {
        if (rect is null || onboardingBriefLocalize is null) return;
        var brief = onboardingBriefLocalize.Node;
        var centre = rect.WorldPosition;
        var above = centre.Y + rect.RectSize.Y / 2 + BriefGap + brief.RectSize.Y / 2;
        var screenTop = Display.CanvasSize.Y;
        // With a centre at 1000, a height of 100 and a brief 200 high, above is 1000 + 50 + 28 +
        // 100 = 1178 and the brief's top is 1278. On a canvas 1200 high that does not fit, so y
        // becomes 1000 - 50 - 28 - 100 = 822.
        var y = above + brief.RectSize.Y / 2 <= screenTop ? above : centre.Y - rect.RectSize.Y / 2 - BriefGap - brief.RectSize.Y / 2;
        brief.WorldPosition = new Vector2(Display.CanvasSize.X / 2, y);
    }
}
