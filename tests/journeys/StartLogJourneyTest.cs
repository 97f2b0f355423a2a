using Glintrow.Tests.Rig;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.RemoteConfig;

namespace Glintrow.Tests.Journeys;

/// <summary>What the log says while the game starts: each line names the class that wrote it.</summary>
public class StartLogJourneyTest : GameTest
{
    [Fact]
    public void Every_line_written_at_start_names_the_class_that_wrote_it() =>
        Play(new GameSetup { Desktop = true, ClockFollowsFrames = true }, static game =>
        {
            Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
            Assert.True(game.WaitUntil(() => KelpServices.Ready && RemoteConfigController.DataFilledOnce, 30), "The backend or its configuration never came.");
            game.Wait(1);

            // The classes of this game's engine, SDK, game and stand-ins.
            var classes = new[] { typeof(global::Engine.Log), typeof(MyDebug), typeof(RemoteConfigController), typeof(Glintrow.Standins.LocalHost) }
                .Select(t => t.Assembly)
                .SelectMany(a => a.GetTypes())
                .Select(t => t.Name.Split('`')[0])
                .ToHashSet(StringComparer.Ordinal);
            var lines = game.LogLines.ToArray();
            Assert.True(lines.Length > 10, string.Join('\n', lines));
            string Writer(string line)
            {
                var start = MyDebug.LogTag.Length + "-[".Length;
                var end = line.IndexOf("] ", start, StringComparison.Ordinal);
                return line.StartsWith(MyDebug.LogTag + "-[", StringComparison.Ordinal) && end > start ? line[start..end] : "";
            }

            var unnamed = lines.Where(l => !classes.Contains(Writer(l))).ToArray();
            Assert.True(unnamed.Length == 0, "Lines that do not name their writer:\n" + string.Join('\n', unnamed));
            // The backend client and the configuration write through the engine's log, and are named all the same.
            Assert.Contains(lines, l => l.StartsWith("[Quillmoor]:-[KelpServices] Kelp-Core: Services are ready", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("[Quillmoor]:-[RemoteConfigController] RemoteConfig: ", StringComparison.Ordinal));
        });
}
