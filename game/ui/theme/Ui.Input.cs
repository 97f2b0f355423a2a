using System.Numerics;
using Engine;
using Engine.Text;

namespace Glintrow.UI;

/// <summary>The input pieces: the text field and the drop-down list.</summary>
public static partial class Ui
{
    /// <summary>A sunken one-line text field with a hint shown while it is empty.</summary>
    public static InputField TextField(string hintTerm, float width = 780, int characterLimit = 0)
    {
        var n = new Node("TextField") { Size = new Vector2(width, 124) };
        var well = n.Add<Image>();
        well.Color = Palette.Well;
        well.CornerRadius = Metrics.RadiusButton;
        well.BorderWidth = 4;
        well.BorderColor = Palette.Outline;

        var text = new Node("Text", n).Fill();
        text.Size = new Vector2(-2 * Metrics.Space4, -2 * Metrics.Space2);
        var label = text.Add<Label>();
        label.FontSize = Metrics.TextHeading;
        label.MinFontSize = Metrics.TextSmall;
        label.Color = Palette.Text;
        label.Weight = FontWeight.Bold;

        var hint = Text(hintTerm, Metrics.TextBody, null, Palette.TextSoft.WithAlpha(150));
        hint.Name = "Hint";
        n.AddChild(hint);
        hint.Fill().Size = new Vector2(-2 * Metrics.Space4, -2 * Metrics.Space2);
        var hintLabel = hint.Get<Label>()!;
        hintLabel.Weight = FontWeight.Regular;
        hintLabel.Align = TextAlign.Start;

        var field = n.Add<InputField>();
        field.textComponent = label;
        field.placeholder = hintLabel;
        field.characterLimit = characterLimit;
        field.caretColor = Palette.Accent;
        field.selectionColor = Palette.Accent.WithAlpha(90);
        field.Transition = (_, state) => well.BorderColor = state == SelectionState.Highlighted || field.IsFocused ? Palette.Accent : Palette.Outline;
        return field;
    }

    /// <summary>A text field for a password: its characters show as dots.</summary>
    public static InputField PasswordField(string hintTerm, float width = 780, int characterLimit = 0)
    {
        var field = TextField(hintTerm, width, characterLimit);
        field.Node.Name = "PasswordField";
        field.password = true;
        return field;
    }

    /// <summary>A drop-down list drawn as a quiet button with its choice; its options open under it as a column of buttons, the chosen one lit.</summary>
    public static Dropdown DropdownList(float width = 420, params string[] options)
    {
        var button = MakeButton(null, null, ButtonStyle.Quiet, new Vector2(width, 104));
        var n = button.Node;
        n.Name = "Dropdown";
        n.Get<global::UI.Scripts.ButtonFeedback>()?.Destroy();
        button.Destroy();
        var caption = Plain("Caption", Metrics.TextBody, new Vector2(width - 2 * Metrics.Space4, 80));
        n.Find("Face/Content")!.AddChild(caption);
        var dropdown = n.Add<Dropdown>();
        dropdown.captionText = caption.Get<Label>();
        dropdown.options.AddRange(options);
        dropdown.listSortingOrder = global::UI.Scripts.ScreenLayers.Toast - 10;
        dropdown.BuildItem = (index, text) =>
        {
            var item = MakeButton(null, null, index == dropdown.Value ? ButtonStyle.Primary : ButtonStyle.Secondary, new Vector2(width, 104));
            // The choice plays its own haptic when it changes something.
            item.Node.Get<global::UI.Scripts.ButtonFeedback>()!.playHapticFeedback = false;
            var label = Plain("Text", Metrics.TextBody, new Vector2(width - 2 * Metrics.Space4, 80));
            label.Get<Label>()!.Text = text;
            item.Node.Find("Face/Content")!.AddChild(label);
            return item;
        };
        return dropdown;
    }

    /// <summary>A settings row: an icon, a label showing a term and a drop-down list beside them.</summary>
    public static Node ChoiceRow(string name, string icon, string term, Dropdown list)
    {
        var label = Text(term, Metrics.TextBody, new Vector2(220, 64));
        // The label keeps its box whatever its text, so that the rows of a screen line up.
        label.Add<LayoutElement>().Preferred = label.Size;
        var row = Row(IconNode(icon, 64), label, list.Node);
        row.Name = name;
        return row;
    }
}
