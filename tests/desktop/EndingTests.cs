using System.Diagnostics;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Desktop;

/// <summary>
/// The desktop game and the samples, run as built, end promptly and cleanly when the system asks them to stop, whether
/// the signal comes while they start or while they play. They draw on SDL's offscreen window, so no display is needed.
/// </summary>
public class EndingTests
{
    public static TheoryData<string, double> Moments => new()
    {
        { "Glintrow", 0.3 },
        { "Glintrow", 5 },
        { "Glintrow.Samples", 0.3 },
        { "Glintrow.Samples", 5 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public async Task A_program_asked_to_stop_ends_within_seconds_with_its_data_saved(string program, double after)
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        using var process = BuiltProgram.Start(program, "--data", data, "--size", "540x960", "--seed", "7");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            await Task.Delay(TimeSpan.FromSeconds(after));
            using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(10)), $"{program} did not end within 10 s of being asked to stop.");
            var said = await output + await errors;
            Assert.True(process.ExitCode == 0, $"{program} ended with code {process.ExitCode}: {said}");
            Assert.DoesNotContain("Exception", said);
            if (after > 1) Assert.True(File.Exists(Path.Combine(data, "prefs.db")), $"{program} kept nothing in its data folder.");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
