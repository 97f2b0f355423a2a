using Glintrow.Tests.Rig;
using Xunit.Abstractions;

namespace Glintrow.Tests.Desktop;

/// <summary>The desktop game, run as built, started on a data folder whose disk is full.</summary>
public class FullDiskStartTest(ITestOutputHelper output)
{
    [Fact]
    public async Task A_start_on_a_full_disk_is_refused_in_one_line_and_the_save_is_kept_for_the_next()
    {
        using var disk = FullDisk.TryMount(16);
        if (disk == null)
        {
            output.WriteLine("No file system could be mounted here: nothing was tried on a full disk.");
            return;
        }
        const string Saved = "{\"CurrentLevel\": 6, \"TopLevel\": 6, \"Currency\": 352, \"IsTutorialPassed\": true}";
        StoredPrefs.Write(disk.Path, "User0", Saved);
        StoredPrefs.Write(disk.Path, "isLanguageSelected", "1");
        FullDisk.Fill(disk.Path);

        // Twice: every start on the full disk keeps the save as it is.
        for (var start = 0; start < 2; start++)
        {
            using var process = BuiltProgram.Start("Glintrow", "--data", disk.Path, "--size", "540x960");
            var said = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            try
            {
                Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "The game did not end on a full disk.");
                // The window says how it draws before the save is opened; the refusal is the one line besides.
                var lines = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("[Info]", StringComparison.Ordinal)).ToArray();
                Assert.True(process.ExitCode == 2, $"Ended with code {process.ExitCode}: {await said}{string.Join('\n', lines)}");
                Assert.StartsWith($"--data: the saved game '{Path.Combine(disk.Path, "prefs.db")}' cannot be opened now (", Assert.Single(lines), StringComparison.Ordinal);
            }
            finally
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
            }
        }

        Assert.Empty(Directory.GetFiles(disk.Path, "*damaged*"));
        FullDisk.Free(disk.Path);
        Assert.Equal(Saved, StoredPrefs.Read(disk.Path, "User0"));
    }
}
