/*
 * Drives the FirebaseMessaging component with a push service that the test raises by hand, then
 * checks which token lands in FirebaseMessagingPrefs and what reaches the log. The service is
 * static, so it is set before the node gets the component, and the finally block takes it away
 * together with the log handler.
 */
using Engine;
using Engine.Storage;
using Quillmoor.Messaging;

namespace Glintrow.Tests.Game.Player;

[Collection("Backend")]
public sealed class PushTokenTests
{
    sealed class Push : IPushMessaging
    {
        public bool IsInitializationComplete { get; set; }
        public event Action? OnInitialized;
        public event Action<string>? TokenReceived;
        public event Action<string>? MessageReceived;
        /// <summary>
        /// The flag is set before the event is raised, so a handler that reads it already sees
        /// true.
        /// </summary>
        public void Ready() { IsInitializationComplete = true; OnInitialized?.Invoke(); }
        public void Token(string t) => TokenReceived?.Invoke(t);
        public void Message(string from) => MessageReceived?.Invoke(from);
    }

    [Fact]
    public void The_latest_token_is_kept_once_the_service_is_ready_and_never_logged()
    {
        Engine.Scheduling.MainThread.Install();
        Prefs.DeleteAll();
        var lines = new List<string>();
        void Capture(LogLevel _, string line, Exception? __) => lines.Add(line);
        Log.Written += Capture;
        var push = new Push();
        FirebaseMessaging.Service = push;
        var node = new Node("Messaging");
        SceneManager.DontDestroyOnLoad(node);
        try
        {
            node.Add<FirebaseMessaging>();
            Loop.Tick(0.01);
            push.Token("ignored-before-ready");
            push.Ready();
            push.Token("token-one");
            push.Token("token-two");
            push.Message("sender-7");
            Loop.Tick(0.01);

            Assert.Equal("token-two", FirebaseMessagingPrefs.FCMToken);
            Assert.Contains(lines, l => l.Contains("sender-7", StringComparison.Ordinal));
            // Both accepted tokens share this prefix, so one search covers them; the sender line
            // found above shows that the capture was working.
            Assert.DoesNotContain(lines, l => l.Contains("token-", StringComparison.Ordinal));
        }
        finally
        {
            node.Destroy();
            FirebaseMessaging.Service = null;
            Log.Written -= Capture;
        }
    }
}
