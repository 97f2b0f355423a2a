/*
 * Drives one selectable avatar disc. Create builds the disc with its frame and button, SetAvatar
 * fills in picture, key and callback, and a tap then goes through OnButtonClicked to Select and on
 * to the callback. Selection is one-way here: another tap changes nothing, and the owner must call
 * Deselect, which raises no callback, to return the disc to normal.
 */
using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.PlayerAssetCustomization.Scripts;
using SkiaSharp;

namespace UI.Scripts;

/// <summary>One avatar of the name screen's picker: a tap selects it (it grows and its frame lights up).</summary>
public sealed class AvatarSelectButton : Component
{
    Image _avatarImage = null!;
    Button _button = null!;
    Image _frameImage = null!;
    SKColor _selectedColor = Palette.Accent;
    SKColor _deselectedColor = Palette.Outline;
    string _avatarKeyUrl = "";
    Action<string>? _onAvatarSelected;
    bool _isSelected;

    public string AvatarKeyUrl => _avatarKeyUrl;
    public bool IsSelected => _isSelected;

    public static AvatarSelectButton Create(float size = 104)
    {
        var disc = Ui.AvatarDisc(size, out var picture);
        disc.Name = "AvatarSelectButton";
        var frame = disc.Get<Image>()!;
        frame.RaycastTarget = true;
        frame.BorderWidth = 8;
        var b = disc.Add<AvatarSelectButton>();
        b._avatarImage = picture;
        b._frameImage = frame;
        b._button = disc.Add<Button>();
        return b;
    }

    /// <summary>Shows an avatar; created as selected, it selects itself at once as if tapped.</summary>
    public void SetAvatar(string keyUrl, AssetModel asset, Action<string> onAvatarSelected, bool isSelectedDefaultAvatar)
    {
        _avatarKeyUrl = keyUrl;
        _onAvatarSelected = onAvatarSelected;
        _avatarImage.Picture = asset.bitmap == null ? asset.sprite : null;
        _avatarImage.Bitmap = asset.bitmap;
        _frameImage.BorderColor = _deselectedColor;
        // Key, callback and frame colour must be in place by now, because this call selects and
        // reports the key before SetAvatar returns.
        if (isSelectedDefaultAvatar) OnButtonClicked();
        _button.onClick += OnButtonClicked;
    }

    void OnButtonClicked()
    {
        if (_isSelected) return;
        // Selects before reporting, so the callback already sees IsSelected as true.
        Select();
        _onAvatarSelected?.Invoke(_avatarKeyUrl);
    }

    void Select()
    {
        // The key doubles as the tween id: a shrink still running under it is killed first, or
        // both tweens would write the scale.
        Tweens.Kill(_avatarKeyUrl);
        Tween.To(() => Node.Scale, s => Node.Scale = s, new Vector2(1.2f), 0.2f).SetEase(Ease.OutCubic).SetId(_avatarKeyUrl).SetTarget(this);
        _frameImage.BorderColor = _selectedColor;
        _isSelected = true;
    }

    public void Deselect()
    {
        Tweens.Kill(_avatarKeyUrl);
        Tween.To(() => Node.Scale, s => Node.Scale = s, Vector2.One, 0.2f).SetEase(Ease.OutCubic).SetId(_avatarKeyUrl).SetTarget(this);
        _frameImage.BorderColor = _deselectedColor;
        _isSelected = false;
    }

    protected override void OnDestroy()
    {
        // The button is null if the component goes away before Create has assigned it.
        if (_button != null) _button.onClick -= OnButtonClicked;
    }
}
