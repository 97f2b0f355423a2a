/*
 * Checks that one folder admits one running instance: a later start gets null and passes its link
 * on, and the folder can be acquired again after the first is disposed.
 */
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Runtime;

public class SingleInstanceTests
{
    [Fact]
    public void A_second_start_at_once_hands_its_link_to_the_first_and_the_folder_is_free_once_the_first_ends() => Isolated.Run(static _ =>
    {
        var folder = Directory.CreateTempSubdirectory("glintrow-instance-").FullName;
        try
        {
            var received = new List<string>();
            using (var first = SingleInstance.Acquire(folder, null))
            {
                Assert.NotNull(first);
                first.MessageReceived += received.Add;
                // Started before the first has had time to open its socket: the link must still arrive.
                Assert.Null(SingleInstance.Acquire(folder, "glintrow://gift/7"));
                // The link arrives at some later moment, so the loop is ticked until it is
                // received, for five seconds at most.
                var deadline = DateTime.UtcNow.AddSeconds(5);
                while (received.Count == 0 && DateTime.UtcNow < deadline)
                {
                    Loop.Tick(0.01);
                    Thread.Sleep(5);
                }
                Assert.Equal(["glintrow://gift/7"], received);
            }
            // The first instance was disposed at the end of its using block, which must have
            // released the folder.
            using var next = SingleInstance.Acquire(folder, null);
            Assert.NotNull(next);
        }
        finally { Directory.Delete(folder, recursive: true); }
    });
}
