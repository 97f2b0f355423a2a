using System.Net.Sockets;
using System.Text;

namespace Engine.Device;

/// <summary>
/// One running game per data folder. The first start holds a lock file and listens on a local socket in the
/// folder; a second start sends it its link (if any) and gives way.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    readonly FileStream? lockFile;
    readonly Socket? listener;
    readonly string socketPath;
    readonly CancellationTokenSource stop = new();

    SingleInstance(FileStream lockFile, Socket listener, string socketPath)
    {
        this.lockFile = lockFile;
        this.listener = listener;
        this.socketPath = socketPath;
    }

    /// <summary>Raised on the main thread with each link that a later start handed over.</summary>
    public event Action<string>? LinkReceived;

    /// <summary>
    /// Takes the folder, or hands <paramref name="link"/> to the game that holds it. Returns null when another game
    /// is running there (the link, if any, was delivered).
    /// </summary>
    public static SingleInstance? Acquire(string folder, string? link)
    {
        var lockPath = Path.Combine(folder, "instance.lock");
        var socketPath = Path.Combine(folder, "instance.sock");
        FileStream lf;
        try { lf = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException)
        {
            Send(socketPath, link ?? "");
            return null;
        }
        if (File.Exists(socketPath)) File.Delete(socketPath);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(socketPath));
        socket.Listen(4);
        var instance = new SingleInstance(lf, socket, socketPath);
        _ = instance.AcceptLoop();
        return instance;
    }

    static void Send(string socketPath, string link)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            s.Send(Encoding.UTF8.GetBytes(link));
        }
        catch (SocketException) { }
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var client = await listener!.AcceptAsync(stop.Token).ConfigureAwait(false);
                var buffer = new byte[8192];
                var total = 0;
                int n;
                while (total < buffer.Length && (n = await client.ReceiveAsync(buffer.AsMemory(total), stop.Token).ConfigureAwait(false)) > 0) total += n;
                var link = Encoding.UTF8.GetString(buffer, 0, total).Trim();
                if (link.Length > 0) Scheduling.MainThread.Run(() => LinkReceived?.Invoke(link));
            }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener?.Dispose();
        lockFile?.Dispose();
        try { File.Delete(socketPath); } catch (IOException) { }
    }
}
