/*
 * Brings the backend client up and keeps it up. Each public way to start runs through
 * InitializeOnMainThreadAsync into Initialize, which waits out a cooldown, joins a running
 * authentication or begins one through Authenticate. A finished authentication leads to
 * OnInitializationSuccess and a failure to HandleInitializationFailure; both empty the queue of
 * waiting callers, announce the outcome and see that a later Check is scheduled, and Check in turn
 * starts the client again or renews the token. The state is largely static and shared by all
 * callers, while the scene object supplies the routines; StartInstance resets that state when an
 * object is adopted.
 */
using Engine;
using Engine.Scheduling;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;

namespace Quillmoor.Kelp.Core;

/// <summary>
/// The backend client's service object: it starts the client (tokens and player record), decides whether the
/// client is usable (<see cref="Ready"/>), announces readiness once per run and player and reports failures.
/// After a failure it cools down for a time that grows with the number of failures, keeps callers that arrive
/// meanwhile in a bounded queue and retries by itself; once started it checks the access token every 20 seconds
/// and renews it in the background. It creates its own object, kept across scene loads.
/// <para>States: not started, starting, ready (announced; the periodic check runs), cooling down (callers queue),
/// starting again. A player change returns from ready to starting without a new authentication.</para>
/// </summary>
public sealed class KelpServices : Component
{
    public enum InitRequestType { Normal = 0, ForceRefresh = 1, UserChanged = 2 }

    sealed class QueuedInitRequest
    {
        /// <summary>
        /// Continuations are queued rather than run inside TrySetResult or TrySetException, so a
        /// resumed waiter cannot run in the middle of the loop that is completing the others.
        /// </summary>
        public readonly TaskCompletionSource<bool> TaskSource = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly InitRequestType RequestType = InitRequestType.Normal;
        public readonly DateTime QueuedTime = Clock.UtcNow;
        /// <summary>
        /// The first eight hex digits of a new GUID, used to tell requests apart in log lines and
        /// in the expiry error.
        /// </summary>
        public readonly string RequestId = Guid.NewGuid().ToString("N")[..8];
    }

    const int MaxQueuedRequests = 200;
    /// <summary>
    /// Cooldowns indexed by _retryAttempts through GetCurrentRetryInterval: a count of 1 waits 1 s,
    /// 3 waits 4 s, 6 and above wait 20 s.
    /// </summary>
    static readonly TimeSpan[] _retryIntervals = [TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(7), TimeSpan.FromSeconds(12), TimeSpan.FromSeconds(20)];
    static readonly TimeSpan PeriodicCheck = TimeSpan.FromSeconds(20);
    static readonly TimeSpan _authGracePeriod = TimeSpan.FromSeconds(15);
    /// <summary>
    /// Added to _authGracePeriod while there is no network, so an expired access token is tolerated
    /// for 5 min 15 s after it was last seen valid instead of 15 s.
    /// </summary>
    static readonly TimeSpan OfflineGrace = TimeSpan.FromMinutes(5);

    static KelpServices? _instance;
    static bool _readyBroadcasted;
    /// <summary>
    /// The latest authentication, which later starts join while it runs. Null means that the next
    /// start has to begin one.
    /// </summary>
    static Task? _initTask;
    static readonly object _initLock = new();
    static readonly List<QueuedInitRequest> _queuedInitRequests = [];
    static readonly object _queueLock = new();
    static bool _initSucceeded;
    /// <summary>
    /// Keeps at most one check pending: set when one is scheduled, cleared just before it runs or
    /// when the scene object is destroyed.
    /// </summary>
    static bool _retryScheduled;
    static SynchronizationContext? _mainContext;
    /// <summary>
    /// Chooses the cooldown and is no plain tally: HandleInitializationFailure can lower it when
    /// the kind of error changes.
    /// </summary>
    static int _retryAttempts;
    /// <summary>
    /// MinValue means there is no failure to cool down from; success, a player change and a newly
    /// started object put it back to that.
    /// </summary>
    static DateTime _lastFailureTime = DateTime.MinValue;
    /// <summary>
    /// Compared by reference to count one failure once, and by type and message to recognise a new
    /// kind of failure.
    /// </summary>
    static Exception? _lastInitFailureException;
    /// <summary>
    /// When a check last saw a valid access token; the grace window is measured from here.
    /// </summary>
    static DateTime _lastAuthValidTime = DateTime.MinValue;

    bool _sessionAuthSuccess;
    bool _instanceReady;

    public static event Action? OnServicesReady;
    public static event Action<KelpException>? OnInitializationFailed;

    /// <summary>True while the client may send: started, a player stored, authenticated this run and the token usable.</summary>
    public static bool Ready
    {
        get
        {
            // Before the client has started nothing is ready, and the stored player and tokens need not be read.
            if (!_instance.Exists()) return false;
            var basic = BasicReady;
            // Both values are computed before they are combined, so reading Ready also refreshes
            // _lastAuthValidTime when BasicReady is false.
            var auth = IsAuthenticationCurrentlyValid();
            return basic && auth;
        }
    }

    /// <summary>
    /// Ready without the token check. Initialize needs the two apart: true here with an invalid
    /// access token means the client did start and only has to authenticate again.
    /// </summary>
    internal static bool BasicReady
    {
        get
        {
            var live = _instance.Exists();
            var instanceReady = live && _instance!._instanceReady;
            var hasUser = !string.IsNullOrEmpty(UserPlayerPrefs.UserInfo.uuid);
            var session = live && _instance!._sessionAuthSuccess;
            return live && instanceReady && hasUser && session && _initSucceeded;
        }
    }

    /// <summary>The stored backend player record, shared by every reader; empty (empty uuid) when none is stored.</summary>
    public static UserInfo UserInfo => UserPlayerPrefs.UserInfo;

    public static bool IsNetworkAvailable => KelpEnvironment.IsNetworkAvailable();

    public static int QueuedRequestCount
    {
        get { lock (_queueLock) return _queuedInitRequests.Count; }
    }

    public static string GetQueueStatus()
    {
        // Count, groups and oldest age come from one hold of the lock, so they agree with each
        // other. Three waiting requests might read "Queued: 3 [Normal: 3], Oldest waiting: 4.2s".
        lock (_queueLock)
        {
            // Also keeps Min below from running on an empty list, where it would throw.
            if (_queuedInitRequests.Count == 0) return "No queued requests";
            var groups = string.Join(", ", _queuedInitRequests.GroupBy(r => r.RequestType).Select(g => $"{g.Key}: {g.Count()}"));
            var oldest = (Clock.UtcNow - _queuedInitRequests.Min(r => r.QueuedTime)).TotalSeconds;
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Queued: {0} [{1}], Oldest waiting: {2:F1}s", _queuedInitRequests.Count, groups, oldest);
        }
    }

    /// <summary>Starts the client, or joins the start in progress; the outcome comes through the events.</summary>
    public static void InitializeAsync() => _ = InitializeOnMainThreadAsync(CancellationToken.None);

    /// <summary>
    /// Runs <paramref name="ready"/> at once when the client is ready; otherwise listens with the two handlers (in place
    /// of an earlier listen by the same two, so a retry never doubles them) and starts the client. The handlers end the
    /// listen with <see cref="StopWaiting"/>.
    /// </summary>
    public static void WhenReady(Action ready, Action<KelpException> failed)
    {
        if (Ready)
        {
            ready();
            return;
        }
        StopWaiting(ready, failed);
        // The handlers are attached before the start because InitializeAsync runs synchronously up
        // to its first real wait and may raise an event before it returns.
        OnInitializationFailed += failed;
        OnServicesReady += ready;
        InitializeAsync();
    }

    /// <summary>Ends a listen begun by <see cref="WhenReady"/>.</summary>
    public static void StopWaiting(Action ready, Action<KelpException> failed)
    {
        OnInitializationFailed -= failed;
        OnServicesReady -= ready;
    }

    /// <summary>The same start as a task that ends when this attempt has ended; it fails only on cancellation.</summary>
    public static Task InitializeAwaitableAsync(CancellationToken cancellation) => InitializeOnMainThreadAsync(cancellation);

    // ----- lifecycle -----

    protected override void OnCreate() => _mainContext ??= SynchronizationContext.Current;

    /// <summary>
    /// Gives a newly adopted object a fresh start: cached preferences, the remembered task, the
    /// counters and the queue are all reset. _instanceReady is set last, so BasicReady stays false
    /// until the rest is in place.
    /// </summary>
    void StartInstance()
    {
        UserPlayerPrefs.ResetSetInMemoryCache();
        if (Node.Parent != SceneManager.Persistent.Root) SceneManager.DontDestroyOnLoad(Node);
        lock (_initLock) _initTask = null;
        _initSucceeded = false;
        _readyBroadcasted = false;
        _sessionAuthSuccess = false;
        _retryAttempts = 0;
        _lastFailureTime = DateTime.MinValue;
        lock (_queueLock) _queuedInitRequests.Clear();
        SetupDeeplink();
        // Removing before adding keeps a single subscription when the same object is started
        // again.
        UserApiHandler.OnUserFilled -= OnUserChanged;
        UserApiHandler.OnUserFilled += OnUserChanged;
        _instanceReady = true;
    }

    void SetupDeeplink()
    {
        // Adds nothing when deep links are not activated or the node already has a handler, so it
        // can run repeatedly.
        if (UserPlayerPrefs.DeepLinkActivated && Node.Get<DeepLinkHandler>() == null) Node.Add<DeepLinkHandler>();
    }

    protected override void OnDestroy()
    {
        // Only the adopted object owns the shared state; destroying a spare one must not reset the
        // live client.
        if (_instance != this) return;
        _instance = null;
        lock (_initLock) _initTask = null;
        _mainContext = null;
        _readyBroadcasted = false;
        // A pending check was a routine of this object and ended with it; the next object schedules its own.
        _retryScheduled = false;
        // Drops all listeners, so whoever still wants these events has to subscribe again after
        // the object is gone.
        OnServicesReady = null;
        OnInitializationFailed = null;
        UserApiHandler.OnUserFilled -= OnUserChanged;
        // Waiters in the cooldown queue end with a Canceled error instead of staying there until
        // their own deadlines.
        CompleteAndClearQueuedRequests(new KelpException("KelpServices was destroyed", KelpExceptionErrorCode.Canceled));
    }

    static void OnUserChanged(bool userChanged)
    {
        // A record filled for the same player changes nothing about readiness.
        if (!userChanged) return;
        // Readiness is withdrawn so that it is announced again for the new player, and the
        // cooldown is cleared so that the start below is not queued. _initTask and
        // _sessionAuthSuccess stay: a successful task is simply awaited again, which reruns the
        // success steps without authenticating.
        _readyBroadcasted = false;
        _initSucceeded = false;
        _retryAttempts = 0;
        _lastFailureTime = DateTime.MinValue;
        CompleteAndClearQueuedRequests(new KelpException("Initialization canceled due to user change", KelpExceptionErrorCode.Canceled));
        InitializeAsync();
    }

    static KelpServices Adopt()
    {
        // Looks for an existing object, inactive ones included, in the persistent scene first and
        // then in the active one, and creates a node only when neither has any. The caller stores
        // the result in _instance and starts it.
        var found = SceneManager.Persistent.Root.GetInChildren<KelpServices>(includeInactive: true)
            ?? SceneManager.ActiveScene?.Root.GetInChildren<KelpServices>(includeInactive: true);
        if (found.Exists()) return found!;
        var node = new Node("KelpServices");
        SceneManager.DontDestroyOnLoad(node);
        return node.Add<KelpServices>();
    }

    // ----- start-up -----

    static async Task InitializeOnMainThreadAsync(CancellationToken cancellation)
    {
        // Outside the try, so a token cancelled beforehand ends the task as cancelled and is not
        // counted as a failure.
        cancellation.ThrowIfCancellationRequested();
        try
        {
            await Initialize(cancellation);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // Only the caller's own cancellation gets out. An OperationCanceledException from
            // elsewhere falls to the next handler and counts as a failed start.
            throw;
        }
        catch (Exception e)
        {
            // Cleared first, so Ready is already false when the failure is classified and the
            // listeners are told.
            _initSucceeded = false;
            try { HandleInitializationFailure(e); }
            catch (Exception second)
            {
                // Last resort when the failure handling itself throws: listeners still learn that
                // the start failed, though without a specific code.
                OnInitializationFailed?.Invoke(new KelpException("Initialization failed: " + second.Message, KelpExceptionErrorCode.Unknown));
            }
        }
    }

    static async Task Initialize(CancellationToken cancellation)
    {
        // One deadline covers the whole attempt, twice the request timeout: with a timeout of 10
        // s, a caller waits at most about 20 s from here, in the cooldown queue or for the
        // authentication.
        var deadline = Clock.UtcNow + TimeSpan.FromSeconds(2 * UserPlayerPrefs.RequestTimeout);
        CleanupExpiredRequests();
        cancellation.ThrowIfCancellationRequested();

        // Checked before anything else is started, so callers arriving after a failure cause no
        // new requests. They share the outcome of the next retry through the queue.
        if (_lastFailureTime != DateTime.MinValue && Clock.UtcNow - _lastFailureTime < GetCurrentRetryInterval())
        {
            await WaitOutCooldown(deadline);
            return;
        }

        Task? running;
        lock (_initLock) running = _initTask;
        if (running is { IsCompleted: false })
        {
            // Joins without attaching the success callback, since the caller that began the task
            // attaches it.
            await AwaitWithDeadline(running, deadline, "existing initialization");
            return;
        }

        if (!_instance.Exists())
        {
            _instance = Adopt();
            _instance.StartInstance();
        }

        // A failed or cancelled task is dropped so that a new one can begin below. A successful
        // one stays and is awaited again, which completes at once.
        lock (_initLock)
            if (_initTask is { IsCompleted: true, IsCompletedSuccessfully: false }) _initTask = null;

        if (BasicReady)
        {
            // Started, yet the stored access token no longer validates. The forced refresh becomes
            // the task awaited further down, because _initTask is then not null when the choice of
            // authentication is reached.
            if (UserPlayerPrefs.StoredTokenData is { } tokens && !JwtUtils.IsTokenValid(tokens.Access))
            {
                KelpLog.Info("Kelp-Core: BasicReady was true but access token is invalid - forcing re-authentication");
                _initTask = PerformAuthentication(forceRefresh: true, forceSyncPlayerInfo: false);
            }
            else
            {
                // Nothing to authenticate: this only announces readiness, if that has not been
                // done yet.
                BroadcastReady();
                return;
            }
        }

        if (UserPlayerPrefs.AppID == Data.Constants.DemoAppID || UserPlayerPrefs.SDKToken == Data.Constants.DemoAppSDKToken)
            KelpLog.Error("Kelp-Core: AppID or SDKToken are not set. You must create and fill SDKSettings. Using demo values.");

        if (!IsNetworkAvailable)
        {
            // Offline, the start goes on only if the stored tokens pass, grace window included.
            // Otherwise it fails here, and the cooldown and retry follow as for other failures.
            if (!IsAuthenticationCurrentlyValid())
            {
                KelpLog.Info("Kelp-Core: No network connectivity and no valid cached authentication. Will retry when network becomes available.");
                throw new KelpException("No network connectivity and no cached authentication data", KelpExceptionErrorCode.TransportError);
            }
            KelpLog.Info("Kelp-Core: No network connectivity but valid cached authentication found. Proceeding with offline mode.");
        }

        lock (_initLock)
        {
            if (_initTask == null)
            {
                // The first authentication of this object trusts stored tokens that still pass but
                // syncs the player record; with tokens that do not pass it forces a refresh. Once
                // the session has authenticated, neither is forced.
                if (!_instance!._sessionAuthSuccess)
                    _initTask = IsAuthenticationCurrentlyValid()
                        ? PerformAuthentication(forceRefresh: false, forceSyncPlayerInfo: true)
                        : PerformAuthentication(forceRefresh: true, forceSyncPlayerInfo: false);
                else
                    _initTask = PerformAuthentication(forceRefresh: false, forceSyncPlayerInfo: false);
            }
        }

        Task? task;
        lock (_initLock) task = _initTask;
        if (task == null) return;
        // Attached apart from the wait below, so an authentication that succeeds after this
        // caller's deadline still marks the client as started and announces it.
        _ = AttachInitializationSuccessCallback(task);
        await AwaitWithDeadline(task, deadline, "authentication");
    }

    /// <summary>
    /// Parks the caller until the retry succeeds or fails, or until its deadline. DrainQueue
    /// completes the request from the success or failure path, and the await passes that outcome
    /// on.
    /// </summary>
    static async Task WaitOutCooldown(DateTime deadline)
    {
        var request = new QueuedInitRequest();
        lock (_queueLock)
        {
            // A full queue fails the request without adding it; the await further down then throws
            // this error at once.
            if (_queuedInitRequests.Count >= MaxQueuedRequests)
                request.TaskSource.TrySetException(new KelpException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Initialization queue capacity exceeded ({0}). Please wait for retry.", MaxQueuedRequests), KelpExceptionErrorCode.Timeout));
            else _queuedInitRequests.Add(request);
        }
        // Only the rest of the cooldown is waited: with a 4 s interval and 1.5 s gone since the
        // failure, 2.5 s remain. Nothing happens if a check is already pending.
        ScheduleRetryAfterCooldown(GetCurrentRetryInterval() - (Clock.UtcNow - _lastFailureTime));
        var now = Clock.UtcNow;
        if (now >= deadline)
        {
            lock (_queueLock) _queuedInitRequests.Remove(request);
            throw new KelpException("Initialization timed out before retry", KelpExceptionErrorCode.Timeout);
        }
        using var cancelDelay = new CancellationTokenSource();
        var first = await Task.WhenAny(request.TaskSource.Task, DataUtils.GameTimeDelay((deadline - now).TotalSeconds, cancelDelay.Token));
        if (first == request.TaskSource.Task)
        {
            // Ends the losing delay, which would otherwise keep running until the deadline.
            cancelDelay.Cancel();
            await request.TaskSource.Task;
            return;
        }
        // The caller has given up, so its request must no longer take a place in the bounded
        // queue.
        lock (_queueLock) _queuedInitRequests.Remove(request);
        throw new KelpException("Initialization timed out during cooldown wait", KelpExceptionErrorCode.Timeout);
    }

    static Task PerformAuthentication(bool forceRefresh, bool forceSyncPlayerInfo) =>
        Authenticate.AuthenticateUser(forceRegister: false, forceRefresh, forceSyncPlayerInfo);

    /// <summary>
    /// Renews the tokens without going through _initTask or the failure handling: an error is
    /// logged but starts no cooldown and reaches no listener, and the next periodic check can try
    /// again.
    /// </summary>
    static async Task PerformAuthenticationBackground(bool forceRefresh, bool forceSyncPlayerInfo)
    {
        try
        {
            await PerformAuthentication(forceRefresh, forceSyncPlayerInfo);
            KelpLog.Verbose("Kelp-Core: Background authentication completed successfully");
        }
        catch (Exception e)
        {
            KelpLog.Info("Kelp-Core: Background authentication failed: " + e.Message);
        }
    }

    static async Task AttachInitializationSuccessCallback(Task task)
    {
        // A failure is left to the callers awaiting the same task; here it only means that there
        // is no success to handle.
        try { await task; }
        catch (Exception) { return; }
        RunOnMainContext(OnInitializationSuccess);
    }

    /// <summary>
    /// Limits the wait, not the work: when the deadline passes the caller gets a Timeout error,
    /// while the task runs on and can still succeed for others.
    /// </summary>
    static async Task AwaitWithDeadline(Task task, DateTime deadline, string stage)
    {
        var now = Clock.UtcNow;
        if (now >= deadline) throw new KelpException("Initialization timed out during " + stage, KelpExceptionErrorCode.Timeout);
        using var cancelDelay = new CancellationTokenSource();
        var first = await Task.WhenAny(task, DataUtils.GameTimeDelay((deadline - now).TotalSeconds, cancelDelay.Token));
        if (first != task) throw new KelpException("Initialization timed out during " + stage, KelpExceptionErrorCode.Timeout);
        cancelDelay.Cancel();
        // The task has already ended here; awaiting it rethrows its failure, which WhenAny does
        // not do.
        await task;
    }

    /// <summary>
    /// Decides whether the stored tokens may be used now. A valid access token suffices; without
    /// one, the refresh token must be valid and either an authentication must be running or the
    /// access token must have been seen valid recently. Any exception counts as not valid.
    /// </summary>
    static bool IsAuthenticationCurrentlyValid()
    {
        try
        {
            var tokens = UserPlayerPrefs.StoredTokenData;
            if (tokens == null)
            {
                KelpLog.Verbose("Kelp-Core: No token data available");
                return false;
            }
            if (JwtUtils.IsTokenValid(tokens.Access))
            {
                // Each successful check moves the start of the grace window forward, so the window
                // runs from the last check and not from the moment of expiry.
                _lastAuthValidTime = Clock.UtcNow;
                return true;
            }
            const string failure = "Kelp-Core: Authentication validation failed - access token invalid and no temporary conditions satisfied";
            if (!JwtUtils.IsTokenValid(tokens.Refresh))
            {
                KelpLog.Verbose(failure);
                return false;
            }
            // Keeps Ready from dropping to false while a start is already fetching new tokens.
            if (_initTask is { IsCompleted: false })
            {
                KelpLog.Verbose("Kelp-Core: Access token invalid but init in progress with valid refresh token - treating as temporarily valid");
                return true;
            }
            if (_lastAuthValidTime != DateTime.MinValue)
            {
                var elapsed = Clock.UtcNow - _lastAuthValidTime;
                // With the token last seen valid 20 s ago, the answer is false online (20 > 15)
                // and true offline (20 <= 315).
                var window = IsNetworkAvailable ? _authGracePeriod : _authGracePeriod + OfflineGrace;
                if (elapsed <= window)
                {
                    KelpLog.Verbose(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Kelp-Core: Access token expired; within grace window ({0:F0}ms <= {1:F0}ms) \u2013 treating as temporarily valid", elapsed.TotalMilliseconds, window.TotalMilliseconds));
                    return true;
                }
            }
            KelpLog.Verbose(failure);
            return false;
        }
        catch (Exception e)
        {
            KelpLog.Verbose("Kelp-Core: Authentication validation failed with exception: " + e.Message);
            return false;
        }
    }

    // ----- success -----

    static void OnInitializationSuccess()
    {
        try
        {
            // The flags that BasicReady reads must be set before BroadcastReady, which does
            // nothing while Ready is false.
            if (_instance.Exists()) _instance!._sessionAuthSuccess = true;
            _initSucceeded = true;
            _retryAttempts = 0;
            _lastFailureTime = DateTime.MinValue;
            var ids = DrainQueue(r => r.TaskSource.TrySetResult(true));
            if (ids.Count > 0) KelpLog.Verbose($"Kelp-Core: Completed {ids.Count} queued requests successfully: [{string.Join(", ", ids)}]");
            BroadcastReady();
            // The announcement was skipped because Ready is still false, for example with no
            // player stored yet, so a routine looks again for a short while.
            if (!_readyBroadcasted && _instance.Exists()) _instance!.StartRoutine(DelayedBroadcastCheck());
            // Begins the periodic checks, unless a pending retry will carry them on.
            if (!_retryScheduled) ScheduleRetryAfterCooldown(PeriodicCheck);
        }
        catch (Exception e)
        {
            KelpLog.Error("Kelp-Core: Critical error in OnInitializationSuccess: " + e.Message);
        }
    }

    static void BroadcastReady()
    {
        if (_readyBroadcasted) return;
        if (!Ready)
        {
            KelpLog.Verbose("BroadcastReady called but Ready property is false, skipping broadcast");
            return;
        }
        KelpLog.Info("Kelp-Core: Services are ready - " + UserInfo.uuid);
        // Set before the listeners run, so one that starts the client again from its handler does
        // not cause a second announcement.
        _readyBroadcasted = true;
        foreach (var listener in OnServicesReady?.GetInvocationList() ?? [])
        {
            // Each listener is called on its own, so one that throws does not keep the rest from
            // being told.
            try { ((Action)listener)(); }
            catch (Exception e) { KelpLog.Error(ListenerFailure("OnServicesReady", listener, e)); }
        }
    }

    static string ListenerFailure(string eventName, Delegate listener, Exception e) =>
        $"Kelp-Core: Exception in {eventName} handler ({listener.Method.DeclaringType?.FullName ?? "Unknown"}.{listener.Method.Name ?? "Unknown"}): {e.GetType().Name}: {e.Message}\nStack trace: {e.StackTrace}";

    /// <summary>
    /// Looks five times, 0.1 s apart after a first 0.1 s, so the warning comes about 0.6 s after
    /// the success. It ends early once readiness has been announced, here or elsewhere.
    /// </summary>
    static IEnumerator<object?> DelayedBroadcastCheck()
    {
        yield return Wait.RealSeconds(0.1);
        for (var i = 0; i < 5; i++)
        {
            if (_readyBroadcasted) yield break;
            if (Ready)
            {
                BroadcastReady();
                yield break;
            }
            yield return Wait.RealSeconds(0.1);
        }
        if (_readyBroadcasted) yield break;
        var live = _instance.Exists();
        var instanceReady = live && _instance!._instanceReady;
        var session = live && _instance!._sessionAuthSuccess;
        var auth = IsAuthenticationCurrentlyValid();
        var hasUser = !string.IsNullOrEmpty(UserInfo.uuid);
        KelpLog.Warning("KelpServices: Ready state did not become true after initialization success. "
            + $"Instance={live}, InstanceReady={instanceReady}, InitCompleted={_initTask?.IsCompletedSuccessfully == true}, "
            + $"AuthValid={auth}, SessionAuthValid={session}, UserInfoValid={hasUser}");
        // The same conditions as Ready except _initSucceeded, so readiness is announced when that
        // flag alone is missing.
        if (live && instanceReady && session && hasUser && auth)
        {
            KelpLog.Warning("KelpServices: Force broadcasting ready state despite initTask completion issue");
            _readyBroadcasted = true;
            OnServicesReady?.Invoke();
        }
    }

    // ----- failure -----

    static void HandleInitializationFailure(Exception error)
    {
        // DrainQueue hands one exception object to all queued waiters, and each of them comes back
        // here with it. The reference test counts that failure once and reports it once.
        if (ReferenceEquals(error, _lastInitFailureException)) return;
        var newKind = _lastInitFailureException == null || _lastInitFailureException.GetType() != error.GetType() || _lastInitFailureException.Message != error.Message;
        _lastInitFailureException = error;
        // A new kind of error from three attempts up lowers the count and so shortens the
        // cooldown: at 5 attempts it gives 3 and a 4 s wait, while the same kind gives 6 and 20 s.
        // Below three attempts the count rises by one either way.
        _retryAttempts = newKind && _retryAttempts >= 3 ? Math.Max(1, _retryAttempts - 2) : _retryAttempts + 1;
        _lastFailureTime = Clock.UtcNow;
        var wait = GetCurrentRetryInterval();
        var line = $"Kelp-Core: Initialization failed (attempt #{_retryAttempts}). Next retry in {wait.TotalSeconds}s. Error: {error.Message}";
        if (_retryAttempts <= 3) KelpLog.Verbose(line); else KelpLog.Info(line);
        ScheduleRetryAfterCooldown(wait);
        var ids = DrainQueue(r => r.TaskSource.TrySetException(error));
        if (ids.Count > 0) KelpLog.Verbose($"Kelp-Core: Completed {ids.Count} queued requests with exception: [{string.Join(", ", ids)}]");
        try
        {
            // A KelpException is passed on as it is, keeping its code; other exceptions are
            // wrapped with a code worked out from their type and text.
            var report = error as KelpException ?? new KelpException("Initialization failed: " + error.Message, DetermineInitializationFailureCode(error));
            if (OnInitializationFailed is not { } listeners) return;
            // The listeners are fixed now, though the calls may run later on the main context: one
            // added in between does not hear of this failure.
            var present = listeners.GetInvocationList();
            RunOnMainContext(() =>
            {
                foreach (var listener in present)
                {
                    try { ((Action<KelpException>)listener)(report); }
                    catch (Exception e) { KelpLog.Error(ListenerFailure("OnInitializationFailed", listener, e)); }
                }
            });
        }
        catch (Exception e)
        {
            KelpLog.Error("Kelp-Core: Failed to process OnInitializationFailed: " + e.Message);
        }
    }

    /// <summary>
    /// Goes from the surest sign to the weakest: the exception's type, then the network state, then
    /// words in its message. A failure while classifying gives Unknown instead of hiding the first
    /// error.
    /// </summary>
    internal static KelpExceptionErrorCode DetermineInitializationFailureCode(Exception? error)
    {
        try
        {
            switch (error)
            {
                case null: return KelpExceptionErrorCode.Unknown;
                case KelpException k: return k.ErrorCode;
                case OperationCanceledException: return KelpExceptionErrorCode.Canceled;
                case TimeoutException: return KelpExceptionErrorCode.Timeout;
            }
            if (!IsNetworkAvailable) return KelpExceptionErrorCode.TransportError;
            // The tests run in order and the first hit wins: "Connection timeout" gives Timeout,
            // not TransportError. The plain "Invalid token" error from TokenData.Validate becomes
            // InvalidToken here.
            var m = error.Message?.ToLowerInvariant() ?? "";
            bool Has(params string[] words) => words.Any(w => m.Contains(w, StringComparison.Ordinal));
            if (Has("timeout")) return KelpExceptionErrorCode.Timeout;
            if (Has("network", "connection", "unreachable")) return KelpExceptionErrorCode.TransportError;
            if (Has("service unavailable", "temporarily unavailable")) return KelpExceptionErrorCode.ServiceUnavailable;
            if (Has("too many requests", "rate limit")) return KelpExceptionErrorCode.TooManyRequests;
            if (Has("forbidden", "access denied")) return KelpExceptionErrorCode.Forbidden;
            if (Has("not found")) return KelpExceptionErrorCode.NotFound;
            if (Has("conflict")) return KelpExceptionErrorCode.Conflict;
            if (Has("invalid token")) return KelpExceptionErrorCode.InvalidToken;
            if (Has("expired token", "token expired")) return KelpExceptionErrorCode.TokenExpired;
            if (Has("invalid request", "bad request")) return KelpExceptionErrorCode.InvalidRequest;
            if (Has("misconfig", "config", "configuration")) return KelpExceptionErrorCode.MisConfiguration;
            return Ready ? KelpExceptionErrorCode.Unknown : KelpExceptionErrorCode.NotReady;
        }
        catch (Exception)
        {
            return KelpExceptionErrorCode.Unknown;
        }
    }

    /// <summary>
    /// The lower clamp gives a count of zero the 1 s step, and the upper one holds 20 s for counts
    /// past six.
    /// </summary>
    static TimeSpan GetCurrentRetryInterval() => _retryIntervals[Math.Clamp(_retryAttempts, 1, _retryIntervals.Length) - 1];

    // ----- retries and the periodic check -----

    static void ScheduleRetryAfterCooldown(TimeSpan delay)
    {
        // A pending check stands as scheduled; a later call does not replace it, even with a
        // shorter delay.
        if (_retryScheduled) return;
        _retryScheduled = true;
        // The routine running this check waits for the next periodic one itself.
        if (_checkingInRoutine && delay == PeriodicCheck)
        {
            _periodicCheckFollows = true;
            return;
        }
        if (_instance.Exists())
        {
            _instance!.StartRoutine(RetryAfterCooldownRoutine(Math.Max(0, delay.TotalSeconds)));
            return;
        }
        // With no scene object there is nothing to run a routine on, so the wait becomes a
        // background task.
        RetryOffTheScene(delay);
    }

    // Its own method, so that the closure over the delay is made only when there is no scene object to wait on.
    static void RetryOffTheScene(TimeSpan delay) => Background.Run("retrying the services", async () =>
    {
        await DataUtils.GameTimeDelay(Math.Max(0, delay.TotalSeconds), CancellationToken.None).ConfigureAwait(false);
        _retryScheduled = false;
        // Without a main context RunOnMainContext would run Check in place, on whatever thread the
        // delay ended, so the check is skipped then.
        if (_mainContext != null) RunOnMainContext(Check);
    });

    // Set while a retry routine runs its check, and by a periodic check scheduled during it.
    static bool _checkingInRoutine, _periodicCheckFollows;

    /// <summary>
    /// Waits <paramref name="seconds"/>, then checks; while each check schedules the periodic one after it, the same
    /// routine and wait carry them all, so that a game whose services are up makes nothing new every check.
    /// </summary>
    static IEnumerator<object?> RetryAfterCooldownRoutine(double seconds)
    {
        if (seconds > 0) yield return Wait.RealSeconds(seconds);
        Wait? periodic = null;
        while (true)
        {
            // Cleared before Check, because ScheduleRetryAfterCooldown returns at once while it is
            // set and nothing would follow.
            _retryScheduled = false;
            _periodicCheckFollows = false;
            _checkingInRoutine = true;
            try { Check(); }
            finally { _checkingInRoutine = false; }
            // False when Check scheduled something other than the periodic wait, such as a 1 s
            // retry after an immediate failure; that has a routine of its own, so this one ends.
            if (!_periodicCheckFollows) yield break;
            yield return periodic ??= Wait.RealSeconds(PeriodicCheck.TotalSeconds);
        }
    }

    /// <summary>
    /// One step of upkeep: starts the client again if it is not ready, otherwise renews an access
    /// token that no longer validates, and then sees that another check follows.
    /// </summary>
    static void Check()
    {
        try
        {
            if (!Ready)
            {
                KelpLog.Info($"Kelp-Core: Attempting retry #{_retryAttempts + 1} after cooldown");
                InitializeAsync();
            }
            else if (BasicReady && UserPlayerPrefs.StoredTokenData is { } tokens)
            {
                if (JwtUtils.IsTokenValid(tokens.Access))
                {
                    if (Ready) KelpLog.Verbose("Kelp-Core: Periodic validation - all good, scheduling next check");
                }
                else
                {
                    KelpLog.Verbose("Kelp-Core: Periodic token validation - access token invalid, forcing refresh");
                    // Reached while Ready still holds through the grace window, so the tokens are
                    // renewed without withdrawing readiness or starting a cooldown.
                    _ = PerformAuthenticationBackground(forceRefresh: true, forceSyncPlayerInfo: false);
                }
            }
            // The start above may already have failed and scheduled its own retry, which then
            // takes the place of the periodic check.
            if (!_retryScheduled) ScheduleRetryAfterCooldown(PeriodicCheck);
        }
        catch (Exception e)
        {
            KelpLog.Error("Kelp-Core: Error in periodic check: " + e.Message);
        }
    }

    // ----- the queue -----

    static void CleanupExpiredRequests()
    {
        List<QueuedInitRequest> expired;
        lock (_queueLock)
        {
            // Requests queued more than five minutes ago are taken out under the lock, and their
            // waiters are completed after it is released.
            var limit = Clock.UtcNow - TimeSpan.FromMinutes(5);
            expired = _queuedInitRequests.Where(r => r.QueuedTime < limit).ToList();
            _queuedInitRequests.RemoveAll(expired.Contains);
        }
        foreach (var r in expired)
        {
            try { r.TaskSource.TrySetException(new KelpException("Initialization request expired after 5 minutes (ID: " + r.RequestId + ")", KelpExceptionErrorCode.Timeout)); }
            catch (Exception e) { KelpLog.Warning("Kelp-Core: Failed to set exception for expired request: " + e.Message); }
        }
        if (expired.Count > 0) KelpLog.Info("Kelp-Core: Cleaned up expired initialization requests");
    }

    // Completions happen after the lock is released, in queue order: a waiter's continuation may take it again.
    static List<string> DrainQueue(Func<QueuedInitRequest, bool> handler)
    {
        List<QueuedInitRequest> copy;
        lock (_queueLock)
        {
            copy = [.. _queuedInitRequests];
            _queuedInitRequests.Clear();
        }
        var ids = new List<string>();
        foreach (var r in copy)
        {
            // One handler that throws is logged and skipped, so the remaining requests are still
            // completed. Only requests this call really completed are listed; one completed
            // earlier makes TrySet return false.
            try { if (handler(r)) ids.Add(r.RequestId); }
            catch (Exception e) { KelpLog.Warning("Kelp-Core: Failed to process queued request " + r.RequestId + ": " + e.Message); }
        }
        return ids;
    }

    /// <summary>
    /// Used when waiting has lost its meaning, on a player change or when the scene object goes.
    /// Errors stay in here so that the caller's remaining steps still run.
    /// </summary>
    static void CompleteAndClearQueuedRequests(KelpException error)
    {
        try
        {
            var ids = DrainQueue(r => r.TaskSource.TrySetException(error));
            if (ids.Count > 0) KelpLog.Verbose($"Kelp-Core: Completed {ids.Count} queued requests due to reset: [{string.Join(", ", ids)}]");
        }
        catch (Exception e)
        {
            KelpLog.Error("Kelp-Core: Critical error in CompleteAndClearQueuedRequests: " + e.Message);
        }
    }

    /// <summary>
    /// With a context the action is posted and runs after this call returns, even when called on
    /// the main thread, so callers cannot count on its effects yet. With none it runs at once, and
    /// its exceptions reach the caller.
    /// </summary>
    static void RunOnMainContext(Action action)
    {
        var context = _mainContext;
        if (context == null)
        {
            action();
            return;
        }
        try
        {
            context.Post(_ =>
            {
                // Posted work has no caller to catch its exceptions, so they are logged here.
                try { action(); }
                catch (Exception e) { KelpLog.Error("Kelp-Core: Error on main-thread dispatch: " + e.Message); }
            }, null);
        }
        catch (Exception e)
        {
            KelpLog.Error("Kelp-Core: Dispatch to the main context failed: " + e.Message);
        }
    }
}
