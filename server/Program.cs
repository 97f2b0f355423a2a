/*
 * Starts the game service from the command line and keeps it running until it is cancelled. The
 * action settles the folder and port first, reporting each bad argument in one line with the
 * BadArguments code, then starts KelpServer, prints its address and waits. Problems that only show
 * while starting are caught and reported in the same way. A normal stop returns 0.
 */
using System.CommandLine;
using Glintrow.Server;

var data = new Option<string>("--data")
{
    Description = "The service's data folder (database, key ring, remote-config.json); by default the one the game's own "
        + "service uses: server in the game's data folder, Glintrow in the user's application-data folder.",
    DefaultValueFactory = _ => KelpServer.DefaultDataFolder,
};
var port = CommandLineNumbers.Whole("--port", "The loopback port to listen on; 0 takes a free one.", KelpServer.DefaultPort,
    0, System.Net.IPEndPoint.MaxPort, "a port from 0 to 65535 (0 takes a free one)");
var command = new RootCommand("The local game service of Glintrow, on 127.0.0.1 only.") { data, port };
command.SetAction(async (parse, cancellation) =>
{
    // An environment variable that is set but empty counts as unset and gives the demo value.
    var options = new KelpServerOptions
    {
        LogToConsole = true,
        FallBackToFreePort = false,
        AppId = Environment.GetEnvironmentVariable("GLINTROW_KELP_APP_ID") is { Length: > 0 } appId ? appId : KelpServerOptions.DemoAppId,
        SdkToken = Environment.GetEnvironmentVariable("GLINTROW_KELP_SDK_TOKEN") is { Length: > 0 } sdkToken ? sdkToken : KelpServerOptions.DemoSdkToken,
    };
    var given = parse.GetValue(data)!;
    string folder;
    try
    {
        // A relative path is resolved against the current directory, so the messages below show
        // the full folder.
        folder = Path.GetFullPath(given);
    }
    catch (ArgumentException)
    {
        Console.Error.WriteLine($"--data: '{given}' is not a path.");
        return CommandLineNumbers.BadArguments;
    }
    var askedPort = parse.GetValue(port);
    if (File.Exists(folder))
    {
        Console.Error.WriteLine($"--data: '{folder}' is a file, not a folder.");
        return CommandLineNumbers.BadArguments;
    }
    // Port 0 is not probed, since the system picks a free one when the service binds.
    if (askedPort != 0 && !PortIsFree(askedPort))
    {
        Console.Error.WriteLine($"--port: {askedPort} is in use; give another port, or 0 for a free one.");
        return CommandLineNumbers.BadArguments;
    }
    KelpServer server;
    try
    {
        // The order of the catches matters: a taken port arrives as an IOException too, and the
        // general catch would blame the data folder for it. The port can still be taken here,
        // after the probe has closed and before the service binds.
        server = await KelpServer.StartAsync(folder, askedPort, options, cancellation);
    }
    catch (DataFolderInUseException)
    {
        Console.Error.WriteLine($"--data: another game service is already using '{folder}'; stop it first, or give another folder.");
        return CommandLineNumbers.BadArguments;
    }
    catch (IOException e) when (e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
    {
        Console.Error.WriteLine($"--port: {askedPort} is in use; give another port, or 0 for a free one.");
        return CommandLineNumbers.BadArguments;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"--data: '{folder}' cannot be used: {e.Message}");
        return CommandLineNumbers.BadArguments;
    }
    await using (server)
    {
        // The root address is what a game's --backend takes; the game adds the API's paths itself.
        var backend = server.Address.ToString().TrimEnd('/');
        Console.WriteLine($"Listening on {backend} with data in {folder}. Give a game --backend {backend} to play on it; press Ctrl+C to stop.");
        try
        {
            // Ends only by cancellation, and the exception that brings is the normal way out.
            await Task.Delay(Timeout.Infinite, cancellation);
        }
        catch (OperationCanceledException)
        {
        }
        // The action's own token is already cancelled by now, so passing it on could cut the
        // orderly stop short.
        await server.StopAsync(CancellationToken.None);
    }
    return 0;
});
// Asked before the service starts, whose host would log the failure to bind at length.
static bool PortIsFree(int port)
{
    try
    {
        // Binds the port on loopback for a moment and lets it go at once, so that the service can
        // take it.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, port);
        probe.Start();
        probe.Stop();
        return true;
    }
    catch (System.Net.Sockets.SocketException)
    {
        return false;
    }
}

// A null result means the arguments did not parse, so the action never runs; otherwise the
// action's return value becomes the exit code.
return CommandLineNumbers.ParseOrComplain(command, args) is { } parsed ? await parsed.InvokeAsync() : CommandLineNumbers.BadArguments;
