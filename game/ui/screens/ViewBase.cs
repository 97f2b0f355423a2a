using Engine;
using Engine.Audio;
using Engine.Scheduling;
using Ottervale.SoundManager;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using AnalyticsEvents = Scripts.Analytics.Analytics;

namespace UI.Scripts;

/// <summary>
/// The base of every screen and pop-up. A screen decides for itself when to open: it listens to the event that
/// concerns it and calls <see cref="Show"/> on itself. The base keeps the process-wide list of open screens, raises
/// <see cref="OnViewShow"/> and <see cref="OnViewHide"/>, wires the optional close and overlay buttons only while the
/// screen is open, plays the opening sound and reports each opening and closing under the screen's class name.
/// <para>Order of <see cref="Show"/>: <see cref="BeforeShowAction"/>, the view's show (and the list entry),
/// <see cref="UpdateScore"/>, <see cref="OnShow"/>, the overlay listener. Order of <see cref="Hide"/>: the view's hide
/// (when listed), the overlay listener off, <see cref="OnHide"/>, which runs even when the screen was not open.</para>
/// </summary>
public abstract class ViewBase : Component
{
    static List<ViewBase>? openViews;

    protected ScreenView? view;
    protected AudioClip? onViewOpenSfx;
    protected Button? closeButton;
    public bool ignoreEventTracking;
    long _openTimeInTicks;
    protected bool canCloseByOverlayClick;
    protected Button? overlayButton;

    public static event Action<ViewBase>? OnViewShow;
    public static event Action<ViewBase>? OnViewHide;

    static List<ViewBase> OpenViews
    {
        get
        {
            if (openViews != null) return openViews;
            // A screen that went down with its scene while open is no longer open, and must not keep that scene alive.
            SceneManager.SceneUnloaded += static _ => openViews?.RemoveAll(static v => v.IsDestroyed);
            return openViews = [];
        }
    }

    public ScreenView? View => view;

    /// <summary>Whether the screen is among the open ones (shown and not yet hidden).</summary>
    public bool IsOpen => OpenViews.Contains(this);

    /// <summary>Whether a screen of type <typeparamref name="T"/> is among the open ones.</summary>
    public static bool AnyOpen<T>() where T : ViewBase => OpenViews.Exists(static v => v is T && !v.IsDestroyed);

    /// <summary>How many times this screen stands in the list of open screens.</summary>
    internal static int TimesOpen(ViewBase screen) => OpenViews.Count(v => v == screen);

    /// <summary>Where the screen draws among the sorted layers: pop-ups over the board, confirmations over pop-ups.</summary>
    protected virtual int DrawOrder => ScreenLayers.Popup;

    /// <summary>The screen's look. Built once, when the screen is created; the buttons it names are the screen's fields.</summary>
    protected abstract Node BuildLayout();

    /// <summary>Makes a screen of type <typeparamref name="T"/> over the whole of <paramref name="parent"/>.</summary>
    public static T Create<T>(Node parent) where T : ViewBase, new()
    {
        var node = new Node(typeof(T).Name, parent).Fill();
        return node.Add<T>();
    }

    protected override void OnCreate()
    {
        Node.SortingOrder = DrawOrder;
        var layout = BuildLayout();
        Node.AddChild(layout);
        view = Node.Add<ScreenView>();
        view.Window = layout.Find("Window");
        if (layout.Find("Shade") is { } shade) overlayButton ??= shade.Add<Button>();
    }

    public void Show()
    {
        BeforeShowAction();
        if (view != null)
        {
            view.Show();
            OpenViews.Add(this);
        }

        UpdateScore();
        OnShow();
        if (canCloseByOverlayClick && overlayButton != null) Listen(overlayButton, Hide);
    }

    public void Hide()
    {
        if (view != null && OpenViews.Contains(this))
        {
            if (!view.IsHidden && !view.IsHiding) view.Hide();
            OpenViews.Remove(this);
        }

        if (canCloseByOverlayClick && overlayButton != null) overlayButton.onClick -= Hide;
        OnHide();
    }

    /// <summary>
    /// Opens the screen through <paramref name="open"/> now or, while the game is paused, on the first frame after the
    /// pause pop-up (or the level picker of the restart made from it) has closed, if <paramref name="stillDue"/> holds
    /// then (a restart may have taken its reason away): a screen that opened over them would catch the tap meant for
    /// their buttons. A later call replaces one
    /// still waiting; a screen that goes with its scene forgets it.
    /// </summary>
    public void ShowUnpaused(Action open, Func<bool> stillDue)
    {
        StopRoutine(_waitingForPause);
        _waitingForPause = null;
        if (!PauseView.IsPaused)
        {
            open();
            return;
        }

        _waitingForPause = StartRoutine(OpenAfterPause(open, stillDue));
    }

    Routine? _waitingForPause;

    IEnumerator<object?> OpenAfterPause(Action open, Func<bool> stillDue)
    {
        do yield return null;
        while (PauseView.IsPaused);
        _waitingForPause = null;
        if (stillDue()) open();
    }

    /// <summary>Hides the view at once; the list, the events and analytics are left alone.</summary>
    public void InstantHide() => view?.InstantHide();

    protected virtual void BeforeShowAction() { }

    protected virtual void OnShow()
    {
        if (closeButton != null) Listen(closeButton, Hide);
        OnViewShow?.Invoke(this);
        _openTimeInTicks = Clock.UtcNow.Ticks;
        if (!ignoreEventTracking) AnalyticsEvents.SendOpenDialogDesignEvent(GetType().Name);
    }

    protected virtual void OnHide()
    {
        if (closeButton != null) closeButton.onClick -= Hide;
        OnViewHide?.Invoke(this);
        if (ignoreEventTracking) return;
        AnalyticsEvents.SendCloseDialogDesignEvent(GetType().Name, SecondsSinceShown);
    }

    /// <summary>The refresh hook of every show; the base plays the opening sound.</summary>
    protected virtual void UpdateScore()
    {
        if (onViewOpenSfx != null) SoundManager.Instance?.PlayClipOnce(onViewOpenSfx, 0.5f, -1);
    }

    /// <summary>Adds a click handler once: a handler already there is removed first, so a second show adds nothing.</summary>
    protected static void Listen(Button button, Action handler)
    {
        button.onClick -= handler;
        button.onClick += handler;
    }

    /// <summary>Lays the pop-up's window out again after a piece of it was shown or hidden.</summary>
    protected void RelayoutWindow() => Node.Find("Popup/Window/Body")?.Get<LayoutGroup>()?.Rebuild();

    /// <summary>Seconds since this screen last opened, for the button events.</summary>
    protected float SecondsSinceShown =>
        _openTimeInTicks == 0 ? 0 : TimeCalculator.CalculateTimeDifferenceFromNowInSeconds(_openTimeInTicks, Clock.Provider);
}

/// <summary>The sorted layers of a scene, bottom to top.</summary>
public static class ScreenLayers
{
    public const int Hud = 10;

    /// <summary>The crowns of the board's greatest blocks, over every block, under what plays over the board.</summary>
    public const int Crowns = 40;

    /// <summary>What plays over the board and its bar (sparks, compliments, combo bubbles): under every pop-up.</summary>
    public const int BoardEffects = 50;

    /// <summary>The hammer and the rockets, over what plays over the board, under every pop-up.</summary>
    public const int AbilityEffects = 60;
    public const int Popup = 100;
    public const int Confirmation = 110;

    /// <summary>The gem-shortage pop-up, which must stand over every pop-up that can send the player to it.</summary>
    public const int Shortage = 120;
    public const int Loading = 150;
    public const int Toast = 1000;

    /// <summary>The banner advertisement's strip, over every screen and toast.</summary>
    public const int Banner = 2000;

    /// <summary>An ability lesson's shade, over everything but a full-screen ad, so that it catches every touch.</summary>
    public const int Lesson = 2100;

    /// <summary>The hammer and the rockets while a lesson is on, over its shade: the lesson teaches them.</summary>
    public const int LessonEffects = 2200;

    /// <summary>The finger that stands for the mouse in the scenes that run on their own, over everything.</summary>
    public const int Finger = 3000;
}
