using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Device;
using Engine.Storage;
using Glintrow;
using Glintrow.Server;
using Glintrow.Standins;
using Glintrow.Tools.Tour;

/// <summary>
/// Plays the screen tour once per language and saves a PNG of every screen it reaches. Each language runs in a
/// process of its own so that it starts as a fresh game; both talk to one local server, so that the leaderboards,
/// the profile and the shop show what a player would see.
/// </summary>
static class Screenshots
{
    static readonly string[] Languages = ["English", "Persian"];

    /// <summary>The builds sold through another store than the main one: each buys gems once through its own.</summary>
    public static readonly string[] OtherStores = ["Myket", "CafeBazaar", "LandingPage"];

    public static int Run(DirectoryInfo folder, int width, int height)
    {
        folder.Create();
        var work = Path.Combine(Path.GetTempPath(), "glintrow-shots-" + Guid.NewGuid().ToString("N"));
        var server = KelpServer.StartAsync(Path.Combine(work, "server"), 0, new KelpServerOptions { Embedded = true }).GetAwaiter().GetResult();
        try
        {
            foreach (var language in Languages)
            {
                // The player's first start, then a second one from a tapped reminder, on the same data.
                var data = Path.Combine(work, language);
                var code = Child(folder, language, width, height, server, MainStore, data, "first");
                if (code != 0) return code;
                var config = Path.Combine(work, "server", "remote-config.json");
                var plain = File.ReadAllText(config);
                File.WriteAllText(config, WithNewVersion(plain, language));
                code = Child(folder, language, width, height, server, MainStore, data, "again");
                File.WriteAllText(config, plain);
                if (code != 0) return code;
                foreach (var store in OtherStores)
                {
                    code = Child(folder, language, width, height, server, store, Path.Combine(work, language + "-" + store), "first");
                    if (code != 0) return code;
                }
            }
        }
        finally
        {
            server.StopAsync().GetAwaiter().GetResult();
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"Saved to {folder.FullName}");
        return 0;
    }

    const string MainStore = "GooglePlay";

    static int Child(DirectoryInfo folder, string language, int width, int height, KelpServer server, string store, string data, string start)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        foreach (var a in new[] { "screenshots-language", folder.FullName, language, Text(width), Text(height), server.Address.ToString(), store, data, start })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>
    /// The service's configuration announcing a newer version of the game, as a release does; its message is one text,
    /// written for the players who read it.
    /// </summary>
    static string WithNewVersion(string config, string language)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(config)!;
        root["remote_configs"]!["new_version"] = new System.Text.Json.Nodes.JsonObject
        {
            ["canNotify"] = true,
            ["version"] = "9.0",
            ["message"] = language == "Persian" ? "نسخهٔ تازهٔ گلینترو آمد، با صفحه‌های تازه برای بالا رفتن." : "A new Glintrow is here, with new boards to climb.",
            ["url"] = "https://glintrow.quillmoor.com/",
        };
        return root.ToJsonString();
    }

    /// <summary>The first reminder in the schedule that brings a prize, counted from 1.</summary>
    static int? PrizeReminder(string data)
    {
        var path = Path.Combine(data, Glintrow.Standins.Notifications.NotificationsStandin.FileName);
        if (!File.Exists(path)) return null;
        var entries = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsArray();
        for (var i = 0; i < entries.Count; i++)
            if (entries[i]?["Data"] is { } d && d.ToString().Contains("prizeAmount", StringComparison.Ordinal)) return i + 1;
        return null;
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>One language's tour, on the game put together as the desktop puts it, without its window.</summary>
    /// <summary>
    /// One start of one language's game in <paramref name="data"/>: the first start plays the whole tour (or, for another
    /// store's build, buys through it); a start <c>again</c> opens from the first reminder that brings a prize.
    /// </summary>
    public static int RunLanguage(string folder, string language, int width, int height, string backend, string store, string data, string start)
    {
        var prefix = language == "English" ? "en" : "fa";
        var again = start == "again";
        DataFolder.Use(data);
        LocalHost.InstallGameStandins(data, again ? PrizeReminder(data) : null);
        Prefs.Open(data);
        var local = LocalHost.Start(data, backend, withApple: false, "the tour goes on offline", port: 0);
        var host = new HeadlessHost(width, height);
        try
        {
            GameApp.Boot(new GameOptions { DataFolder = data, Seed = 3, Width = width, Height = height, Backend = backend, UseBackend = true, Store = store });
            host.Step();
            var tour = new ScreenTour(host, language, name =>
            {
                host.SavePng(Path.Combine(folder, $"{prefix}-{name}.png"));
                Console.WriteLine(name);
            });
            if (again) tour.SecondStart();
            else if (store == MainStore) tour.Play();
            else tour.StoreLeg(store);
        }
        catch (TourException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            host.Dispose();
            local.Dispose();
            Prefs.Close();
        }
        return Log.ExceptionCount == 0 ? 0 : 1;
    }
}
