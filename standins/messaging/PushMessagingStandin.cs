using System.Security.Cryptography;
using Engine;
using Engine.Scheduling;
using Quillmoor.Messaging;

namespace Glintrow.Standins.Messaging;

/// <summary>
/// The push service on this machine. The installation registers once and keeps its token in "push-token.txt" in the
/// data folder, so that a restart hands the game the same one; the game hears it a moment after it listens, from the
/// service's own thread, as at every start. Nothing arrives from outside and nothing leaves the machine:
/// <see cref="Deliver"/> plays an incoming message, <see cref="RenewToken"/> a token the service replaced, and
/// <see cref="Failing"/> a registration that does not succeed.
/// </summary>
public sealed class PushMessagingStandin : IPushMessaging
{
    public const string FileName = "push-token.txt";

    // A token is text of this shape; anything else in the file is a damaged registration, made again.
    const string Prefix = "glintrow-test:";

    readonly string? path;
    readonly object gate = new();
    Action<string>? tokenReceived;
    Action<string>? messageReceived;
    string? token;

    public PushMessagingStandin(string? folder)
    {
        if (!string.IsNullOrEmpty(folder)) path = Path.Combine(folder, FileName);
    }

    /// <summary>Installs the stand-in over <paramref name="folder"/> (none: the token lives for the process only).</summary>
    public static PushMessagingStandin Install(string? folder)
    {
        var standin = new PushMessagingStandin(folder);
        FirebaseMessaging.Service = standin;
        return standin;
    }

    /// <summary>How long the service takes to answer a new listener.</summary>
    public TimeSpan AnswerDelay { get; set; } = TimeSpan.FromMilliseconds(300);

    /// <summary>The registration fails: no token is ever handed out.</summary>
    public bool Failing { get; set; }

    /// <summary>The installation's token; registers it first when there is none.</summary>
    public string Token
    {
        get
        {
            lock (gate)
            {
                if (token != null) return token;
                token = Read() ?? Store(NewToken());
                return token;
            }
        }
    }

    public event Action<string>? TokenReceived
    {
        add
        {
            if (value == null) return;
            lock (gate) tokenReceived += value;
            Background.After(AnswerDelay, "the push service's token", () =>
            {
                if (Failing)
                {
                    Log.Warning("The push service did not register this installation.");
                    return;
                }
                bool listening;
                lock (gate) listening = tokenReceived?.GetInvocationList().Contains(value) == true;
                if (listening) value(Token);
            });
        }
        remove
        {
            lock (gate) tokenReceived -= value;
        }
    }

    public event Action<string>? MessageReceived
    {
        add { lock (gate) messageReceived += value; }
        remove { lock (gate) messageReceived -= value; }
    }

    /// <summary>The service replaces the token, as it does now and then; every listener hears the new one.</summary>
    public string RenewToken()
    {
        string renewed;
        Action<string>? listeners;
        lock (gate)
        {
            renewed = token = Store(NewToken());
            listeners = tokenReceived;
        }
        Background.Run("the push service's renewed token", () => listeners?.Invoke(renewed));
        return renewed;
    }

    /// <summary>A push message from <paramref name="sender"/> arrives while the game runs.</summary>
    public void Deliver(string sender)
    {
        Action<string>? listeners;
        lock (gate) listeners = messageReceived;
        Background.Run("a push message", () => listeners?.Invoke(sender));
    }

    static string NewToken() =>
        Prefix + Convert.ToBase64String(RandomNumberGenerator.GetBytes(96)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    string? Read()
    {
        try
        {
            if (path == null || !File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            return text.StartsWith(Prefix, StringComparison.Ordinal) && text.Length > Prefix.Length ? text : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The push registration could not be read and is made again: " + e.Message);
            return null;
        }
    }

    string Store(string value)
    {
        if (path == null) return value;
        try
        {
            var temp = path + ".tmp";
            File.WriteAllText(temp, value);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The push registration could not be kept: " + e.Message);
        }
        return value;
    }
}
