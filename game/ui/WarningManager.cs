using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

/// <summary>
/// The game's one warning toast: it slides in from the top, stays a moment that grows with the message and fades
/// out, its words first: a panel that turns see-through never shows what lies under it through its words. A warning is a term or a plain text; plain English is translated into the current language when the
/// translation arrives. There is one toast object and no queue: a new warning replaces the one on screen and starts
/// the slide again. The manager lives for the whole run; the toast itself lives in the scene's toast host.
/// </summary>
public partial class WarningManager : Component
{
    static WarningManager? _instance;

    Node? messagesParent;
    WarningMessage? _currentWarningMessage;
    Sequence? _sequence;
    string? _currentTitleToTranslate;
    string? _currentMessageToTranslate;

    public static WarningManager? Instance => _instance.Alive();

    public static WarningManager? instance => Instance;

    /// <summary>The manager of this run, made on first need and kept across scene loads.</summary>
    public static WarningManager EnsureExists()
    {
        if (Instance is { } live) return live;
        var n = new Node("WarningManager");
        SceneManager.DontDestroyOnLoad(n);
        return n.Add<WarningManager>();
    }

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            Node.Destroy();
            return;
        }

        _instance = this;
        SceneManager.DontDestroyOnLoad(Node);
        PlayerInfoLinks.ShowWarningTerm ??= term => Instance?.ShowWarning(term);
        Engine.Storage.Prefs.WritingFails += SaveFailed;
    }

    protected override void OnDestroy()
    {
        if (_instance != this) return;
        _instance = null;
        Engine.Storage.Prefs.WritingFails -= SaveFailed;
    }

    // The player hears once when the game can no longer save (a full disk); it plays on with what it has in memory.
    void SaveFailed(bool fails)
    {
        if (!fails) return;
        if (Engine.Scheduling.MainThread.IsMainThread) ShowWarning("Msg/SaveFailed", "Title/SaveFailed");
        else Engine.Scheduling.MainThread.Run(() => Instance?.ShowWarning("Msg/SaveFailed", "Title/SaveFailed"));
    }

    /// <summary>
    /// Shows a warning. <paramref name="message"/> and <paramref name="title"/> are each a term or plain text; an
    /// empty one hides its line. With <paramref name="useExactMessage"/> plain text is shown as given, never translated.
    /// </summary>
    public void ShowWarning(string message, string title = "", bool useExactMessage = false)
    {
        InstantiateWarningOnNeed();
        var toast = _currentWarningMessage!;

        // Any newer warning wins over a translation still on its way for an older one.
        _currentTitleToTranslate = null;
        _currentMessageToTranslate = null;

        toast.TitleLine.SetActive(title.Length > 0);
        if (title.Length > 0) SetLine(toast.titleLocalize, title, useExactMessage, isTitle: true);
        toast.MessageLine.SetActive(message.Length > 0);
        if (message.Length > 0) SetLine(toast.messageLocalize, message, useExactMessage, isTitle: false);
        AnimateWarning(message);
    }

    void SetLine(TermLabel line, string text, bool exact, bool isTitle)
    {
        if (GameText.HasTerm(text))
        {
            line.Enabled = true;
            line.Term = text;
            return;
        }

        // Plain text: no term, so that a change of language leaves it alone.
        var label = line.Label;
        line.Term = null;
        line.Enabled = false;
        label.IsRightToLeft = false;
        label.Text = text;
        var code = GameText.Localization.CurrentLanguageCode;
        if (code == "en" || exact)
        {
            // A text in the player's language already: only its numbers still need the language's digits.
            PersianLetterReplacer.HandleR2LText(GameText.Figures(text), label);
            return;
        }

        if (isTitle) _currentTitleToTranslate = text;
        else _currentMessageToTranslate = text;
        GameText.Localization.MachineTranslate(text, "en", code, (result, _) =>
        {
            if (isTitle) OnTitleTranslationReady(text, result);
            else OnMessageTranslationReady(text, result);
        });
    }

    void OnTitleTranslationReady(string requested, string? result)
    {
        if (_currentTitleToTranslate != requested || _currentWarningMessage == null) return;
        ApplyTranslation(_currentWarningMessage.titleText, result);
    }

    void OnMessageTranslationReady(string requested, string? result)
    {
        if (_currentMessageToTranslate != requested || _currentWarningMessage == null) return;
        ApplyTranslation(_currentWarningMessage.messageText, result);
    }

    static void ApplyTranslation(Label label, string? result)
    {
        if (result == null || label.Node.IsDestroyed) return;
        GameText.Localization.Present(GameText.Figures(PersianLetterReplacer.ReplaceArabicLetters(result)), label);
    }

    void InstantiateWarningOnNeed()
    {
        if (messagesParent == null || messagesParent.IsDestroyed || !messagesParent.ActiveInHierarchy) messagesParent = FindProperParent();
        if (_currentWarningMessage.Exists() && !_currentWarningMessage!.Node.IsDestroyed)
        {
            if (_currentWarningMessage.Node.Parent != messagesParent) _currentWarningMessage.Node.SetParent(messagesParent, keepWorldPosition: false);
            return;
        }

        _currentWarningMessage = WarningMessage.Create(messagesParent);
    }

    /// <summary>The scene's toast host, or its root when it has none.</summary>
    static Node FindProperParent()
    {
        var root = SceneManager.ActiveScene?.Root ?? SceneManager.Persistent.Root;
        return root.GetInChildren<SafeAreaPanel>()?.Node ?? root;
    }

    void AnimateWarning(string message)
    {
        var toast = _currentWarningMessage!;
        _sequence?.Kill();
        var rect = toast.warningRect;
        rect.Get<FitToChild>()?.Refit();
        var h = rect.RectSize.Y;
        rect.Position = new Vector2(0, h + 200);
        toast.canvasGroup.Alpha = 1;
        toast.TitleLine.Alpha = 1;
        toast.MessageLine.Alpha = 1;
        var shown = message.Length == 0 || !toast.MessageLine.ActiveSelf ? "" : toast.messageText.Text;
        var stay = StayTime(shown.Length);
        _sequence = Tween.Sequence().SetTarget(this).SetUpdate(true);
        _sequence.Append(Tween.To(() => rect.Position, p => rect.Position = p, new Vector2(0, -64), 0.4f));
        _sequence.AppendInterval(stay);
        // One second in all: the words leave over the still opaque panel, then the empty panel fades.
        _sequence.Append(Tween.To(() => toast.TitleLine.Alpha, a => toast.TitleLine.Alpha = toast.MessageLine.Alpha = a, 0, WordsFade));
        _sequence.Append(Tween.To(() => toast.canvasGroup.Alpha, a => toast.canvasGroup.Alpha = a, 0, 1f - WordsFade));
    }

    const float WordsFade = 0.4f;

    /// <summary>One second, and a twenty-fifth of a second more per character, up to five.</summary>
    public static float StayTime(int characters) => Math.Clamp(1 + 0.04f * characters, 1, 5);
}

/// <summary>The toast object: its rectangle, its two lines and their terms, and its transparency.</summary>
public sealed class WarningMessage : Component
{
    public Node warningRect = null!;
    public Label messageText = null!;
    public TermLabel messageLocalize = null!;
    public Label titleText = null!;
    public TermLabel titleLocalize = null!;
    public Node canvasGroup = null!;

    public Node TitleLine => titleText.Node;
    public Node MessageLine => messageText.Node;

    public static WarningMessage Create(Node parent)
    {
        var toast = Ui.Toast(out var title, out var message);
        parent.AddChild(toast);
        toast.Anchor(new Vector2(0.5f, 1));
        var w = toast.Add<WarningMessage>();
        w.warningRect = toast;
        w.canvasGroup = toast;
        w.titleText = title;
        w.titleLocalize = title.Node.Get<TermLabel>()!;
        w.messageText = message;
        w.messageLocalize = message.Node.Get<TermLabel>()!;
        toast.Alpha = 0;
        return w;
    }
}

/// <summary>
/// The top layer of a scene that keeps interface content inside the screen's safe area; the warning toast lives in
/// the first one of the scene, above every pop-up. It takes no pointer input.
/// </summary>
public sealed class SafeAreaPanel : Component
{
    public static SafeAreaPanel Create(Node parent)
    {
        var n = new Node("SafeArea", parent).Fill(Glintrow.UI.Metrics.Space3);
        n.SortingOrder = UI.Scripts.ScreenLayers.Toast;
        n.BlocksRaycasts = false;
        return n.Add<SafeAreaPanel>();
    }
}
