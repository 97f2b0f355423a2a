using System.Net.Sockets;
using System.Text;
using Engine.Scheduling;

namespace Engine.Device;

/// <summary>
/// One running game per data folder. The first start holds a lock file and listens on a local socket in the
/// folder; a later start sends it a message (what it was started with, if anything) and gives way.
/// </summary>
public sealed class SingleInstance : IDisposable
{
    readonly FileStream lockFile;
    readonly string socketPath;
    readonly CancellationTokenSource stop = new();
    readonly Task<Socket?> listening;

    /// <summary>How long a later start keeps trying to hand over its message while the running game opens its socket.</summary>
    static readonly TimeSpan HandOverPatience = TimeSpan.FromSeconds(3);

    SingleInstance(FileStream lockFile, string socketPath)
    {
        this.lockFile = lockFile;
        this.socketPath = socketPath;
        // The folder is ours once the lock is held; the socket that hears later starts opens on a worker, so the
        // window need not wait for it. A later start that comes first retries until it is open.
        listening = Task.Run(Listen);
    }

    /// <summary>Raised on the main thread with each message that a later start handed over.</summary>
    public event Action<string>? MessageReceived;

    /// <summary>
    /// Takes the folder, or hands <paramref name="message"/> to the game that holds it. Returns null when another game
    /// is running there.
    /// </summary>
    public static SingleInstance? Acquire(string folder, string? message) => Acquire(folder, message, out _);

    /// <summary>
    /// As <see cref="Acquire(string, string?)"/>; <paramref name="delivered"/> tells whether the running game took the
    /// message (false also when there was none to give, or when this start took the folder).
    /// </summary>
    public static SingleInstance? Acquire(string folder, string? message, out bool delivered)
    {
        var lockPath = Path.Combine(folder, "instance.lock");
        var socketPath = Path.Combine(folder, "instance.sock");
        FileStream lf;
        delivered = false;
        try { lf = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            delivered = Send(socketPath, message ?? "") && !string.IsNullOrWhiteSpace(message);
            return null;
        }
        return new SingleInstance(lf, socketPath);
    }

    Socket? Listen()
    {
        if (stop.IsCancellationRequested) return null;
        try
        {
            if (File.Exists(socketPath)) File.Delete(socketPath);
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Bind(new UnixDomainSocketEndPoint(socketPath));
                socket.Listen(4);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
            if (stop.IsCancellationRequested)
            {
                socket.Dispose();
                return null;
            }
            AcceptLoop(socket).Forget("hearing later starts");
            return socket;
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            // The folder stays ours; only what later starts hand over goes unheard.
            var why = e.Message;
            Scheduling.MainThread.Run(() => Log.Warning($"Later starts cannot hand their links and reminders to this game: {why}"));
            return null;
        }
    }

    /// <summary>Whether the running game's socket took the whole message.</summary>
    static bool Send(string socketPath, string message)
    {
        // The running game may still be opening its socket; an empty hand-over needs no answer.
        var deadline = DateTime.UtcNow + (message.Length > 0 ? HandOverPatience : TimeSpan.Zero);
        var bytes = Encoding.UTF8.GetBytes(message);
        while (true)
        {
            try
            {
                using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Connect(new UnixDomainSocketEndPoint(socketPath));
                var sent = 0;
                while (sent < bytes.Length) sent += s.Send(bytes, sent, bytes.Length - sent, SocketFlags.None);
                return true;
            }
            catch (SocketException)
            {
                if (DateTime.UtcNow >= deadline) return false;
                Thread.Sleep(25);
            }
        }
    }

    async Task AcceptLoop(Socket listener)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                using var client = await listener.AcceptAsync(stop.Token).ConfigureAwait(false);
                var buffer = new byte[8192];
                var total = 0;
                int n;
                while (total < buffer.Length && (n = await client.ReceiveAsync(buffer.AsMemory(total), stop.Token).ConfigureAwait(false)) > 0) total += n;
                var message = Encoding.UTF8.GetString(buffer, 0, total).Trim();
                if (message.Length > 0) Scheduling.MainThread.Run(() => MessageReceived?.Invoke(message));
            }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        // A socket still opening is let finish first, so that its file goes with the lock and never outlives it.
        try
        {
            if (listening.Wait(TimeSpan.FromSeconds(2))) listening.Result?.Dispose();
        }
        catch (AggregateException) { }
        lockFile.Dispose();
        try { File.Delete(socketPath); } catch (IOException) { }
    }
}
