/*
 * Starts the built programs as child processes and compares exit code, standard output and
 * standard error with exact expected text. Most cases are theory rows that go through Refuses,
 * which calls Run to fill in placeholders and start the program, and Finish to wait for it and
 * collect its streams. What the cases share is the scratch folder: Run puts its input files, the
 * data folder and the working directory there, and Dispose removes it. Tests that need a live game
 * or service start it themselves, wait for a socket, a lock file or a printed line, and kill it in
 * a finally block before the folder is deleted.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Glintrow.Server;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Desktop;

/// <summary>
/// The command lines of the game, the service, the samples and the tools, run as built: a value that cannot be meant
/// ends in one line that says what is wrong with it, in the same words for the same kind of value, and exit code 2,
/// before anything starts; no stack trace, no window, nothing half done, and nothing written in the folder the
/// program was started from.
/// </summary>
public partial class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case, each theory row
    /// included, gets its own folder, and nothing one case leaves there can reach another.
    /// </summary>
    readonly string scratch = Directory.CreateTempSubdirectory("glintrow-cli-").FullName;

    /// <summary>
    /// Called by xUnit after each test case, whether it passed or failed.
    /// </summary>
    public void Dispose()
    {
        var readOnly = Path.Combine(scratch, "read-only");
        // The unchangeable mark has to come off first, because not even a privileged process can
        // delete a folder that carries it. The condition mirrors the one under which MakeReadOnly
        // sets it; the folder exists only when an argument asked for "{readonly}".
        if (Directory.Exists(readOnly) && Environment.IsPrivilegedProcess) Chattr("-i", readOnly);
        // An IOException here leaves the temporary folder behind rather than failing a test over
        // its cleanup.
        try { Directory.Delete(scratch, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Runs a built program of the solution from the folder "cwd" of <paramref name="scratch"/>. In an argument
    /// "{dir}" is a fresh folder, "{file}" an empty file, "{boards}" a file whose one line is no board, and "{readonly}" a
    /// folder that takes no file.
    /// </summary>
    internal static (int Code, string Output, string Errors) Run(string program, string scratch, params string[] args)
    {
        // The input files are written anew on every call, so a second Run in the same test finds
        // them in their first state.
        var file = Path.Combine(scratch, "a-file");
        File.WriteAllText(file, "");
        var boards = Path.Combine(scratch, "boards.txt");
        File.WriteAllText(boards, "1,2,3\n");
        var readOnly = Path.Combine(scratch, "read-only");
        // Made only when an argument names it, since making it can mean starting chattr and always
        // ends in a probe.
        if (args.Any(a => a.Contains("{readonly}", StringComparison.Ordinal))) MakeReadOnly(readOnly);
        // The working directory is kept apart from the input files, so that whatever turns up in
        // it was put there by the program.
        var cwd = Directory.CreateDirectory(Path.Combine(scratch, "cwd")).FullName;
        // "{dir}" is only named here, not created: it becomes "data" under scratch, and is the
        // same path in each Run of one test, which is how a test can prepare the folder first or
        // run twice on it. Placeholders may be part of a longer argument: "{file}/inside" becomes
        // the path of a-file followed by "/inside", a path that cannot exist because a-file is no
        // folder.
        return Finish(BuiltProgram.StartIn(cwd, program, [.. args.Select(a => a.Replace("{dir}", Path.Combine(scratch, "data"), StringComparison.Ordinal)
            .Replace("{file}", file, StringComparison.Ordinal).Replace("{boards}", boards, StringComparison.Ordinal).Replace("{readonly}", readOnly, StringComparison.Ordinal))]));
    }

    /// <summary>Waits for a started program to end, and gives its exit code, output and errors.</summary>
    static (int Code, string Output, string Errors) Finish(Process process)
    {
        // Finish takes over the process and disposes it, so a caller must not use it afterwards.
        using (process)
        {
            // Both streams are read from before the wait: a program that fills one pipe while
            // nobody reads it would block and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                // The whole tree is killed so that no child outlives the test; Assert.Fail then
                // throws, so the return below is reached only by a program that ended by itself.
                process.Kill(entireProcessTree: true);
                Assert.Fail($"{process.StartInfo.FileName} {string.Join(' ', process.StartInfo.ArgumentList)} was still running after a minute.");
            }
            // The results are complete once the streams have closed, so Result may still wait a
            // moment for the last text after the exit.
            return (process.ExitCode, output.Result, errors.Result);
        }
    }

    /// <summary>
    /// A folder in which no file can be made: its owner's write permission taken away, and, for a process that
    /// permissions do not bind, marked unchangeable as well.
    /// </summary>
    static void MakeReadOnly(string folder)
    {
        // A folder that exists was made and probed by an earlier Run of the same test.
        if (Directory.Exists(folder)) return;
        Directory.CreateDirectory(folder);
        // Leaves read and traverse rights to owner and group, so the folder can still be entered
        // and listed but takes no new entry. Windows has no such mode bits, and the call is not
        // supported there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        // Permission bits do not stop root, so only the unchangeable mark makes the folder refuse
        // files for it. It comes after the mode is set, because a marked folder no longer lets its
        // mode be changed.
        if (Environment.IsPrivilegedProcess) Chattr("+i", folder);
        // Proves the folder by trying it: the UnauthorizedAccessException is the wanted outcome.
        // If the probe file can be made, the test fails here with the reason, and not later with a
        // puzzling message from the program.
        try
        {
            using (File.Create(Path.Combine(folder, "probe"))) { }
            Assert.Fail($"No read-only folder could be made here: {folder} still takes a file.");
        }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Adds or removes the mark ("+i" or "-i") and waits for chattr to end, because the next step,
    /// the probe or the deletion, depends on it.
    /// </summary>
    static void Chattr(string change, string folder)
    {
        using var chattr = Process.Start("chattr", [change, folder]);
        chattr.WaitForExit();
    }

    /// <summary>
    /// The common check of all refusal tests: runs the program, then compares its errors with the
    /// message after turning real paths back into placeholders, so the expected texts hold for any
    /// scratch folder.
    /// </summary>
    void Refuses(string program, string[] args, string message)
    {
        var (code, output, errors) = Run(program, scratch, args);
        // The read-only folder is replaced first because it lies inside scratch: the other way
        // round, its path would come out as "{scratch}/read-only" and match no expected text. A
        // path given as "{dir}/nothing" reads "{scratch}/data/nothing" here, since only these two
        // folders are turned back.
        var said = errors.Replace(Path.Combine(scratch, "read-only"), "{readonly}", StringComparison.Ordinal).Replace(scratch, "{scratch}", StringComparison.Ordinal).TrimEnd();
        Assert.True(code == 2, $"{program} {string.Join(' ', args)} ended with {code}: {output}{errors}");
        // Compares the whole of standard error, so an extra line, such as a log entry or a stack
        // trace, fails the test as much as a wrong word does.
        Assert.Equal(message, said);
        // Guards against a help text being printed along with the refusal.
        Assert.DoesNotContain("Description:", output);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(scratch, "cwd")));
    }

    /// <summary>
    /// Each row holds the arguments, with the placeholders of Run, and the full expected error
    /// text, with the placeholders of Refuses. Rows about something that depends on the data folder
    /// name "{dir}" first: with "--notification 3" the folder holds no reminders yet, hence "0 are
    /// scheduled", while "--notification 0" is refused on its number alone.
    /// </summary>
    public static TheoryData<string[], string> GameRefusals => new()
    {
        { ["--seed", "abc"], "--seed: 'abc' is not a whole number." },
        { ["--notification", "two"], "--notification: 'two' is not a whole number." },
        { ["--notification", "0"], "--notification: 0 is out of range; give a reminder's number from 1." },
        { ["--data", "{dir}", "--notification", "3"], "--notification: there is no reminder 3; 0 are scheduled (see notifications.json)." },
        { ["--data", "{dir}", "--scene", "nosuch"], "--scene: there is no scene 'nosuch'. Scenes: Menu, Game, Tutorial, BonusLevel, PlayableAd, Screenshots." },
        { ["--data", "{file}"], "--data: '{scratch}/a-file' is a file, not a folder." },
        { ["--data", "{file}/inside"], "--data: '{scratch}/a-file/inside' cannot be used: Could not find a part of the path '{scratch}/a-file/inside'." },
        { ["--data", ""], "--data: '' is not a path." },
        { ["--data", "{dir}", "--backend", "ftp://x"], "--backend: 'ftp://x' is not an http or https address (for example http://127.0.0.1:5080)." },
        { ["--data", "{dir}", "--backend", "127.0.0.1:5080"], "--backend: '127.0.0.1:5080' is not an http or https address (for example http://127.0.0.1:5080)." },
        { ["--size", "10x10"], "--size: '10x10' is not a size like 540x960 (each side 200 to 8000)." },
        { ["--platform", "windows"], "--platform: 'windows' is not a platform (android, ios or desktop)." },
        { ["--link", ""], "--link: '' is not an absolute link (for example https://glintrow.quillmoor.com/LvJP/AddFriend?ufriend=PLAYER-ID)." },
        { ["--link", "LvJP/AddFriend?ufriend=x"], "--link: 'LvJP/AddFriend?ufriend=x' is not an absolute link (for example https://glintrow.quillmoor.com/LvJP/AddFriend?ufriend=PLAYER-ID)." },
        // An option given again without its value is refused as one given once without it.
        { ["--data"], "Required argument missing for option: '--data'." },
        { ["--data", "{dir}", "--data"], "Required argument missing for option: '--data'." },
        { ["--data", "{dir}", "--size", "540x960", "--size"], "Required argument missing for option: '--size'." },
    };

    [Theory]
    [MemberData(nameof(GameRefusals))]
    public void The_game_refuses_a_bad_value_in_one_line(string[] args, string message) => Refuses("Glintrow", args, message);

    /// <summary>
    /// The scene list is the same as in the "--scene" row of GameRefusals, so adding or renaming a
    /// scene means changing both.
    /// </summary>
    [Fact]
    public void The_games_help_names_every_scene()
    {
        var (code, output, _) = Run("Glintrow", scratch, "--help");
        Assert.Equal(0, code);
        Assert.Contains("Open this scene first: Menu, Game, Tutorial, BonusLevel, PlayableAd, Screenshots.", output);
    }

    /// <summary>
    /// Keeps one game running on the data folder and starts others on the same folder; each of
    /// those must exit with 0 and name exactly what it passed on, or be refused if the value is
    /// bad.
    /// </summary>
    [Fact]
    public void A_second_start_on_a_running_game_says_what_it_handed_over()
    {
        var data = Path.Combine(scratch, "data");
        Directory.CreateDirectory(data);
        // One reminder, written before the first game starts: number 1 is therefore valid in the
        // starts below and number 2 is not.
        File.WriteAllText(Path.Combine(data, "notifications.json"), """
            [{"Title":"Glintrow","Text":"Come back","DueUtc":"2030-01-01T00:00:00Z","SmallIcon":"icon_1","LargeIcon":"icon_0","Data":"{}"}]
            """);
        using var first = BuiltProgram.Start("Glintrow", "--data", data, "--size", "540x960");
        // The output is not needed, but it must be drained, or a full pipe could stall the running
        // game.
        _ = first.StandardOutput.ReadToEndAsync();
        _ = first.StandardError.ReadToEndAsync();
        try
        {
            // The socket file is the sign that the first game can be reached. If it does not
            // appear within 30 seconds the loop simply ends, and the checks below report the
            // failure.
            var listening = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "instance.sock")) && listening.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
            const string link = "https://glintrow.quillmoor.com/LvJP/AddFriend?ufriend=6f9b2c4e-1d3a-4b5c-8e7f-0a1b2c3d4e5f";
            // Covers nothing, a link, a reminder, and both together, because the wording changes
            // with the combination ("was" for one, "were" for two).
            foreach (var (args, said) in new (string[], string)[]
            {
                ([], "nothing was handed to it."),
                (["--link", link], $"the link {link} was handed to it."),
                (["--notification", "1"], "reminder 1 was handed to it."),
                (["--link", link, "--notification", "1"], $"the link {link} and reminder 1 were handed to it."),
            })
            {
                // "{dir}" becomes the same path as the data variable above, which is what makes
                // this a second start on the running game's folder.
                var (code, output, errors) = Run("Glintrow", scratch, ["--data", "{dir}", .. args]);
                Assert.True(code == 0, output + errors);
                Assert.Equal("Glintrow is already running on this data folder; " + said, output.Trim());
            }
            // A running game does not loosen the checks: a reminder that is not in the file is
            // still refused with code 2.
            Refuses("Glintrow", ["--data", "{dir}", "--notification", "2"], "--notification: there is no reminder 2; 1 are scheduled (see notifications.json).");
        }
        finally
        {
            // The game must be gone before Dispose deletes the folder it is using.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    /// <summary>
    /// The port rows try both sides of the range, 99999 above and -1 below. The rows about the
    /// folder pass port 0, so that no port already in use can be the reason for the refusal.
    /// </summary>
    public static TheoryData<string[], string> ServiceRefusals => new()
    {
        { ["--port", "99999"], "--port: 99999 is out of range; give a port from 0 to 65535 (0 takes a free one)." },
        { ["--port", "-1"], "--port: -1 is out of range; give a port from 0 to 65535 (0 takes a free one)." },
        { ["--port", "http"], "--port: 'http' is not a whole number." },
        { ["--port", "0", "--data", "{file}"], "--data: '{scratch}/a-file' is a file, not a folder." },
        { ["--port", "0", "--data", "{file}/inside"], "--data: '{scratch}/a-file/inside' cannot be used: Could not find a part of the path '{scratch}/a-file/inside'." },
        { ["--port", "0", "--data", ""], "--data: '' is not a path." },
        { ["--port", "0", "--data", "{readonly}/inside"], "--data: '{readonly}/inside' cannot be used: Access to the path '{readonly}/inside' is denied." },
        { ["--data"], "Required argument missing for option: '--data'." },
        { ["--port", "0", "--data", "{dir}", "--data"], "Required argument missing for option: '--data'." },
    };

    [Theory]
    [MemberData(nameof(ServiceRefusals))]
    public void The_service_refuses_a_bad_value_in_one_line(string[] args, string message) => Refuses("Glintrow.Server", args, message);

    /// <summary>
    /// Both resources are really held while the service starts: the port by a listener, the folder
    /// by a server running inside the test process.
    /// </summary>
    [Fact]
    public async Task The_service_refuses_a_port_in_use_and_a_data_folder_another_service_holds()
    {
        // Port 0 lets the system pick a free port, whose number can be read only after Start. The
        // listener is kept until the test ends, so the port stays taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Refuses("Glintrow.Server", ["--port", port, "--data", "{dir}"], $"--port: {port} is in use; give another port, or 0 for a free one.");

        var data = Path.Combine(scratch, "data");
        // Runs on the path that "{dir}" stands for. It must stay alive until the refusal below has
        // been checked, and is disposed at the end of the method, before Dispose deletes the
        // folder.
        await using var running = await KelpServer.StartAsync(data, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        // The doubled braces give a literal "{scratch}" in an interpolated string, the placeholder
        // that Refuses puts in place of the real path.
        Refuses("Glintrow.Server", ["--port", "0", "--data", "{dir}"], $"--data: another game service is already using '{{scratch}}/data'; stop it first, or give another folder.");
    }

    [GeneratedRegex(@"--backend (\S+) ")]
    private static partial Regex BackendAddress();

    /// <summary>
    /// Follows the printed address the way a reader would: takes it out of the line and sends a
    /// request to the service with it.
    /// </summary>
    [Fact]
    public async Task The_address_the_service_prints_is_one_a_game_can_be_given()
    {
        using var service = BuiltProgram.Start("Glintrow.Server", "--port", "0", "--data", Path.Combine(scratch, "service"));
        _ = service.StandardError.ReadToEndAsync();
        try
        {
            // The service's own log shares the output; the line that says where it listens is the one to read.
            string? line;
            // The 30 seconds apply to each line, not to the whole wait. A null line means the
            // output has ended, and the match below then fails with a message instead of the loop
            // running on.
            do line = await service.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            while (line != null && !line.StartsWith("Listening", StringComparison.Ordinal));
            var printed = BackendAddress().Match(line ?? "");
            Assert.True(printed.Success, "The service named no address for --backend: " + line);
            var backend = printed.Groups[1].Value;
            // The game reaches its service's API below the address it is given.
            using var http = new HttpClient();
            // The body is an empty object, so the service may well refuse it; any status but 404
            // shows that the route lies under the printed address.
            using var answer = await http.PostAsync(backend + "/api/users/register/", new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
            Assert.NotEqual(HttpStatusCode.NotFound, answer.StatusCode);
        }
        finally
        {
            service.Kill(entireProcessTree: true);
            service.WaitForExit();
        }
    }

    /// <summary>
    /// Homes the programs may start in: one that holds nothing yet, one that has the shared-data folder (as root's often
    /// has), and one whose configuration and shared-data folders are named by the environment.
    /// </summary>
    public static TheoryData<string> Homes => ["a bare home", "a home with ~/.local/share", "folders named by XDG"];

    /// <summary>
    /// Three steps on one home: the help names the default folder, the stand-alone service starts
    /// in it without a word of warning, and a game started in the same home then holds that folder,
    /// so that a second service is refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(Homes))]
    public async Task The_service_told_no_folder_starts_quietly_in_the_one_the_game_gives_its_own_service(string home)
    {
        var homeFolder = Path.Combine(scratch, "home");
        var startedIn = Directory.CreateDirectory(Path.Combine(scratch, "started-in")).FullName;
        var config = Path.Combine(homeFolder, ".config");
        // A null value means the variable is to be removed, not left as it is, so that XDG
        // settings of the machine running the tests cannot move the folder.
        var environment = new Dictionary<string, string?> { ["HOME"] = homeFolder, ["XDG_CONFIG_HOME"] = null, ["XDG_DATA_HOME"] = null };
        Directory.CreateDirectory(homeFolder);
        if (home == "a home with ~/.local/share")
            Directory.CreateDirectory(Path.Combine(homeFolder, ".local", "share"));
        if (home == "folders named by XDG")
        {
            // Only the shared-data folder is made beforehand; the configuration folder is left for
            // the service to create.
            config = Path.Combine(scratch, "config");
            environment["XDG_CONFIG_HOME"] = config;
            environment["XDG_DATA_HOME"] = Directory.CreateDirectory(Path.Combine(scratch, "shared")).FullName;
        }
        // The folder hangs on the configuration folder alone: with a bare home and with
        // ~/.local/share it is .config/Glintrow/server under the home, and with XDG names it is
        // config/Glintrow/server under scratch.
        var expected = Path.Combine(config, "Glintrow", "server");
        // Given to each start in this test, so that game and service see the same home and working
        // directory. Variables not listed are inherited unchanged.
        void InThatHome(ProcessStartInfo start)
        {
            start.WorkingDirectory = startedIn;
            foreach (var (name, value) in environment)
            {
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        }

        var (help, helpText, _) = Finish(BuiltProgram.Start("Glintrow.Server", ["--help"], InThatHome));
        Assert.Equal(0, help);
        Assert.Contains($"[default: {expected}]", helpText);

        using (var service = BuiltProgram.Start("Glintrow.Server", ["--port", "0"], InThatHome))
        {
            var errors = service.StandardError.ReadToEndAsync();
            // Collects whatever is printed ahead of the "Listening" line; the test wants it empty,
            // and shows it when it is not.
            var before = new List<string>();
            string? listening = null;
            try
            {
                while (await service.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) is { } line)
                {
                    if (line.StartsWith("Listening", StringComparison.Ordinal)) { listening = line; break; }
                    before.Add(line);
                }
            }
            finally
            {
                // Killed before anything is asserted, so that a failed check leaves no service
                // behind, and the folder can be deleted further down.
                service.Kill(entireProcessTree: true);
                await service.WaitForExitAsync();
            }
            // If the service never said where it listens, the lines it did print take the place of
            // the missing one, so the failed check shows them.
            Assert.Contains($" with data in {expected}. ", listening ?? "no address: " + string.Join('\n', before));
            // The first start on a new folder makes the key ring; that is no cause for a warning.
            Assert.True(before.Count == 0, string.Join('\n', before));
            // The read ends only when the stream closes, which is why it is awaited after the
            // kill.
            Assert.Equal("", await errors);
        }
        Assert.Empty(Directory.EnumerateFileSystemEntries(startedIn));
        // On Unix the folder must be open to its owner alone (mode 700), so loosening the rights
        // with which it is created fails here.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(expected));
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(expected, "keys")));
        // Clears what the first service left, so that the lock file awaited below can only come
        // from the game's own service.
        Directory.Delete(expected, recursive: true);

        // The game, told no folder either, starts its own service there: the stand-alone one finds it taken.
        using var game = BuiltProgram.Start("Glintrow", ["--size", "540x960"], InThatHome);
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        try
        {
            // The lock file shows that the game's service has taken the folder; a service started
            // sooner could take it first and would then not be refused.
            var waiting = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(expected, KelpServer.LockFileName)) && waiting.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            var (code, output, refusal) = Finish(BuiltProgram.Start("Glintrow.Server", ["--port", "0"], InThatHome));
            Assert.True(code == 2, output + refusal);
            // Holds the real path, as this start goes through Finish directly and not through
            // Refuses, which would put in placeholders.
            Assert.Equal($"--data: another game service is already using '{expected}'; stop it first, or give another folder.", refusal.TrimEnd());
        }
        finally
        {
            // Ends the game with any child processes it has, so that nothing still writes to the
            // home when it is deleted.
            game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
        }
        Assert.Empty(Directory.EnumerateFileSystemEntries(startedIn));
    }

    /// <summary>
    /// Values of the same kind are refused in the same words as in GameRefusals, so a change of
    /// wording there belongs here too. Only "--scene" differs: the samples speak of demos and list
    /// their own.
    /// </summary>
    public static TheoryData<string[], string> SamplesRefusals => new()
    {
        { ["--seed", "x"], "--seed: 'x' is not a whole number." },
        { ["--nosuch"], "Unrecognized command or argument '--nosuch'." },
        { ["--data", "{file}"], "--data: '{scratch}/a-file' is a file, not a folder." },
        { ["--data", "{readonly}/inside"], "--data: '{readonly}/inside' cannot be used: Access to the path '{readonly}/inside' is denied." },
        { ["--data", ""], "--data: '' is not a path." },
        { ["--data", "{dir}", "--backend", "ftp://x"], "--backend: 'ftp://x' is not an http or https address (for example http://127.0.0.1:5080)." },
        { ["--size", "10x10"], "--size: '10x10' is not a size like 540x960 (each side 200 to 8000)." },
        { ["--data", "{dir}", "--scene", "Nope"], "--scene: there is no demo 'Nope'. Demos: Hub, Core, Friends, Leaderboard, RemoteConfig, WebPayment, Linking, SignInBridge, HouseAds, Economy, CloudSave, Store, Analytics, Money, AdButtons." },
        { ["--data"], "Required argument missing for option: '--data'." },
        { ["--data", "{dir}", "--data"], "Required argument missing for option: '--data'." },
    };

    [Theory]
    [MemberData(nameof(SamplesRefusals))]
    public void The_samples_refuse_a_bad_value_in_one_line(string[] args, string message) => Refuses("Glintrow.Samples", args, message);

    /// <summary>
    /// The first argument picks the tool. A refusal opens with the option's name, or with the
    /// tool's name when the value has none, as in "hint: '' is not a path." To reach a later check
    /// the earlier values must pass: "--game {file}" names a file that exists, so "--shots" is what
    /// gets refused, and "hint {file} --uniform 0" reads an empty file and adds no boards, so none
    /// are left to time.
    /// </summary>
    public static TheoryData<string[], string> ToolRefusals => new()
    {
        { ["kill", "--times", "0"], "--times: 0 is out of range; give a whole number from 1." },
        { ["bench", "--rounds", "0"], "--rounds: 0 is out of range; give a whole number from 1." },
        { ["bench", "--merges", "many"], "--merges: 'many' is not a whole number." },
        { ["soak", "--moves", "0"], "--moves: 0 is out of range; give a whole number from 1." },
        { ["soak", "--failures", "2"], "--failures: '2' is not a share from 0 to 1 (for example 0.2)." },
        { ["hint", "--uniform", "-1"], "--uniform: -1 is out of range; give a whole number from 0." },
        { ["screenshots", "{file}"], "screenshots: '{scratch}/a-file' is a file, not a folder." },
        { ["screenshots", "{file}/inside"], "screenshots: '{scratch}/a-file/inside' cannot be used: Could not find a part of the path '{scratch}/a-file/inside'." },
        { ["screenshots", "{readonly}"], "screenshots: '{readonly}' cannot be used: Access to the path '{readonly}/.write-check' is denied." },
        { ["screenshots", ""], "screenshots: '' is not a path." },
        { ["screenshots", "{dir}", "--size", "10x10"], "--size: '10x10' is not a size like 540x960 (each side 200 to 8000)." },
        { ["screenshots", "{dir}", "--size", "wide"], "--size: 'wide' is not a size like 540x960 (each side 200 to 8000)." },
        { ["soak", "--data", ""], "--data: '' is not a path." },
        { ["soak", "--data", "{file}"], "--data: '{scratch}/a-file' is a file, not a folder." },
        { ["soak", "--data", "{readonly}/inside"], "--data: '{readonly}/inside' cannot be used: Access to the path '{readonly}/inside' is denied." },
        { ["kill", "--game", "{dir}/nothing"], "--game: '{scratch}/data/nothing' does not exist." },
        { ["kill", "--game", "{readonly}"], "--game: '{readonly}' is a folder, not a file." },
        { ["kill", "--game", ""], "--game: '' is not a path." },
        { ["kill", "--game", "{file}", "--shots", "{readonly}"], "--shots: '{readonly}' cannot be used: Access to the path '{readonly}/.write-check' is denied." },
        { ["kill", "--game", "{file}", "--shots", "{file}"], "--shots: '{scratch}/a-file' is a file, not a folder." },
        { ["hint", "{dir}/nothing"], "hint: '{scratch}/data/nothing' does not exist." },
        { ["hint", ""], "hint: '' is not a path." },
        { ["hint", "{boards}"], "hint: line 1 of '{scratch}/boards.txt' is no board; a board is 35 comma-separated whole levels." },
        { ["hint", "{file}", "--uniform", "0"], "hint: there are no boards to time; give a file of boards or --uniform above 0." },
        { ["bench", "--game", "{dir}/nothing"], "--game: '{scratch}/data/nothing' does not exist." },
        { ["nosuch"], "Unrecognized command or argument 'nosuch'." },
        { ["kill", "--nosuch"], "Unrecognized command or argument '--nosuch'." },
        { ["soak", "--data"], "Required argument missing for option: '--data'." },
        { ["soak", "--data", "{dir}", "--data"], "Required argument missing for option: '--data'." },
    };

    [Theory]
    [MemberData(nameof(ToolRefusals))]
    public void A_tool_refuses_a_bad_value_in_one_line(string[] args, string message) => Refuses("Glintrow.Tools", args, message);

    /// <summary>
    /// Standard output must stay fit for reading by another program: board lines first, then two
    /// summary lines, with logs kept to standard error.
    /// </summary>
    [Fact]
    public void The_hint_tool_writes_only_its_figures_to_standard_output()
    {
        var (code, output, errors) = Run("Glintrow.Tools", scratch, "hint", "--uniform", "2");
        Assert.True(code == 0, output + errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two boards give two lines, and the two summaries make four; a different "--uniform"
        // value changes this count and the numbers in the texts below.
        Assert.Equal(4, lines.Length);
        // A board line is digits and commas, one tab, then a decimal number.
        Assert.All(lines[..2], l => Assert.Matches(@"^[0-9,]+\t[0-9.]+$", l));
        Assert.StartsWith("search on a worker, 2 boards:", lines[2]);
        Assert.StartsWith("in the game, the 2 slowest boards:", lines[3]);
        // The game it runs logs as it plays, and that goes to standard error.
        Assert.NotEmpty(errors);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(scratch, "cwd")));
    }

    [Fact]
    public void The_soak_keeps_its_data_in_the_folder_named_and_nowhere_else()
    {
        // A single move keeps the run short while still making the soak create its folders.
        var (code, output, errors) = Run("Glintrow.Tools", scratch, "soak", "--moves", "1", "--data", "{dir}");
        Assert.True(code == 0, output + errors);
        // Sorted because the file system lists entries in no fixed order. The comparison is exact,
        // so a further file or folder beside these two fails the test.
        Assert.Equal(["game", "server"], Directory.EnumerateFileSystemEntries(Path.Combine(scratch, "data")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(scratch, "cwd")));
    }
}
