using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Components;

// Developer tools.

// A failed task that nobody watched, or an exception that ends the process all the same, is written to the log.
using var strays = Engine.Scheduling.Background.CatchStrays();

var fileArgument = new Argument<FileInfo?>("file") { Description = "Boards, one a line: 35 comma-separated levels in flat order.", Arity = ArgumentArity.ZeroOrOne };
var hintUniform = new Option<int>("--uniform") { Description = "How many boards made mostly of one level to time besides.", DefaultValueFactory = _ => 400 };
var hintSeed = new Option<int>("--seed") { Description = "Seed of those boards.", DefaultValueFactory = _ => 1 };
var hint = new Command("hint", "Find the hint chain of each board and time the search, on a worker and in the running game.") { fileArgument, hintUniform, hintSeed };
hint.SetAction(result => Glintrow.Tools.Hint.HintCommand.Run(result.GetValue(fileArgument), Math.Max(0, result.GetValue(hintUniform)), result.GetValue(hintSeed)));

var shotsFolder = new Argument<DirectoryInfo>("folder") { Description = "Where to save the pictures." };
var shotsSize = new Option<string>("--size") { Description = "Window size in pixels, WxH.", DefaultValueFactory = _ => "540x960" };
var screenshots = new Command("screenshots", "Play to every screen and save each in English and Persian.") { shotsFolder, shotsSize };
screenshots.SetAction(result =>
{
    var size = result.GetValue(shotsSize)!.Split('x');
    if (size.Length != 2 || !int.TryParse(size[0], out var w) || !int.TryParse(size[1], out var h) || w < 200 || h < 200)
    {
        Console.Error.WriteLine("--size: give the size as WxH, for example 540x960.");
        return 2;
    }
    return Screenshots.Run(result.GetValue(shotsFolder)!, w, h);
});
var languageFolder = new Argument<string>("folder");
var languageName = new Argument<string>("language");
var languageWidth = new Argument<int>("width");
var languageHeight = new Argument<int>("height");
var languageBackend = new Argument<string>("backend");
var languageStore = new Argument<string>("store");
var languageData = new Argument<string>("data");
var languageStart = new Argument<string>("start");
var screenshotsLanguage = new Command("screenshots-language", "One language's pictures (used by screenshots).") { languageFolder, languageName, languageWidth, languageHeight, languageBackend, languageStore, languageData, languageStart };
screenshotsLanguage.Hidden = true;
screenshotsLanguage.SetAction(result => Screenshots.RunLanguage(result.GetValue(languageFolder)!, result.GetValue(languageName)!, result.GetValue(languageWidth), result.GetValue(languageHeight), result.GetValue(languageBackend)!, result.GetValue(languageStore)!, result.GetValue(languageData)!, result.GetValue(languageStart)!));

var soakSeed = new Option<int>("--seed") { Description = "Seed of the run; a failure names it.", DefaultValueFactory = _ => 1 };
var soakMoves = new Option<int>("--moves") { Description = "How many pointer moves to play.", DefaultValueFactory = _ => 1000 };
var soakFailures = new Option<double>("--failures") { Description = "Share of server requests that fail, 0 to 1.", DefaultValueFactory = _ => 0.2 };
var soakData = new Option<string?>("--data") { Description = "Keep the game's and the server's data in this folder (default: a temporary one, removed after)." };
var soak = new Command("soak", "Play the whole game headless by pointer, restarting it now and then, against a server that fails at random.") { soakSeed, soakMoves, soakFailures, soakData };
soak.SetAction(result =>
{
    var moves = result.GetValue(soakMoves);
    var failures = result.GetValue(soakFailures);
    if (moves < 1 || failures is < 0 or > 1)
    {
        Console.Error.WriteLine("--moves takes a whole number from 1, --failures a share from 0 to 1.");
        return 2;
    }
    return Glintrow.Tools.Soak.SoakCommand.Run(result.GetValue(soakSeed), moves, failures, result.GetValue(soakData));
});

var soakRun = new Command("soak-run", "One run of the game (used by soak).") { Hidden = true };
soakRun.SetAction(_ => Glintrow.Tools.Soak.SoakLife.RunProcess());

var killGame = new Option<string>("--game") { Description = "The desktop game to start.", DefaultValueFactory = _ => Path.Combine("desktop", "bin", "Release", "net10.0", "linux-x64", "Glintrow") };
var killTimes = new Option<int>("--times") { Description = "How many times to kill the game.", DefaultValueFactory = _ => 100 };
var killShots = new Option<string?>("--shots") { Description = "Save the window after each start in this folder." };
var kill = new Command("kill", "Kill the real game in the middle of play, again and again; each start must resume the saved board and balance.") { killGame, killTimes, soakSeed, killShots };
kill.SetAction(result => Glintrow.Tools.Soak.KillCommand.Run(Path.GetFullPath(result.GetValue(killGame)!), Math.Max(1, result.GetValue(killTimes)), result.GetValue(soakSeed), result.GetValue(killShots)));

var benchMerges = new Option<int>("--merges") { Description = "How many merges to time.", DefaultValueFactory = _ => 45 };
var benchGame = new Option<string>("--game") { Description = "The published game whose launch is timed.", DefaultValueFactory = _ => Path.Combine("out", "glintrow", "Glintrow") };
var benchStarts = new Option<int>("--starts") { Description = "How many times to start the game and the bare window.", DefaultValueFactory = _ => 5 };
var benchRounds = new Option<int>("--rounds") { Description = "How many rounds to share the merges among; the merging / bare ratio is reported as their median and spread.", DefaultValueFactory = _ => 9 };
var bench = new Command("bench", "Measure frame times, allocation, processor use and launch time at 540 x 960.") { benchMerges, benchGame, benchStarts, benchRounds };
bench.SetAction(result => Glintrow.Tools.Bench.BenchCommand.Run(Math.Max(1, result.GetValue(benchMerges)), Path.GetFullPath(result.GetValue(benchGame)!), Math.Max(1, result.GetValue(benchStarts)), Math.Max(1, result.GetValue(benchRounds))));

var benchOffline = new Command("bench-offline", "The board without a connection, still and merging (used by bench).") { benchMerges };
benchOffline.Hidden = true;
benchOffline.SetAction(result => Glintrow.Tools.Bench.BenchCommand.RunOffline(Math.Max(1, result.GetValue(benchMerges))));

var root = new RootCommand("Glintrow developer tools.") { hint, screenshots, screenshotsLanguage, soak, soakRun, kill, bench, benchOffline };
var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    // The last error names the word that was not understood; the first may only say that a command is missing.
    Console.Error.WriteLine(parsed.Errors[^1].Message);
    return 2;
}

return parsed.Invoke();
