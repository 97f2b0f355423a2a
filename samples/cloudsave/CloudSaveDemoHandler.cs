/*
 * Connects a small form to cloud saving. OnStart waits for the Kelp services, and once they are
 * ready LoadAll lists the records. Save and Load check the input and the services, then start
 * SaveAsync or LoadAsync, which report through the status text and rebuild the list whether the
 * call succeeded or failed. The rows come from CloudSavePlayerPrefs, not from the answer to the
 * cloud call.
 */
using Engine;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.CloudSave.Demo;

/// <summary>
/// Saves a typed key and value to the cloud, loads a record by key, and lists every record of the local copy. It
/// shows only keys and values, never tokens or player ids.
/// </summary>
public sealed class CloudSaveDemoHandler : Component
{
    public Func<Node, SaveRow>? saveRowTemplate;
    public Node? saveRowsContainer;
    public InputField? keyInput, valueInput;
    public Button? saveButton, loadButton;
    public Label? statusText;

    readonly List<SaveRow> saveRows = [];

    public IReadOnlyList<SaveRow> Rows => saveRows;

    public string StatusText => statusText.Exists() ? statusText!.Text : "";

    string Key => keyInput.Exists() ? keyInput!.Text : "";

    string Value => valueInput.Exists() ? valueInput!.Text : "";

    void SetStatus(string text)
    {
        // A missing label is passed over, so a task that finishes late can still report.
        if (statusText.Exists()) statusText!.Text = text;
    }

    protected override void OnStart()
    {
        // Set before waiting begins, so that a callback arriving at once has its text shown last.
        SetStatus("Initializing Kelp SDK...");
        KelpServices.WhenReady(OnKelpServicesReady, OnKelpServicesInitializationFailed);
        if (saveButton != null) saveButton.onClick += Save;
        if (loadButton != null) loadButton.onClick += Load;
    }

    protected override void OnDestroy()
    {
        // Takes the same two handlers that OnStart registered, so a component that is gone is not
        // called back.
        KelpServices.StopWaiting(OnKelpServicesReady, OnKelpServicesInitializationFailed);
        if (saveButton.Exists()) saveButton!.onClick -= Save;
        if (loadButton.Exists()) loadButton!.onClick -= Load;
    }

    public void OnKelpServicesReady()
    {
        if (IsDestroyed) return;
        if (!KelpServices.Ready)
        {
            Log.Warning("OnKelpServicesReady called but KelpServices.Ready is still false. Retrying...");
            // Checks again every 0.1 s until the services report ready; the test for a destroyed
            // component above ends the chain.
            Invoke(OnKelpServicesReady, 0.1f);
            return;
        }
        SetStatus("Kelp SDK ready. Initializing CloudSave...");
        Log.Info("CloudSave demo - KelpServices.Ready: " + KelpServices.Ready);
        LoadAll();
    }

    public void OnKelpServicesInitializationFailed(KelpException exception) => SetStatus("SDK initialization failed: " + exception.Message);

    public void Save()
    {
        if (Key.Length == 0 || Value.Length == 0)
        {
            SetStatus("Please enter both key and value");
            return;
        }
        if (!KelpServices.Ready)
        {
            SetStatus("Kelp SDK is not ready yet. Please wait...");
            return;
        }
        // The task is not awaited; SaveAsync catches a failure of the cloud call itself and shows
        // it as status.
        _ = SaveAsync();
    }

    /// <summary>
    /// Leaves the checks for empty input and readiness to Save, so a direct caller has to make them
    /// first.
    /// </summary>
    public async Task SaveAsync()
    {
        SetStatus("Saving data...");
        Log.Info($"CloudSave SaveAsync - KelpServices.Ready: {KelpServices.Ready}, CloudSave.Ready: {CloudSave.Ready}");
        try
        {
            await CloudSave.SaveAsync(Key, Value, false);
            SetStatus("Data saved successfully");
        }
        catch (Exception e)
        {
            Log.Error("CloudSave SaveAsync failed: " + e.Message);
            SetStatus("Save failed: " + e.Message);
        }
        // The component may have been destroyed during the await, and rows must not be built for
        // it then.
        if (!IsDestroyed) LoadAll();
    }

    public void Load()
    {
        if (Key.Length == 0)
        {
            SetStatus("Please enter a key to load");
            return;
        }
        if (!KelpServices.Ready)
        {
            SetStatus("Kelp SDK is not ready yet. Please wait...");
            return;
        }
        _ = LoadAsync();
    }

    public async Task LoadAsync()
    {
        SetStatus("Loading data...");
        Log.Info($"CloudSave LoadAsync - KelpServices.Ready: {KelpServices.Ready}, CloudSave.Ready: {CloudSave.Ready}");
        try
        {
            var record = await CloudSave.LoadAsync(Key);
            // The loaded value goes to the log only; the list shows what the local copy holds.
            Log.Info($"Loaded {record.key}: {record.value}");
            SetStatus("Data loaded successfully");
        }
        catch (Exception e)
        {
            Log.Error("CloudSave LoadAsync failed: " + e.Message);
            SetStatus("Load failed: " + e.Message);
        }
        if (!IsDestroyed) LoadAll();
    }

    public void LoadAll()
    {
        foreach (var row in saveRows)
            if (row.Exists()) row.Node.Destroy();
        saveRows.Clear();
        // Comes after the clearing, so without a template or container the list ends up empty.
        if (saveRowTemplate == null || saveRowsContainer == null) return;
        foreach (var record in CloudSavePlayerPrefs.Saves)
        {
            // The key is needed to look up the value below, so a record without one gets no row.
            if (string.IsNullOrEmpty(record.key)) continue;
            var row = saveRowTemplate(saveRowsContainer);
            // A record without a value shows an empty value.
            row.SetData(record.key, CloudSavePlayerPrefs.Load(record.key)?.ToString() ?? "");
            saveRows.Add(row);
        }
    }
}
