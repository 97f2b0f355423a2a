using System.Diagnostics;

namespace Glintrow.Tests.Rig;

/// <summary>The game's programs as built beside the tests, run on SDL's offscreen window so that no display is needed.</summary>
public static class BuiltProgram
{
    /// <summary>Starts <paramref name="program"/> ("Glintrow", "Glintrow.Samples") with its output and errors read by the caller.</summary>
    public static Process Start(string program, params string[] arguments) => StartIn(null, program, arguments);

    /// <summary>As <see cref="Start"/>, started from <paramref name="folder"/> (the tests' own when null).</summary>
    public static Process StartIn(string? folder, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, program))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder ?? "",
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        return Process.Start(start)!;
    }
}
