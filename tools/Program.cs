/*
 * Builds the command line of the developer tools and runs the one command the arguments name. Each
 * command is declared with its arguments and options, then given an action that reads the parsed
 * values, checks any file or folder the user named, and calls the tool; the number the tool
 * returns becomes the exit code. The log's sink and the catcher of stray exceptions are set up
 * first, so that they cover whichever command runs. Hidden commands are there for other commands
 * to start in a process of their own, where the game begins afresh.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Components;
using Glintrow.Server;
using Glintrow.Standins;

// Developer tools. What a tool measures or makes goes to standard output; the game's log, which the tools run inside
// them, goes to standard error with every other diagnostic, so that the output can be read as data.
Quillmoor.Analytics.LogConsole.Sink = static (_, line) => Console.Error.WriteLine(line);

// A failed task that nobody watched, or an exception that ends the process all the same, is written to the log.
using var strays = Engine.Scheduling.Background.CatchStrays();

var fileArgument = new Argument<string?>("file") { Description = "Boards, one a line: 35 comma-separated levels in flat order.", Arity = ArgumentArity.ZeroOrOne };
var hintUniform = CommandLineNumbers.Whole("--uniform", "How many boards made mostly of one level to time besides.", 400, min: 0);
var hintSeed = CommandLineNumbers.Whole("--seed", "Seed of those boards.", 1);
var hint = new Command("hint", "Find the hint chain of each board and time the search, on a worker and in the running game.") { fileArgument, hintUniform, hintSeed };
hint.SetAction(result =>
{
    // The starting null is needed: with no file given the && skips the check, so nothing else
    // assigns it, and the tool gets null.
    string? file = null;
    if (result.GetValue(fileArgument) is { } given && !CommandLineValues.ReadableFile("hint", given, out file)) return CommandLineNumbers.BadArguments;
    return Glintrow.Tools.Hint.HintCommand.Run(file, result.GetValue(hintUniform), result.GetValue(hintSeed));
});

var shotsFolder = new Argument<string>("folder") { Description = "Where to save the pictures." };
var shotsSize = CommandLineValues.Size("Window size in pixels, WxH (default 540x960).");
var screenshots = new Command("screenshots", "Play to every screen and save each in English and Persian.") { shotsFolder, shotsSize };
screenshots.SetAction(result =>
{
    // GetValue gives null when no size was given. The default stands both here and in the option's
    // description, so change them together.
    var (w, h) = result.GetValue(shotsSize) ?? (540, 960);
    if (!CommandLineValues.WritableFolder("screenshots", result.GetValue(shotsFolder)!, ownerOnly: false, out var folder)) return CommandLineNumbers.BadArguments;
    // Uses the folder that the check handed back, not the raw argument.
    return Screenshots.Run(new DirectoryInfo(folder), w, h);
});
var languageFolder = new Argument<string>("folder");
var languageName = new Argument<string>("language");
var languageWidth = new Argument<int>("width");
var languageHeight = new Argument<int>("height");
var languageBackend = new Argument<string>("backend");
var languageStore = new Argument<string>("store");
var languageData = new Argument<string>("data");
var languageStart = new Argument<string>("start");
// The order here is a contract with Screenshots.Child, which passes the values by position:
// folder, language, width, height, backend, store, data, start. Six of the eight are strings, so
// two swapped ones could still parse and only go wrong later. The last is "first" or "again".
var screenshotsLanguage = new Command("screenshots-language", "One language's pictures (used by screenshots).") { languageFolder, languageName, languageWidth, languageHeight, languageBackend, languageStore, languageData, languageStart };
screenshotsLanguage.Hidden = true;
// The result matters to the parent: Screenshots.Run stops at the first child whose exit code is
// not 0 and returns that code as its own.
screenshotsLanguage.SetAction(result => Screenshots.RunLanguage(result.GetValue(languageFolder)!, result.GetValue(languageName)!, result.GetValue(languageWidth), result.GetValue(languageHeight), result.GetValue(languageBackend)!, result.GetValue(languageStore)!, result.GetValue(languageData)!, result.GetValue(languageStart)!));

// The kill command takes this same option object, so a change to its default or text reaches both
// commands.
var soakSeed = CommandLineNumbers.Whole("--seed", "Seed of the run; a failure names it.", 1);
var soakMoves = CommandLineNumbers.Whole("--moves", "How many pointer moves to play.", 1000, min: 1);
// A share, not a percentage: 0.2 lets about one request in five fail.
var soakFailures = CommandLineNumbers.Share("--failures", "Share of server requests that fail, 0 to 1.", 0.2);
var soakData = new Option<string?>("--data") { Description = "Keep the game's and the server's data in this folder (default: a temporary one, removed after)." };
var soak = new Command("soak", "Play the whole game headless by pointer, restarting it now and then, against a server that fails at random.") { soakSeed, soakMoves, soakFailures, soakData };
soak.SetAction(result =>
{
    // A folder named is the game's and the server's, kept after the run: checked as the game checks its own.
    string? data = null;
    // ownerOnly is true for this data folder, while the folders for pictures pass false.
    if (result.GetValue(soakData) is { } given && !CommandLineValues.WritableFolder("--data", given, ownerOnly: true, out data)) return CommandLineNumbers.BadArguments;
    return Glintrow.Tools.Soak.SoakCommand.Run(result.GetValue(soakSeed), result.GetValue(soakMoves), result.GetValue(soakFailures), data);
});

var soakRun = new Command("soak-run", "One run of the game (used by soak).") { Hidden = true };
// Takes nothing from the command line, so the parse result is ignored.
soakRun.SetAction(_ => Glintrow.Tools.Soak.SoakLife.RunProcess());

// A relative path, so the default is found only from the folder that holds desktop.
var killGame = new Option<string>("--game") { Description = "The desktop game to start.", DefaultValueFactory = _ => Path.Combine("desktop", "bin", "Release", "net10.0", "linux-x64", "Glintrow") };
var killTimes = CommandLineNumbers.Whole("--times", "How many times to kill the game.", 100, min: 1);
var killShots = new Option<string?>("--shots") { Description = "Save the window after each start in this folder." };
var kill = new Command("kill", "Kill the real game in the middle of play, again and again; each start must resume the saved board and balance.") { killGame, killTimes, soakSeed, killShots };
kill.SetAction(result =>
{
    // The default path is checked too, unlike in bench: without a game to start there is nothing
    // to kill, so the command ends here.
    if (!CommandLineValues.ReadableFile("--game", result.GetValue(killGame)!, out var game)) return CommandLineNumbers.BadArguments;
    string? shots = null;
    if (result.GetValue(killShots) is { } given && !CommandLineValues.WritableFolder("--shots", given, ownerOnly: false, out shots)) return CommandLineNumbers.BadArguments;
    return Glintrow.Tools.Soak.KillCommand.Run(game, result.GetValue(killTimes), result.GetValue(soakSeed), shots);
});

// Shared with bench-offline. The bench command passes its own value on to that process, so the
// default of 45 counts there only when it is run by hand.
var benchMerges = CommandLineNumbers.Whole("--merges", "How many merges to time.", 45, min: 1);
var benchGame = new Option<string?>("--game") { Description = $"The published game whose launch is timed (default: {Glintrow.Tools.Bench.LaunchTimes.PublishedGame}, whose launch is reported missed when it is not there)." };
var benchStarts = CommandLineNumbers.Whole("--starts", "How many times to start the game and the bare window.", 5, min: 1);
// The merges are divided in whole numbers, with at least 2 a round: 45 over 9 rounds gives 5 each,
// 50 still gives 5 and so times 45, and 10 gives 2 each and so times 18.
var benchRounds = CommandLineNumbers.Whole("--rounds", "How many rounds to share the merges among; the merging / bare ratio is reported as their median and spread.", 9, min: 1);
var bench = new Command("bench", "Measure frame times, allocation, processor use and launch time at 540 x 960.") { benchMerges, benchGame, benchStarts, benchRounds };
bench.SetAction(result =>
{
    // A game named must be there; the default one may not have been published yet, which the table then says.
    var game = Path.GetFullPath(Glintrow.Tools.Bench.LaunchTimes.PublishedGame);
    // Only a game named by the user is checked. Without one, game keeps the default path set
    // above, there or not.
    if (result.GetValue(benchGame) is { } given && !CommandLineValues.ReadableFile("--game", given, out game)) return CommandLineNumbers.BadArguments;
    return Glintrow.Tools.Bench.BenchCommand.Run(result.GetValue(benchMerges), game, result.GetValue(benchStarts), result.GetValue(benchRounds));
});

var benchOffline = new Command("bench-offline", "The board without a connection, still and merging (used by bench).") { benchMerges };
benchOffline.Hidden = true;
// Its output is read by BenchCommand.Offline, which takes the last line of standard output as two
// numbers parted by a space. Anything printed there after them would turn the offline rows into
// "not measured".
benchOffline.SetAction(result => Glintrow.Tools.Bench.BenchCommand.RunOffline(result.GetValue(benchMerges)));

// A command can be reached only if it is listed here, and that goes for the hidden ones too, since
// their parents start them by name through this same program.
var root = new RootCommand("Glintrow developer tools.") { hint, screenshots, screenshotsLanguage, soak, soakRun, kill, bench, benchOffline };
// A null from the parse means the arguments were refused, and no action runs. Otherwise Invoke
// runs the chosen command's action and gives back its number.
return CommandLineNumbers.ParseOrComplain(root, args) is { } parsed ? parsed.Invoke() : CommandLineNumbers.BadArguments;
