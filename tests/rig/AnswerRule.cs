namespace Glintrow.Tests.Rig;

/// <summary>
/// What the <see cref="FlakyBackend"/> does with the requests of one endpoint: counts them, and may hold their answers
/// back until the test releases them, or send each of them to the service twice. A held request has already reached
/// the service (its answer is the one the service gave when it arrived, however late the game gets it) unless the
/// rule holds requests before the service.
/// </summary>
/// <remarks>
/// The game runs in its own copy of this assembly, so a test hands the rule into the game as <see cref="Controls"/>
/// (plain delegates) and makes it again there with <see cref="AnswerRule(ValueTuple{Func{int}, Func{int}, Func{int}, Action{int}})"/>.
/// </remarks>
public sealed class AnswerRule
{
    readonly Func<int> seen, held, answered;
    readonly Action<int> release;

    /// <summary>The rule inside the game, made from the controls of the rule that the proxy keeps.</summary>
    public AnswerRule((Func<int> Seen, Func<int> Held, Func<int> Answered, Action<int> Release) controls)
    {
        Controls = controls;
        (seen, held, answered, release) = controls;
    }

    public (Func<int> Seen, Func<int> Held, Func<int> Answered, Action<int> Release) Controls { get; }

    /// <summary>Requests of this endpoint that reached the proxy so far.</summary>
    public int Seen => seen();

    /// <summary>Answers (or, held before the service, requests) of this endpoint waiting for <see cref="Release"/>.</summary>
    public int Held => held();

    /// <summary>Answers of this endpoint written back to the game so far.</summary>
    public int Answered => answered();

    /// <summary>
    /// Gives the game the answer of the held request that came <paramref name="index"/>-th (0: the oldest held). Two
    /// answers released together may reach the game in either order: to force one, wait for the game to have handled
    /// the first.
    /// </summary>
    public void Release(int index = 0) => release(index);

    /// <summary>Gives the game every held answer, oldest first, and holds nothing from now on.</summary>
    public void ReleaseAll() => release(ReleaseEverything);

    /// <summary>Holds the endpoint's answers from now on (a rule made to watch holds nothing until then).</summary>
    public void Hold() => release(HoldFromNow);

    internal const int ReleaseEverything = -1;
    internal const int HoldFromNow = -2;

    /// <summary>
    /// Runs the game's frames until <paramref name="count"/> answers are held; false when that never happened within
    /// <paramref name="maxSeconds"/> of real time, the limit of <see cref="GameDriver.WaitForWorkers"/>, which a loaded machine meets.
    /// </summary>
    public bool WaitUntilHeld(GameDriver game, int count, double maxSeconds = 60) => game.WaitForWorkers(() => Held < count, maxSeconds);

    /// <summary>Runs the game's frames until <paramref name="count"/> answers have been given to the game, within the same limit.</summary>
    public bool WaitUntilAnswered(GameDriver game, int count, double maxSeconds = 60) => game.WaitForWorkers(() => Answered < count, maxSeconds);

    /// <summary>Whether a request is one of this endpoint's: "METHOD /path" begins with the endpoint, and the rest of the address or the body holds the mark.</summary>
    internal static bool Matches(string endpoint, string? mark, string method, string address, string body)
    {
        if (!(method + " " + address).StartsWith(endpoint, StringComparison.Ordinal)) return false;
        return mark == null || address.Contains(mark, StringComparison.Ordinal) || body.Contains(mark, StringComparison.Ordinal);
    }
}
