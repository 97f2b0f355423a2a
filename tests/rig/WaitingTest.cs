using System.Net;
using System.Net.Sockets;
using System.Text;
using Quillmoor.Kelp.Core.Data;

namespace Glintrow.Tests.Rig;

/// <summary>
/// Headless frames run far faster than the wall clock on a still screen, and a loaded machine answers late: what the
/// game waits for off its main thread must still get the time it would have on a device.
/// </summary>
public class WaitingTest : GameTest
{
    [Fact]
    public void A_wait_gives_work_off_the_main_thread_its_limit_in_real_time() => Play(new GameSetup(), static game =>
    {
        // Only laid out, the frames of a still screen cost next to nothing.
        game.Host.Paint = false;
        // Work of two seconds and a limit of four: far more than the frames of four seconds take, and room enough for
        // a loaded machine's timers to come late.
        var work = Task.Delay(TimeSpan.FromSeconds(2));
        var start = global::Engine.Time.UnscaledNow;
        Assert.True(game.WaitUntil(() => work.IsCompleted, 4), "The wait ended before the work it waited for.");
        // Meanwhile the game's clock has not run past the limit.
        Assert.InRange(global::Engine.Time.UnscaledNow - start, 0, 4 + 1e-6);
    });

    [Fact]
    public async Task An_answer_that_comes_late_in_real_time_is_not_given_up_sooner_than_on_a_device()
    {
        // Late by half the request's limit, which leaves a loaded machine room to answer within it.
        using var server = new LateServer(TimeSpan.FromSeconds(1.5));
        await Task.Run(() => Play(new GameSetup(), server.Address, static (game, address) =>
        {
            game.Host.Paint = false;
            using var request = new Engine.Network.WebRequest("GET", address);
            // Given up after three seconds of the game's time, as every request to the service is after its own limit.
            var waiting = DataUtils.ExecuteWebRequestWithTimeout(request, 3);
            Assert.True(game.WaitUntil(() => waiting.IsCompleted, 10), "The request never ended.");
            Assert.True(waiting.IsCompletedSuccessfully, "The request was given up: " + (waiting.Exception?.InnerException as KelpException)?.Message);
            Assert.Equal("late", request.Text);
        }));
    }

    /// <summary>Answers every request with "late", a while after it came.</summary>
    sealed class LateServer : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();
        readonly Task serving;

        public LateServer(TimeSpan delay)
        {
            listener.Start();
            Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
            serving = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    TcpClient client;
                    try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                    catch (OperationCanceledException) { return; }
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            var stream = client.GetStream();
                            var seen = new StringBuilder();
                            var buffer = new byte[1024];
                            while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                            {
                                var n = await stream.ReadAsync(buffer);
                                if (n == 0) return;
                                seen.Append(Encoding.ASCII.GetString(buffer, 0, n));
                            }
                            await Task.Delay(delay);
                            var answer = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 4\r\nConnection: close\r\n\r\nlate");
                            await stream.WriteAsync(answer);
                        }
                    });
                }
            });
        }

        public string Address { get; }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
            try { serving.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        }
    }
}
