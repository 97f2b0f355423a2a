using Engine;
using Engine.Scheduling;
using Quillmoor.Analytics;

namespace Glintrow.Samples.Frame;

/// <summary>Appends every log line of the app to a text box while it lives.</summary>
public sealed class LogBox : Component
{
    public Label? box;

    protected override void OnCreate() => LogConsole.Written += OnWritten;

    protected override void OnDestroy() => LogConsole.Written -= OnWritten;

    void OnWritten(LogLevel level, string message) => AppendLine(this, box, message);

    /// <summary>Appends a line to the box of a live component; lines written on workers are shown on the main thread.</summary>
    public static void AppendLine(Component owner, Label? box, string message)
    {
        if (!MainThread.IsMainThread)
        {
            MainThread.Run(() => AppendLine(owner, box, message));
            return;
        }
        if (!owner.IsDestroyed && box.Exists()) box!.Text += message + "\n";
    }
}
