using System.Diagnostics;
using Engine;
using Engine.Device;
using Engine.Storage;
using Glintrow;
using Glintrow.UI;
using UI.Scripts;

/// <summary>
/// Plays to every scene and opens every screen of it, saving each as a PNG, once per language. Each language runs
/// in a process of its own so that it starts as a fresh game.
/// </summary>
static class Screenshots
{
    static readonly string[] Languages = ["English", "Persian"];

    public static int Run(DirectoryInfo folder, int width, int height)
    {
        folder.Create();
        foreach (var language in Languages)
        {
            var self = Environment.ProcessPath!;
            var start = new ProcessStartInfo(self) { UseShellExecute = false };
            foreach (var a in new[] { "screenshots-language", folder.FullName, language, width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            child.WaitForExit();
            if (child.ExitCode != 0) return child.ExitCode;
        }
        Console.WriteLine($"Saved to {folder.FullName}");
        return 0;
    }

    public static int RunLanguage(string folder, string language, int width, int height)
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-shots-" + Guid.NewGuid().ToString("N"));
        DataFolder.Use(data);
        Prefs.Open(data);
        Prefs.SetString("Language", language);
        Prefs.SetInt(UI.Scripts.SelectLanguageView.LanguageSelectedKey, 1);
        var prefix = language == "English" ? "en" : "fa";
        using var host = new HeadlessHost(width, height);
        foreach (var scene in new[] { "Menu", "Game" })
        {
            GameApp.Boot(new GameOptions { DataFolder = data, Scene = scene, Seed = 3, Width = width, Height = height });
            host.Run(2.5);
            Save(host, folder, $"{prefix}-{scene.ToLowerInvariant()}");
            foreach (var view in SceneManager.ActiveScene!.Root.GetAllInChildren<ViewBase>(includeInactive: true))
            {
                view.Show();
                host.Run(1);
                Save(host, folder, $"{prefix}-{scene.ToLowerInvariant()}-{view.GetType().Name}");
                view.Hide();
                host.Run(0.6);
            }
        }
        Prefs.Close();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return Log.ExceptionCount == 0 ? 0 : 1;
    }

    static void Save(HeadlessHost host, string folder, string name)
    {
        host.SavePng(Path.Combine(folder, name + ".png"));
        Console.WriteLine(name);
    }
}
