/*
 * Starts the built samples program once per store name and judges it from outside, by its exit
 * code and its output. A store that is taken must keep the window running until a termination
 * signal ends it with code 0. A refused one must end the program by itself with code 2 and only
 * the refusal on the error stream.
 */
using System.Diagnostics;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Samples;

/// <summary>The samples' window, run as built, takes the stores the game takes and refuses the rest in one line.</summary>
public class SamplesOptionsTests
{
    /// <summary>
    /// A null refusal marks a store that must be taken.
    /// </summary>
    [Theory]
    [InlineData("web", null)]
    [InlineData("CafeBazaar", null)]
    [InlineData("nosuch", "--store: 'nosuch' is not a store (GooglePlay, AppStore, Myket, CafeBazaar or web).")]
    [InlineData("Unknown", "--store: 'Unknown' is not a store (GooglePlay, AppStore, Myket, CafeBazaar or web).")]
    public async Task The_samples_take_a_store_the_game_takes_and_refuse_any_other_in_one_line(string store, string? refusal)
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        using var process = BuiltProgram.Start("Glintrow.Samples", "--data", data, "--size", "540x960", "--store", store);
        // Both streams are read from the start, because a child that fills an unread pipe blocks
        // and would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            if (refusal == null)
            {
                // Taken: the window runs until it is asked to stop.
                if (process.WaitForExit(TimeSpan.FromSeconds(2))) Assert.Fail($"The samples ended at once with {store}: {await errors}");
                // Process.Kill would end the program by force, with no chance to close down and
                // return 0, so the signal is sent through the kill command.
                using (var term = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
                Assert.True(process.WaitForExit(TimeSpan.FromSeconds(10)), "The samples did not end when asked to.");
                Assert.Equal(0, process.ExitCode);
                Assert.DoesNotContain("--store", await errors);
            }
            else
            {
                Assert.True(process.WaitForExit(TimeSpan.FromSeconds(10)), "The samples did not refuse the store.");
                Assert.Equal(2, process.ExitCode);
                Assert.Equal(refusal, (await errors).Trim());
                Assert.Equal("", await output);
            }
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            // A missing folder also raises an IOException, so a run that never created its data
            // folder passes here.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
