using System.Numerics;
using Engine;
using Engine.Device;
using Engine.Scheduling;
using Glintrow.Social.Share;
using Glintrow.UI;
using SkiaSharp;

namespace Glintrow.Standins.Share;

/// <summary>
/// The share sheet of a machine without one: a sheet drawn in the window, marked as a test, showing the text and
/// the screenshot. Copying the text to the clipboard counts as shared, closing as not shared. Nothing leaves the
/// machine. It can be set to fail, as a sheet that cannot open.
/// </summary>
public sealed class ShareSheetStandin : IShareSheet
{
    public const string SheetName = "ShareSheet (test)";

    public bool Failing { get; set; }

    public ShareRequest? LastRequest { get; private set; }

    public static ShareSheetStandin Install()
    {
        var standin = new ShareSheetStandin();
        ShareController.Sheet = standin;
        return standin;
    }

    public void Open(ShareRequest request, Action<ShareResult, string?> onResult)
    {
        if (Failing) throw new InvalidOperationException("The share sheet stand-in is set to fail");
        LastRequest = request;
        MainThread.Run(() => Show(request, onResult));
    }

    static void Show(ShareRequest request, Action<ShareResult, string?> onResult)
    {
        var root = Ui.TopSheet(SheetName);

        var copy = Ui.Button(Icons.Check, "Button/Copy", ButtonStyle.Primary);
        var close = Ui.Button(Icons.Close, "Button/Close");
        // The sheet is as tall as what it shows: a picture only when the share attaches one, the text in its lines.
        var parts = new List<Node>
        {
            Ui.Text("Share/TestSheet", Metrics.TextSmall, new Vector2(880, Metrics.TextSmall * 1.35f), Palette.Gold),
            InPlayersLanguage(request.Subject, Metrics.TextHeading, Palette.Text, 880, 1),
        };
        if (Screenshot(request.FilePath) is { } picture) parts.Add(picture);
        parts.Add(InPlayersLanguage(request.Text, Metrics.TextSmall, Palette.TextSoft, 880, 8));
        parts.Add(Ui.Row(close.Node, copy.Node));
        var panel = Ui.Card(960, Palette.Panel, [.. parts]);
        panel.Name = "Sheet";
        // A long text in a short window: the sheet shrinks to stay on screen, its buttons in reach.
        panel.Get<FitToChild>()!.EdgeClearance = Metrics.Space4;
        root.AddChild(panel);
        panel.Get<FitToChild>()!.Refit();

        var answered = false;
        void Answer(ShareResult result)
        {
            if (answered) return;
            answered = true;
            root.Destroy();
            onResult(result, result == ShareResult.Shared ? "Clipboard" : null);
        }

        copy.onClick += () =>
        {
            Platform.ClipboardText = request.Text;
            Answer(ShareResult.Shared);
        };
        close.onClick += () => Answer(ShareResult.NotShared);
    }

    // The subject and the message are in the player's language: shaped and laid out as it wants.
    static Node InPlayersLanguage(string text, float size, SKColor color, float width, int lines)
    {
        var n = Plain("", size, color, width, lines);
        Ui.ShowText(n.Get<Label>()!, text);
        return n;
    }

    static Node Plain(string text, float size, SKColor color, float width, int lines)
    {
        var n = new Node("Text") { Size = new Vector2(width, size * 1.35f * lines) };
        var label = n.Add<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Wrap = lines > 1;
        label.Text = text;
        // A wrapped text takes the height of the lines it has.
        if (label.Wrap) n.Add<FitLines>();
        return n;
    }

    static Node? Screenshot(string? path)
    {
        if (path == null || !File.Exists(path)) return null;
        var n = new Node("Screenshot") { Size = new Vector2(380, 640) };
        var image = n.Add<Image>();
        image.Bitmap = SKImage.FromEncodedData(File.ReadAllBytes(path));
        image.PreserveAspect = true;
        image.CornerRadius = 24;
        return n;
    }
}
