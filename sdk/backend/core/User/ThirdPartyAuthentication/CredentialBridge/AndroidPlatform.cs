using Engine;
using Engine.Scheduling;

namespace CredentialBridge;

/// <summary>An object of an Android class, made through the platform bridge.</summary>
public interface IAndroidObject
{
    void Call(string method, params string[] arguments);
}

/// <summary>A scene object's component that accepts text messages sent to it by name from the Android side.</summary>
public interface IAndroidMessageReceiver
{
    /// <summary>Handles <paramref name="method"/>; false when this receiver has no such method.</summary>
    bool Receive(string method, string message);
}

/// <summary>
/// The Android platform bridge: making objects of Android classes, and delivering the messages the Android side
/// addresses to a named scene object, on the main thread. Without Android no class can be made unless one is
/// registered.
/// </summary>
public static class AndroidPlatform
{
    static readonly Dictionary<string, Func<IAndroidObject>> classes = new(StringComparer.Ordinal);

    public static void RegisterClass(string className, Func<IAndroidObject> make) => classes[className] = make;

    public static void UnregisterClass(string className) => classes.Remove(className);

    public static IAndroidObject MakeObject(string className) =>
        classes.TryGetValue(className, out var make) ? make() : throw new InvalidOperationException("No Android class " + className + " on this device");

    /// <summary>Delivers a message to the component of the scene object <paramref name="objectName"/> that handles it.</summary>
    public static void SendMessage(string objectName, string method, string message) => MainThread.Run(() =>
    {
        foreach (var node in SceneManager.Persistent.Root.Children.Where(n => n.Name == objectName).ToArray())
            foreach (var receiver in node.Components.OfType<IAndroidMessageReceiver>())
                if (receiver.Receive(method, message)) return;
    });
}
