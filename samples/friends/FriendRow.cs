/*
 * Shows one friend as a name beside a button whose caption is the friend's id. Template builds the
 * row, SetData fills it, and a press copies the id to the clipboard through a handler attached in
 * OnStart and removed in OnDestroy.
 */
using Engine;
using Engine.Device;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp.Socialization.Demo;

/// <summary>One friend: the id (a tap copies it, to pass it to another test device) and the name.</summary>
public sealed class FriendRow : Component
{
    public Label uuid = null!;
    public Button uuidButton = null!;
    public Label playerName = null!;

    public static FriendRow Template(Node container)
    {
        var row = DemoScreen.Row(container, "FriendRow", out var cells, 360);
        var copy = Ui.ToolButton("Copy id", 520, ButtonStyle.Quiet);
        // The button's own caption label serves as the id text, and inactive children are searched
        // too so that a hidden label is still found.
        var id = copy.Node.GetInChildren<Label>(includeInactive: true)!;
        row.AddChild(copy.Node);
        return row.Add(new FriendRow { playerName = cells[0], uuidButton = copy, uuid = id });
    }

    protected override void OnStart() => uuidButton.onClick += CopyUUID;

    protected override void OnDestroy()
    {
        if (uuidButton.Exists()) uuidButton.onClick -= CopyUUID;
    }

    public void SetData(UserInfo friend)
    {
        Ui.Caption(uuidButton, friend.uuid ?? "");
        // CopyUUID reads the id back from this label, so the label must hold the whole id; a null
        // id becomes empty.
        uuid.Text = friend.uuid ?? "";
        Ui.ShowText(playerName, friend.name ?? "");
    }

    public void CopyUUID()
    {
        var id = uuid.Text;
        // Without an id the clipboard keeps what it had.
        if (string.IsNullOrEmpty(id)) return;
        Platform.ClipboardText = id;
        Log.Info("UUID " + id + " copied to clipboard");
    }
}
