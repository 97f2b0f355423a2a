/*
 * Shows one time-limited offer at a time, driven by ShopHandler's show and hide events.
 * ShowSpecialButton decides whether a new offer replaces the current one and starts the countdown,
 * OnUpdate runs it down, and HideButton clears the offer when it ends or is withdrawn. A tap only
 * raises onSpecialOfferClicked with the offer's id; the shop view listens and does the opening.
 */
using System.Numerics;
using Components;
using Engine;
using Glintrow.UI;
using Quillmoor.IAP.Models;
using UI.Scripts.Shop;

namespace UI.Scripts;

/// <summary>A small button with a countdown showing the live offer that ends soonest; a tap opens it in the shop.</summary>
public sealed class SpecialOfferButton : Component
{
    public static event Action<string>? onSpecialOfferClicked;

    Button button = null!;
    TermLabel timerText = null!;
    string _id = "";
    TimeSpan _timeSpan;
    bool _isTimerActive;
    /// <summary>
    /// The whole seconds last written to the label; -1 forces the next write.
    /// </summary>
    long _shownSeconds = -1;
    ShopHandler.ProductWithTimeSpan _productShowing;

    public string ShownId => _productShowing.Product?.id ?? "";
    public string TimerText => timerText.Label.Text;

    public static SpecialOfferButton Create(Node parent)
    {
        var b = Ui.IconButton(Icons.Gift, ButtonStyle.Buy, 150);
        b.Node.Name = nameof(SpecialOfferButton);
        var face = b.Node.Find("Face/Content/Icon")!;
        face.Get<Image>()!.Picture = ShopArt.Picture(ShopArt.Offer);
        face.Get<Image>()!.Color = SkiaSharp.SKColors.White;
        parent.AddChild(b.Node);
        var label = Ui.Text("", Metrics.TextSmall, new Vector2(220, Ui.LineHeight(Metrics.TextSmall)));
        b.Node.AddChild(label);
        label.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        label.Position = new Vector2(0, -6);
        // Added disabled because OnEnable uses button, which is assigned only after Add; enabling
        // comes last, once the fields are set.
        var c = new SpecialOfferButton { Enabled = false };
        b.Node.Add(c);
        c.button = b;
        c.timerText = label.Get<TermLabel>()!;
        c.Enabled = true;
        return c;
    }

    protected override void OnEnable()
    {
        InstantHide();
        ShopHandler.OnTimeLimitedProductShow += ShowSpecialButton;
        ShopHandler.OnTimeLimitedProductHide += HideButton;
        button.onClick += OnSpecialOfferClicked;
    }

    protected override void OnDisable()
    {
        ShopHandler.OnTimeLimitedProductShow -= ShowSpecialButton;
        ShopHandler.OnTimeLimitedProductHide -= HideButton;
        button.onClick -= OnSpecialOfferClicked;
    }

    public void InstantHide()
    {
        Node.Scale = Vector2.Zero;
        button.Interactable = false;
        _isTimerActive = false;
    }

    public void ShowSpecialButton(ShopHandler.ProductWithTimeSpan record)
    {
        // The current offer stays if the new record has the same id or a longer span. With a
        // two-hour offer showing, a three-hour one is ignored and a one-hour one takes over; equal
        // spans also replace.
        if (_productShowing.Product != null && (record.Product?.id == _productShowing.Product.id || _productShowing.TimeSpan < record.TimeSpan)) return;
        _productShowing = record;
        button.Interactable = true;
        _id = record.Product?.id ?? "";
        // Both animations carry this component as their id, so a running one is stopped before
        // another starts to drive the same scale.
        Engine.Scheduling.Tweens.Kill(this);
        Tween.Sequence()
            .Append(Tween.To(() => Node.Scale, s => Node.Scale = s, new Vector2(1.1f), 0.5f))
            .Append(Tween.To(() => Node.Scale, s => Node.Scale = s, Vector2.One, 0.5f))
            .SetId(this);
        _timeSpan = record.TimeSpan;
        _isTimerActive = true;
        _shownSeconds = -1;
        ShowTimeLeft();
    }

    public void HideButton(ProductModel? product)
    {
        // A null product hides whatever is showing, as OnUpdate does at zero; otherwise only the
        // offer on display can be hidden by its id.
        if (_productShowing.Product == null || (product != null && product.id != _productShowing.Product.id)) return;
        Engine.Scheduling.Tweens.Kill(this);
        Tween.To(() => Node.Scale, s => Node.Scale = s, Vector2.Zero, 0.1f).SetId(this);
        button.Interactable = false;
        _isTimerActive = false;
        // With no current product, the next offer is accepted whatever its span.
        _productShowing = default;
    }

    protected override void OnUpdate()
    {
        if (!_isTimerActive) return;
        _timeSpan -= TimeSpan.FromSeconds(Time.DeltaTime);
        if (_timeSpan <= TimeSpan.Zero)
        {
            HideButton(null);
            return;
        }

        ShowTimeLeft();
    }

    // The label changes once a second; it is written only then.
    void ShowTimeLeft()
    {
        // The cast drops the fraction, so 59.9 and 59.2 seconds both count as 59 and cause one
        // write.
        var seconds = (long)_timeSpan.TotalSeconds;
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        timerText.SetText(OfferTimer.Format(_timeSpan));
    }

    public void OnSpecialOfferClicked() => onSpecialOfferClicked?.Invoke(_id);
}
