using Engine;
using Engine.Scheduling;

namespace Glintrow.Samples.Frame;

/// <summary>Appends every log line of the app to a text box while it lives; lines written on workers are shown on the main thread.</summary>
public sealed class LogBox : Component
{
    public Label? box;

    protected override void OnCreate() => Log.Written += OnWritten;

    protected override void OnDestroy() => Log.Written -= OnWritten;

    void OnWritten(LogLevel level, string message, Exception? exception)
    {
        if (MainThread.IsMainThread) Append(message);
        else MainThread.Run(() => Append(message));
    }

    void Append(string message)
    {
        if (!IsDestroyed && box.Exists()) box!.Text += message + "\n";
    }
}
