using System.CommandLine;
using Glintrow.Server;

var data = new Option<DirectoryInfo>("--data")
{
    Description = "The server's data folder (database, key ring, remote-config.json).",
    DefaultValueFactory = _ => new DirectoryInfo(Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Glintrow", "server")),
};
var port = new Option<int>("--port")
{
    Description = "The loopback port to listen on; 0 takes a free one.",
    DefaultValueFactory = _ => KelpServer.DefaultPort,
};
var command = new RootCommand("The local game service of Glintrow, on 127.0.0.1 only.") { data, port };
command.SetAction(async (parse, cancellation) =>
{
    var options = new KelpServerOptions
    {
        LogToConsole = true,
        FallBackToFreePort = false,
        AppId = Environment.GetEnvironmentVariable("GLINTROW_KELP_APP_ID") is { Length: > 0 } appId ? appId : KelpServerOptions.DemoAppId,
        SdkToken = Environment.GetEnvironmentVariable("GLINTROW_KELP_SDK_TOKEN") is { Length: > 0 } sdkToken ? sdkToken : KelpServerOptions.DemoSdkToken,
    };
    var folder = parse.GetValue(data)!.FullName;
    await using var server = await KelpServer.StartAsync(folder, parse.GetValue(port), options, cancellation);
    Console.WriteLine($"Listening on {server.ApiBase} with data in {folder}. Press Ctrl+C to stop.");
    try
    {
        await Task.Delay(Timeout.Infinite, cancellation);
    }
    catch (OperationCanceledException)
    {
    }
    await server.StopAsync(CancellationToken.None);
    return 0;
});
return await command.Parse(args).InvokeAsync();
