using System.Diagnostics;

namespace Glintrow.Tests.Rig;

/// <summary>The game's programs as built beside the tests, run on SDL's offscreen window so that no display is needed.</summary>
public static class BuiltProgram
{
    /// <summary>Starts <paramref name="program"/> ("Glintrow", "Glintrow.Samples") with its output and errors read by the caller.</summary>
    public static Process Start(string program, params string[] arguments) => Start(program, arguments, prepare: null);

    /// <summary>As <see cref="Start(string, string[])"/>, started from <paramref name="folder"/>.</summary>
    public static Process StartIn(string folder, string program, params string[] arguments) =>
        Start(program, arguments, start => start.WorkingDirectory = folder);

    /// <summary>As <see cref="Start(string, string[])"/>, with <paramref name="prepare"/> setting its environment or folder.</summary>
    public static Process Start(string program, string[] arguments, Action<ProcessStartInfo>? prepare)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, program))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["SDL_VIDEO_DRIVER"] = "offscreen";
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        prepare?.Invoke(start);
        return Process.Start(start)!;
    }
}
