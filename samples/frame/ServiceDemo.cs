using Engine;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;

namespace Glintrow.Samples.Frame;

/// <summary>
/// What the service demos share: a status line that shows the start of the backend client, its readiness or its
/// failure; buttons that each start one call and show its outcome; lists rebuilt from rows made by a template; and
/// every handler removed again when the demo goes away.
/// </summary>
public abstract class ServiceDemo : Component
{
    readonly List<(Button button, Action handler)> clicks = [];

    protected abstract Label? Status { get; }

    protected virtual string InitializingText => "Initializing...";

    protected abstract string ReadyText { get; }

    /// <summary>The status line now.</summary>
    public string StatusText => Status.Exists() ? Status!.Text : "";

    protected void SetStatus(string text)
    {
        if (Status.Exists()) Status!.Text = text;
    }

    /// <summary>Runs <paramref name="handler"/> on every press of <paramref name="button"/> while the demo lives.</summary>
    protected void Listen(Button? button, Action handler)
    {
        if (button == null) return;
        button.onClick += handler;
        clicks.Add((button, handler));
    }

    /// <summary>Wires the demo's buttons; called once when the demo starts.</summary>
    protected abstract void WireButtons();

    protected override void OnStart()
    {
        SetStatus(InitializingText);
        KelpServices.OnServicesReady += OnKelpServicesReady;
        KelpServices.OnInitializationFailed += OnKelpServicesInitializationFailed;
        WireButtons();
        if (KelpServices.Ready) OnKelpServicesReady();
        else KelpServices.InitializeAsync();
    }

    public virtual void OnKelpServicesReady() => SetStatus(ReadyText);

    public virtual void OnKelpServicesInitializationFailed(KelpException e) => SetStatus("SDK initialization failed: " + e.Message);

    /// <summary>Whether a call that ended may still touch the screen.</summary>
    protected bool Alive => !IsDestroyed;

    protected override void OnDestroy()
    {
        KelpServices.OnServicesReady -= OnKelpServicesReady;
        KelpServices.OnInitializationFailed -= OnKelpServicesInitializationFailed;
        foreach (var (button, handler) in clicks)
            if (button.Exists()) button.onClick -= handler;
        clicks.Clear();
    }

    /// <summary>Destroys the rows of the previous list and forgets them.</summary>
    protected static void Clear<T>(List<T> rows) where T : Component
    {
        foreach (var row in rows)
            if (row.Exists()) row.Node.Destroy();
        rows.Clear();
    }

    /// <summary>Makes one row per entry from the template under the container, in order, and keeps them.</summary>
    protected static void Fill<TRow, TEntry>(List<TRow> rows, Func<Node, TRow>? template, Node? container, IEnumerable<TEntry> entries, Action<TRow, TEntry> setData)
        where TRow : Component
    {
        if (template == null || container == null) return;
        foreach (var entry in entries)
        {
            var row = template(container);
            setData(row, entry);
            rows.Add(row);
        }
    }

    /// <summary>The first text label under a button, which shows its caption.</summary>
    protected static Label? CaptionLabel(Button? button) => button.Exists() ? button!.Node.GetInChildren<Label>() : null;
}
