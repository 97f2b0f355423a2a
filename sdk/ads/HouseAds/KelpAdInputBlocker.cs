using Engine;

namespace Quillmoor.Kelp.Advertisement;

/// <summary>
/// Keeps gameplay input away while a full-screen house ad is up. Blocks nest; only the outermost switches the
/// gate, and a block left open (a lost close) is released after <see cref="FailsafeTimeoutSeconds"/> of real time.
/// The gate is the input system's own: gameplay switches (merge mode, lessons) are left as they are, and widgets,
/// the ad's buttons among them, keep their pointer.
/// </summary>
public static class KelpAdInputBlocker
{
    public const float FailsafeTimeoutSeconds = 40;

    static int _depth;
    static double _lastBlockRealtime;

    public static bool IsBlocked => _depth > 0;

    /// <summary>Blocks input; the canvas of the ad being shown is taken for the record and changes nothing.</summary>
    public static void Block(Node? canvas)
    {
        _ = canvas;
        _depth++;
        if (_depth > 1) return;
        _lastBlockRealtime = Math.Max(Time.UnscaledNow, 1e-6);
        InputSystem.Suspended = true;
    }

    public static void Unblock()
    {
        if (_depth == 0)
        {
            _lastBlockRealtime = 0;
            return;
        }
        _depth--;
        if (_depth > 0) return;
        InputSystem.Suspended = false;
        _lastBlockRealtime = 0;
    }

    public static void ForceUnblock()
    {
        _depth = 1;
        Unblock();
    }

    /// <summary>Called once a frame by the scene host.</summary>
    public static void FailsafeTick()
    {
        if (_depth > 0 && _lastBlockRealtime > 0 && Time.UnscaledNow - _lastBlockRealtime > FailsafeTimeoutSeconds) ForceUnblock();
    }

    /// <summary>The start of a run: nothing blocked, and nothing released either.</summary>
    public static void InitializeOnLoad()
    {
        _depth = 0;
        _lastBlockRealtime = 0;
    }
}
