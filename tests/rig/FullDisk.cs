using System.Diagnostics;

namespace Glintrow.Tests.Rig;

/// <summary>
/// A small file system of its own (a tmpfs, which only root may mount) to keep a game's data folder in, filled up and
/// freed again as a phone's storage fills and frees. Disposing it unmounts it.
/// </summary>
public sealed class FullDisk : IDisposable
{
    FullDisk(string path) => Path = path;

    public string Path { get; }

    static string Filler(string folder) => System.IO.Path.Combine(folder, "filler");

    /// <summary>A mounted file system of <paramref name="megabytes"/>, or null where this machine lets the tests mount none.</summary>
    public static FullDisk? TryMount(int megabytes)
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return null;
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "glintrow-full-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m,mode=0700", "tmpfs", path)) return new FullDisk(path);
        Directory.Delete(path);
        return null;
    }

    /// <summary>Takes every free byte of the file system of <paramref name="folder"/> with one file.</summary>
    public static void Fill(string folder)
    {
        var chunk = new byte[64 * 1024];
        using var file = new FileStream(Filler(folder), FileMode.Append, FileAccess.Write, FileShare.None, 1);
        try
        {
            while (true) file.Write(chunk);
        }
        catch (IOException) { }
        // What the last chunk left over, byte by byte, so that not even a page is free.
        try
        {
            while (true) file.WriteByte(0);
        }
        catch (IOException) { }
    }

    /// <summary>Gives the space taken by <see cref="Fill"/> back.</summary>
    public static void Free(string folder) => File.Delete(Filler(folder));

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    static bool Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode == 0;
    }
}
