using Engine;
using Glintrow.UI;
using Glintrow.UI.Rewards;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public partial class ChangeNameView
{
    protected override Node BuildLayout()
    {
        inputField = TextField("Msg/NameHint", 780, MaxNameLength);
        var reward = Text("Msg/ChangeNameReward", Metrics.TextBody, new System.Numerics.Vector2(700, 64), Palette.Gold);
        reward.Add<ShrinkToText>();
        prizeLocalizationParamsManager = reward.Get<TermLabel>()!;
        var prize = prizeLine = Row(IconNode(Icons.Gem, 56, Palette.Gem), reward);
        prize.Name = "Reward";
        loadingComponent = LoadingComponent.Create();
        avatarSelectButtonContainer = AvatarGrid(7);
        var popup = Popup("Title/ChangeName",
            Paragraph("Msg/ChooseAvatar", 780, 2),
            inputField,
            avatarSelectButtonContainer,
            prize,
            Stack(saveButton = PrimaryButton("Button/Save"), loadingComponent.Node));
        closeButton = RewardPieces.CloseCorner(popup);
        // The save button shrinks away while a save runs; a press must not bring it back.
        saveButton.Node.Get<ButtonFeedback>()!.hasAnimation = false;
        return popup;
    }

    // A copy of the field's text beside it that shows the name with its Persian letters set right.
    static Label MakeDisplayCopy(InputField field)
    {
        var own = field.textComponent!;
        var copy = new Node("Shown", own.Node.Parent).Fill();
        copy.Size = own.Node.Size;
        copy.SiblingIndex = own.Node.SiblingIndex + 1;
        var label = copy.Add<Label>();
        label.FontSize = own.FontSize;
        label.MinFontSize = own.MinFontSize;
        label.Weight = own.Weight;
        label.Color = own.Color;
        return label;
    }
}
