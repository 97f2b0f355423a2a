/*
 * Shows the gem balance and animates gains. Enabling the component runs UpdateInfo, which
 * subscribes to the balance events, writes the current balance and begins the countdown if
 * unlimited gems are running. A balance event reaches OnCurrencyChange, which ends any running
 * flight and then either writes the new value or starts Fly. Fly spawns gems through FlyOne, and
 * each gem's tween ends in Land, which writes the number that gem carries. These steps share the
 * gem list, the routines and the saved draw order, all of which StopFlight clears; the public
 * nodes must be wired before the component is enabled.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Scheduling;
using Glintrow.UI;
using Ottervale.SoundManager;
using Quillmoor.Haptic;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using UI.Scripts;

namespace Ottervale.InGameCurrency.Scripts.Models;

/// <summary>
/// The gem counter. It follows the player's balance by itself while enabled: a gain flies up to ten gems from
/// where the gems were earned into the counter, counting up as each lands; a loss shows at once. While unlimited
/// gems run, a countdown stands in place of the balance. Several counters can be on screen at once.
/// </summary>
public partial class CurrencyDisplay : Component
{
    public const int MAXIMUM_MONEY_OBJECT_COUNT = 10;
    public const int MONEY_OBJECT_PER_DOLLAR = 1;
    const int FlightSortingOrder = 3;

    static readonly List<CurrencyDisplay> enabledDisplays = [];

    public TermLabel currencyText = null!;
    /// <summary>
    /// The node whose draw order is raised during a flight; null leaves the order alone.
    /// </summary>
    public Node? canvas;
    public Node targetCanvas = null!;
    public Node currencyImage = null!;
    /// <summary>The spawn point of flying gems; they are made by <see cref="makeGem"/>.</summary>
    public Node moneyObjToInstantiate = null!;
    public Func<Node> makeGem = () => Ui.IconNode(Icons.Gem, 72, Palette.Gem);
    public List<AudioClip> collectSfx = [SoundSynth.GemCollect];
    public Button? currencyButton;
    public Node? timerObject;
    public Node? plusButton;
    public TermLabel? timerText;
    bool _isTimerActive;
    TimeSpan _timeSpan;
    /// <summary>
    /// Parent of the flying gems, taken from targetCanvas by the first UpdateInfo and kept from
    /// then on.
    /// </summary>
    Node? _parent;
    ViewBase? _parentView;
    readonly List<Node> _moneyList = [];
    bool _awaken;
    Routine? flight;
    Routine? sortingReset;
    /// <summary>
    /// Null is a real value here, an order that was not set, so sortingRaised and not this field
    /// tells whether there is something to restore.
    /// </summary>
    int? canvasSortingBefore;
    bool sortingRaised;

    /// <summary>Raised when the counter is tapped; the tab bar opens the shop on it.</summary>
    public static event Action? onCurrencyButtonClicked;

    /// <summary>Whether an enabled counter is on screen, where earned gems can land.</summary>
    public static bool AnyOnScreen() => enabledDisplays.Any(d => d.IsActiveAndEnabled && !d.IsOutOfScreen());

    /// <summary>The balance as the counter shows it now.</summary>
    public string ShownText => currencyText.Label.Text;

    public int GemsInFlight => _moneyList.Count;

    public bool TimerActive => _isTimerActive;

    protected override void OnEnable()
    {
        if (!enabledDisplays.Contains(this)) enabledDisplays.Add(this);
        UpdateInfo();
    }

    /// <summary>
    /// Balance changes are not followed while disabled; the next OnEnable catches up by reading the
    /// balance again in UpdateInfo.
    /// </summary>
    protected override void OnDisable()
    {
        enabledDisplays.Remove(this);
        Unsubscribe();
        StopFlight();
    }

    protected override void OnDestroy()
    {
        enabledDisplays.Remove(this);
        Unsubscribe();
        StopFlight();
    }

    public void UpdateInfo()
    {
        if (!_awaken)
        {
            _awaken = true;
            _parentView = Node.GetInParent<ViewBase>();
        }

        // Makes a repeated call harmless to the subscriptions: without it each handler would be
        // added again and one gain would be handled twice.
        Unsubscribe();
        EndTimer();
        PlayerInfoHandler.OnCurrencyChange += OnCurrencyChange;
        CurrencyManager.OnEarnInSpecialPos += MoveSpawnPoint;
        if (currencyButton != null) currencyButton.onClick += RaiseClicked;
        ShowValue(PlayerInfoHandler.GetBalance());
        PlayerInfoHandler.onUnlimitGemStarted += BeginTimer;
        // The start event only reports a new period, so one that is already running is picked up
        // here with the time it has left.
        if (PlayerInfoHandler.IsUnlimitGem()) BeginTimer(PlayerInfoHandler.GetUnlimitGemExpireDate() - Clock.Now);
        _parent ??= targetCanvas;
    }

    void Unsubscribe()
    {
        PlayerInfoHandler.OnCurrencyChange -= OnCurrencyChange;
        CurrencyManager.OnEarnInSpecialPos -= MoveSpawnPoint;
        PlayerInfoHandler.onUnlimitGemStarted -= BeginTimer;
        if (currencyButton != null) currencyButton.onClick -= RaiseClicked;
    }

    static void RaiseClicked() => onCurrencyButtonClicked?.Invoke();

    void ShowValue(int value)
    {
        currencyText.SetText(NumberFormatting.ConvertToScientificAlphabeticFormat(value, 0, true, true));
        Ottervale.Utils.Utils.UpdateLayoutGroups(Node);
    }

    /// <summary>Shows a change of the balance from <paramref name="currentValue"/> to <paramref name="newValue"/>, counting up when it grows on screen.</summary>
    public void UpdateCurrencyValue(int currentValue, int newValue) => OnCurrencyChange(currentValue, newValue);

    void OnCurrencyChange(int currentValue, int newValue)
    {
        // The gems of an earlier change, and the routine that is still spawning them, give way to this change.
        StopFlight();
        // Under a hidden view the text stays as it is; UpdateInfo reads the balance afresh the
        // next time it runs.
        if (_parentView != null && _parentView.View is { IsVisible: false }) return;
        // The count has to start from the old balance, since a flight that was cut short may have
        // left an in-between number.
        ShowValue(currentValue);
        if (currentValue < newValue && IsActiveAndEnabled && !IsOutOfScreen()) flight = StartRoutine(Fly(currentValue, newValue));
        else ShowValue(newValue);
    }

    /// <summary>
    /// A gain of 3 sends three gems and a gain of 250 sends ten. Spawning takes half a second
    /// whatever the count, so ten gems leave 0.05 s apart.
    /// </summary>
    IEnumerator<object?> Fly(int currentValue, int newValue)
    {
        var count = Math.Max(1, Math.Min(newValue - currentValue, MAXIMUM_MONEY_OBJECT_COUNT));
        RaiseSorting();
        var interval = 0.5f / count;
        for (var i = 0; i < count; i++)
        {
            // The running total this gem shows on landing, rounded down. From 100 to 125 with ten
            // gems, the first carries 102, the fifth 112 and the last 125, because its fraction is
            // exactly 1.
            var value = currentValue + (int)((float)(i + 1) / count * (newValue - currentValue));
            FlyOne(value);
            HapticManager.Instance?.PlaySoftHaptic();
            yield return Wait.Seconds(interval);
        }
    }

    void FlyOne(int value)
    {
        var parent = _parent ?? targetCanvas;
        var gem = makeGem();
        gem.Name = "FlyingGem";
        parent.AddChild(gem);
        gem.WorldPosition = moneyObjToInstantiate.WorldPosition;
        gem.SetActive(true);
        gem.Scale = Vector2.Zero;
        // Listed before its tween starts, so that StopFlight can find and destroy it at any point
        // of the flight.
        _moneyList.Add(gem);
        // Furthest the first burst throws a gem on each axis: a spawn point 72 wide on a canvas at
        // scale 1 gives up to 72 either way.
        var spread = moneyObjToInstantiate.RectSize.X * targetCanvas.Scale.X;
        var start = gem.Position;
        var dx = Rng.Range(-spread, spread);
        var dy = Rng.Range(-spread, spread);
        // Position need not share its origin with WorldToLocal, so only the difference of two
        // converted points is used and added to Position. This has to be worked out while the gem
        // still stands at the spawn point.
        var target = parent.WorldToLocal(currencyImage.WorldPosition) - parent.WorldToLocal(gem.WorldPosition) + gem.Position;
        var icon = currencyImage;
        // The gem bursts outward for 0.3 s, the sound plays, and it flies for 0.9 s, landing at
        // 1.2 s. Land destroys the gem there, so the steps after it touch only the icon. The
        // target set at the end is what lets StopFlight kill the whole sequence.
        Tween.Sequence()
            .Append(Tween.To(() => gem.Position, p => gem.Position = p, start + new Vector2(dx, dy), 0.3f).SetEase(Ease.OutCirc))
            .Join(Tween.To(() => gem.Scale, s => gem.Scale = s, new Vector2(1.3f), 0.3f).SetEase(Ease.OutCirc))
            .AppendCallback(() => PlayCollect())
            .Append(Tween.To(() => gem.Position, p => gem.Position = p, target, 0.9f).SetEase(Ease.InSine))
            .Join(Tween.To(() => gem.Scale, s => gem.Scale = s, Vector2.One, 0.9f).SetEase(Ease.InSine).OnComplete(() => Land(gem, value)))
            .Append(Tween.To(() => icon.Scale, s => icon.Scale = s, new Vector2(1.5f), 0.1f))
            .Append(Tween.To(() => icon.Scale, s => icon.Scale = s, Vector2.One, 0.02f))
            .SetTarget(this);
    }

    void PlayCollect()
    {
        if (collectSfx.Count == 0) return;
        Ottervale.SoundManager.SoundManager.Instance?.PlayClipOnce(collectSfx[Rng.Range(0, collectSfx.Count)], 0.2f, 1);
    }

    void Land(Node gem, int value)
    {
        ShowValue(value);
        _moneyList.Remove(gem);
        gem.Destroy();
        // Spawning ends within half a second and a gem flies for 1.2 s, so the list first empties
        // when the last gem lands. The delay leaves the order raised while the icon finishes its
        // pulse.
        if (_moneyList.Count == 0)
        {
            sortingReset?.Stop();
            sortingReset = Invoke(ResetSorting, 0.5f);
        }
    }

    void RaiseSorting()
    {
        if (canvas == null) return;
        sortingReset?.Stop();
        // Only the first raise records the order; a second one would otherwise save the raised
        // value and restore that. An unset order counts as 0 and becomes 3.
        if (!sortingRaised) canvasSortingBefore = canvas.SortingOrder;
        sortingRaised = true;
        canvas.SortingOrder = (canvasSortingBefore ?? 0) + FlightSortingOrder;
    }

    void ResetSorting()
    {
        if (canvas == null || !sortingRaised) return;
        canvas.SortingOrder = canvasSortingBefore;
        sortingRaised = false;
    }

    /// <summary>Ends a flight: its routine, its tweens and its gems, and the raised draw order.</summary>
    void StopFlight()
    {
        flight?.Stop();
        flight = null;
        sortingReset?.Stop();
        // Tweens go before the gems, because their setters write to the gems' position and scale.
        Tweens.KillTarget(this);
        foreach (var gem in _moneyList) gem.Destroy();
        _moneyList.Clear();
        // A pulse killed halfway would leave the icon enlarged.
        if (currencyImage != null) currencyImage.Scale = Vector2.One;
        ResetSorting();
    }

    /// <summary>
    /// Sets where the next gems start: the centre of the source, or the counter's own icon when the
    /// source is missing or destroyed. The point stays there until the next such event.
    /// </summary>
    void MoveSpawnPoint(Node? source) =>
        moneyObjToInstantiate.WorldPosition = source is { IsDestroyed: false } ? source.LocalToWorld(source.LocalRect.Center) : currencyImage.WorldPosition;

    /// <summary>True when the counter lies wholly outside the screen.</summary>
    public bool IsOutOfScreen()
    {
        var r = Node.LocalRect;
        var corners = new[] { new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height) }
            .Select(c => Renderer.ToScreen(Node, c)).ToArray();
        var screen = Display.PixelSize;
        // Taking the extremes of all four corners keeps the test right for a turned or mirrored
        // counter. Merely touching an edge counts as on screen: a rightmost corner at 0 is still
        // in, at -1 it is out.
        return corners.Max(c => c.Y) < 0 || corners.Max(c => c.X) < 0 || corners.Min(c => c.Y) > screen.Y || corners.Min(c => c.X) > screen.X;
    }

    void BeginTimer(TimeSpan span)
    {
        // A counter without a timer node goes on showing the balance during unlimited gems.
        if (timerObject == null) return;
        _timeSpan = span;
        timerObject.SetActive(true);
        _isTimerActive = true;
        currencyImage.SetActive(false);
        currencyText.Node.SetActive(false);
        plusButton?.SetActive(false);
        ShowTimer();
    }

    void EndTimer()
    {
        if (timerObject == null) return;
        timerObject.SetActive(false);
        _isTimerActive = false;
        currencyImage.SetActive(true);
        currencyText.Node.SetActive(true);
        plusButton?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (!_isTimerActive) return;
        _timeSpan -= TimeSpan.FromSeconds(Time.DeltaTime);
        // Returns before ShowTimer, so a span at or below zero is never written; EndTimer brings
        // the balance back.
        if (_timeSpan.TotalSeconds <= 0)
        {
            EndTimer();
            return;
        }

        ShowTimer();
    }

    void ShowTimer() => timerText?.SetLiteral(FormatCountdown(_timeSpan));

    /// <summary>"hh:mm:ss" from an hour on, else "mm:ss"; days are not shown.</summary>
    public static string FormatCountdown(TimeSpan span) =>
        span.Hours > 0 ? span.ToString(@"hh\:mm\:ss", System.Globalization.CultureInfo.InvariantCulture) : span.ToString(@"mm\:ss", System.Globalization.CultureInfo.InvariantCulture);
}
