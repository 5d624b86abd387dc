/*
 * Tests a download handler that passes a web request's data to a Lua function, using a local
 * content server and a real Lua machine. Start has the script create the handler and the request;
 * the transfer then runs on its own threads and posts events to the main-thread queue, which
 * Engine.Step drains. The script records every event in Lua tables, and Events and LuaBytes read
 * them back for the asserts. Since the script is called only while frames are stepped, a test must
 * step until the request is done before it judges the result.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Reef.Core;
using Reef.Lua;
using Reef.Net;
using Reef.Threading;
using Shoal.Server;
using Shoal.Tests.Server;
using IPAddress = System.Net.IPAddress;
using IPEndPoint = System.Net.IPEndPoint;

namespace Shoal.Tests.Update;

/// <summary>
/// The engine, its main-thread queue and the Lua exports are static, so these tests must not run
/// beside others that use them. The constructor and Dispose reset the host state on both sides of
/// each test.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class LuaDownloadHandlerTests : IDisposable
{
    private const float Dt = 1f / 30f;

    // The script's side: every event is recorded as {name, #bytes, first, second}; "tran" keeps its new bytes;
    // stopAt names the "tran" event (1-based) to answer with false, failAt one to raise an error in.
    private const string Script = """
        events = {}
        pieces = {}
        trans = 0
        stopAt = stopAt or -1
        failAt = failAt or -1
        function onEvent(name, bytes, first, second)
          events[#events + 1] = { name, #bytes, first, second }
          if name == "tran" then
            trans = trans + 1
            pieces[#pieces + 1] = string.sub(bytes, 1, first)
            if trans == failAt then error("script broke on block " .. trans) end
            return trans ~= stopAt
          elseif name == "complete" then
            completeBytes = bytes
          end
        end
        function body() return table.concat(pieces) end
        function start(url, toMemory, size)
          handler = HttpDownloadHandler(onEvent, toMemory, size)
          req = WebRequest(url, "GET", handler)
          req:SendWebRequest()
          return req
        end
        """;

    /// <summary>
    /// The folder is the server's root: it must exist before the server is built and outlive it.
    /// </summary>
    private readonly ServerFolder folder = new();
    private readonly ContentServer server;
    private readonly LuaVm vm;

    public LuaDownloadHandlerTests()
    {
        HostState.Reset();
        // The type is exported before the machine is created, so that the script can call
        // HttpDownloadHandler by name.
        LuaExports.Add(typeof(HttpDownloadHandler));
        vm = LuaMachines.Create();
        // Defines the script's functions and sets stopAt and failAt to -1, which matches no block.
        // A test that wants a stop or a failure sets them afterwards.
        vm.DoString(Script);
        server = new ContentServer(new ContentServerOptions { Root = folder.Root });
        server.Start();
    }

    /// <summary>
    /// The server goes first so that no transfer is still being fed while the machine closes, and
    /// the folder goes last because the server reads from it.
    /// </summary>
    public void Dispose()
    {
        server.Dispose();
        vm.Dispose();
        HostState.Reset();
        folder.Dispose();
    }

    /// <summary>
    /// Writes the file into the server's folder and returns the URL it is served under.
    /// </summary>
    private string Serve(string name, byte[] bytes)
    {
        folder.Write(name, bytes);
        return server.BaseUrl + name;
    }

    /// <summary>
    /// Runs the script's start function and returns the request it created. The flag is written out
    /// by hand because C# formats true as True, which Lua would read as an unset global, that is
    /// nil.
    /// </summary>
    private WebRequest Start(string url, bool toMemory, int bufferSize) =>
        (WebRequest)vm.DoString($"return start('{url}', {(toMemory ? "true" : "false")}, {bufferSize})")[0]!;

    // The transfer runs on its own threads; frames are stepped at a fixed dt until it ends, bounded so a broken
    // transfer fails the test instead of hanging it.
    private static void StepUntilDone(WebRequest request)
    {
        // The limit is wall-clock time rather than a frame count, since the network does not
        // follow the engine's fixed step.
        var clock = Stopwatch.StartNew();
        while (!request.isDone && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Engine.Step(Dt);
            Thread.Yield();
        }
        Assert.True(request.isDone, "the transfer did not end");
        // The request ended on its thread; one more frame runs what it posted last.
        Engine.Step(Dt);
    }

    /// <summary>
    /// Copies the script's event table into C# tuples. Lua tables start at 1, hence the loop
    /// bounds, and the numbers go through Convert so that it does not matter which number type the
    /// machine returns.
    /// </summary>
    private List<(string Name, long Bytes, long First, long Second)> Events()
    {
        var list = new List<(string, long, long, long)>();
        var n = Convert.ToInt32(vm.DoString("return #events")[0]);
        for (int i = 1; i <= n; i++)
        {
            var e = vm.DoString($"local e = events[{i}] return e[1], e[2], e[3], e[4]");
            list.Add(((string)e[0]!, Convert.ToInt64(e[1]), Convert.ToInt64(e[2]), Convert.ToInt64(e[3])));
        }
        return list;
    }

    /// <summary>
    /// Evaluates a Lua expression and fetches the result as bytes, because the bodies are arbitrary
    /// binary data and must not pass through a text decoding.
    /// </summary>
    private byte[] LuaBytes(string expression)
    {
        using var read = vm.LoadString("return " + expression);
        return read.Invoke<byte[]>()!;
    }

    /// <summary>
    /// The sizes cover a body that divides evenly into blocks, one that does not (4321 bytes in
    /// full blocks of 1000 would end with 321) and one of 10 MiB, which needs at least 160 blocks
    /// of 64 KiB.
    /// </summary>
    [Theory]
    [InlineData(5000, 1000)]
    [InlineData(4321, 1000)]
    [InlineData(10 << 20, 1 << 16)] // more than the transfer may queue ahead of the script
    public void The_script_gets_the_length_every_block_and_the_completion_in_order(int size, int bufferSize)
    {
        var content = ServerFolder.Content(size, seed: 5);
        var request = Start(Serve("body.bin", content), toMemory: true, bufferSize);

        StepUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.result);
        var events = Events();
        // Nothing has been collected when the length arrives, so the event carries 0 bytes and
        // gives the length in both numbers.
        Assert.Equal(("recv_length", 0L, (long)size, (long)size), events[0]);
        Assert.Equal(("complete", (long)size, (long)size, (long)size), events[^1]);
        // Drops the length event in front and the completion at the end, so everything between
        // must be a block.
        var blocks = events.Skip(1).SkipLast(1).ToList();
        // The script gets the whole buffer each time, so the byte count equals the buffer size
        // even for a short block. Only the first number tells how much of it is valid, which is
        // why the script cuts the string to that length.
        Assert.All(blocks, b => Assert.Equal(("tran", (long)bufferSize, (long)size), (b.Name, b.Bytes, b.Second)));
        Assert.All(blocks, b => Assert.InRange(b.First, 1, bufferSize));
        // Block sizes depend on how the data arrives, so the test checks their sum and not their
        // number.
        Assert.Equal(size, blocks.Sum(b => b.First));
        // The same body must come out three ways: joined from the blocks, passed with the
        // completion and read from the handler.
        Assert.Equal(content, LuaBytes("body()"));
        Assert.Equal(content, LuaBytes("completeBytes"));
        Assert.Equal(content, LuaBytes("handler:GetData()"));
        Assert.Equal((ulong)size, ((HttpDownloadHandler)vm.DoString("return handler")[0]!).contentLength);
    }

    [Fact]
    public void Nothing_reaches_the_script_until_the_main_thread_drains_its_queue()
    {
        var request = Start(Serve("body.bin", ServerFolder.Content(3000)), toMemory: true, bufferSize: 1000);
        var clock = Stopwatch.StartNew();
        // Waits without stepping the engine, so whatever the transfer posts stays in the queue.
        while (MainThreadQueue.Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(30))
            Thread.Yield();

        Assert.True(MainThreadQueue.Count > 0, "the transfer posted nothing");
        // Reading the events runs Lua but does not drain the queue, so the check does not disturb
        // what it measures.
        Assert.Empty(Events());
        // The request may not end while its events are still queued, or a caller polling isDone
        // would see success before the script had the data.
        Assert.False(request.isDone, "the request ended before the script saw its end");

        StepUntilDone(request);
        Assert.Equal("complete", Events()[^1].Name);
        Assert.Equal(WebRequestResult.Success, request.result);
    }

    [Fact]
    public void Without_collecting_the_completion_is_empty_and_the_script_keeps_the_blocks()
    {
        var content = ServerFolder.Content(2500, seed: 9);
        var request = Start(Serve("body.bin", content), toMemory: false, bufferSize: 1000);

        StepUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.result);
        // Both numbers are 0 although 2500 bytes arrived, because the completion describes the
        // collected bytes and none were kept.
        Assert.Equal(("complete", 0L, 0L, 0L), Events()[^1]);
        Assert.Empty(LuaBytes("handler:GetData()"));
        Assert.Empty(LuaBytes("completeBytes"));
        Assert.Equal(content, LuaBytes("body()"));
    }

    [Fact]
    public void A_response_without_a_length_header_sends_no_length_event_and_reports_a_length_of_zero()
    {
        var content = ServerFolder.Content(2200, seed: 2);
        // The content server is bypassed here because the case needs a response with no
        // Content-Length at all.
        using var raw = new UnsizedServer(content);
        var request = Start(raw.Url, toMemory: true, bufferSize: 1000);

        StepUntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.result);
        var events = Events();
        Assert.DoesNotContain(events, e => e.Name == "recv_length");
        // The total is unknown, so each block gives 0 as its second number.
        Assert.All(events.SkipLast(1), e => Assert.Equal(("tran", 0L), (e.Name, e.Second)));
        // At the end the length is taken from the 2200 bytes collected, since no header supplied
        // it.
        Assert.Equal(("complete", 2200L, 2200L, 2200L), events[^1]);
        Assert.Equal(content, LuaBytes("body()"));
    }

    [Theory]
    [InlineData(1, 5000)] // the first of five blocks
    [InlineData(3, 5000)] // a block in the middle
    [InlineData(1, 800)] // the only block: the whole body had arrived before the script answered
    public void A_block_answered_with_false_fails_the_request_and_nothing_follows_it(int stopAt, int size)
    {
        // The script reads stopAt when a block arrives, so setting it before the request starts is
        // early enough.
        vm.DoString($"stopAt = {stopAt}");
        var request = Start(Serve("body.bin", ServerFolder.Content(size)), toMemory: true, bufferSize: 1000);

        StepUntilDone(request);

        Assert.NotEqual(WebRequestResult.Success, request.result);
        Assert.False(string.IsNullOrEmpty(request.error));
        var events = Events();
        // The refused block is itself recorded, so the count equals stopAt: refusing block 3
        // leaves exactly three block events and no fourth.
        Assert.Equal(stopAt, events.Count(e => e.Name == "tran"));
        // With a block as the last event, no completion was sent after the refusal.
        Assert.Equal("tran", events[^1].Name);
    }

    [Fact]
    public void A_script_error_in_a_block_is_logged_and_fails_the_request()
    {
        vm.DoString("failAt = 2");
        using var cap = new LogCapture();
        var request = Start(Serve("body.bin", ServerFolder.Content(4000)), toMemory: true, bufferSize: 1000);

        StepUntilDone(request);

        Assert.NotEqual(WebRequestResult.Success, request.result);
        Assert.Contains(cap.Messages(LogLevel.Exception), m => m.Contains("script broke on block 2"));
        // The script records the event before it raises the error, so the failing block is counted
        // as well.
        Assert.Equal(2, Events().Count(e => e.Name == "tran"));
        Assert.DoesNotContain(Events(), e => e.Name == "complete");
    }

    [Fact]
    public void A_function_that_answers_nothing_stops_the_transfer()
    {
        // Must run before Start, which hands the function that onEvent holds at that moment to the
        // handler. The new one records events but returns nothing.
        vm.DoString("onEvent = function(name, bytes, first, second) events[#events + 1] = { name, #bytes, first, second } end");
        var request = Start(Serve("body.bin", ServerFolder.Content(3000)), toMemory: true, bufferSize: 1000);

        StepUntilDone(request);

        Assert.NotEqual(WebRequestResult.Success, request.result);
        // A missing answer to the length event does not matter, since a block still follows. The
        // missing answer to that block counts as a refusal and ends the transfer.
        Assert.Equal(["recv_length", "tran"], Events().Select(e => e.Name));
    }

    /// <summary>
    /// Builds the handler in its own script because start always passes onEvent. A nil function
    /// must end in a logged error and a failed request, not in a download nobody receives.
    /// </summary>
    [Fact]
    public void A_handler_without_a_function_fails_the_transfer_with_an_error()
    {
        using var cap = new LogCapture();
        var request = (WebRequest)vm.DoString($"""
            local h = HttpDownloadHandler(nil, true, 1000)
            local r = WebRequest('{Serve("body.bin", ServerFolder.Content(3000))}', "GET", h)
            r:SendWebRequest()
            return r
            """)[0]!;

        StepUntilDone(request);

        Assert.NotEqual(WebRequestResult.Success, request.result);
        Assert.Contains("HttpDownloadHandler has no Lua function; the transfer stops", cap.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Uses one handler for two requests in a row. The first request is told not to dispose the
    /// handler with itself, as the second still needs it.
    /// </summary>
    [Fact]
    public void Each_length_header_first_reports_then_empties_the_bytes_collected_so_far()
    {
        var first = ServerFolder.Content(1500, seed: 1);
        var second = ServerFolder.Content(700, seed: 2);
        var firstUrl = Serve("one.bin", first);
        var secondUrl = Serve("two.bin", second);
        var one = (WebRequest)vm.DoString($"""
            handler = HttpDownloadHandler(onEvent, true, 1000)
            req = WebRequest('{firstUrl}', "GET", handler)
            req.disposeDownloadHandlerOnDispose = false
            req:SendWebRequest()
            return req
            """)[0]!;
        // The first transfer must be over before the second starts, otherwise their blocks would
        // mix in the shared handler.
        StepUntilDone(one);
        var two = (WebRequest)vm.DoString($"""
            req2 = WebRequest('{secondUrl}', "GET", handler)
            req2:SendWebRequest()
            return req2
            """)[0]!;

        StepUntilDone(two);

        Assert.Equal((WebRequestResult.Success, WebRequestResult.Success), (one.result, two.result));
        var lengths = Events().Where(e => e.Name == "recv_length").ToList();
        // The second length event still carries the 1500 bytes of the first body, so they are
        // emptied only after the script has been told.
        Assert.Equal([("recv_length", 0L, 1500L, 1500L), ("recv_length", 1500L, 700L, 700L)], lengths);
        // Only the 700 bytes of the second body remain, not 2200 from both together.
        Assert.Equal(second, LuaBytes("handler:GetData()"));
    }

    [Fact]
    public void Closing_the_machine_mid_transfer_ends_the_request_instead_of_holding_its_thread()
    {
        var url = Serve("slow.bin", ServerFolder.Content(4000));
        // The server sends the file slowly, so that the machine can be closed while the transfer
        // is still under way. The small buffer of 100 bytes makes blocks arrive early.
        server.Faults.Add(FaultRule.Trickle("slow.bin", 4000));
        var request = Start(url, toMemory: true, bufferSize: 100);
        var clock = Stopwatch.StartNew();
        // Two blocks prove that the script is really being served before the machine is closed.
        while (Events().Count(e => e.Name == "tran") < 2 && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            Engine.Step(Dt);
            Thread.Yield();
        }
        Assert.True(Events().Count(e => e.Name == "tran") >= 2, "no blocks arrived");

        // From here on the events can no longer be read, because they live in the closed machine.
        // The class's Dispose calls this a second time.
        vm.Dispose();

        // No frame is stepped during this wait, so the request thread has to be released by the
        // closing itself and not by a later drain of the queue.
        Assert.True(request.Wait(30_000), "the transfer kept waiting for a closed machine");
        Assert.NotEqual(WebRequestResult.Success, request.result);
    }

    /// <summary>A one-shot HTTP/1.1 server on 127.0.0.1 that answers with a body and no length header, ending it by closing.</summary>
    private sealed class UnsizedServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so parallel runs do not collide.
        /// </summary>
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly Task serving;

        public UnsizedServer(byte[] body)
        {
            // The listener has to start before the URL is built, because the port is known only
            // then.
            listener.Start();
            Url = "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/unsized";
            serving = Task.Run(async () =>
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var seen = new StringBuilder();
                var one = new byte[1];
                // Reads the request byte by byte up to the blank line that ends its headers, or
                // until the client closes, so the answer is not sent before the request is
                // complete.
                while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
                    seen.Append((char)one[0]);
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n"u8.ToArray());
                await stream.WriteAsync(body);
                await stream.FlushAsync();
                // Closing the sending side marks the end of the body, which the client cannot tell
                // in any other way without a length.
                client.Client.Shutdown(SocketShutdown.Send);
            });
        }

        public string Url { get; }

        /// <summary>
        /// Waits for the answer to be sent before closing the listener. An exception in the serving
        /// task surfaces here, and the limit keeps a test whose client never connected from
        /// hanging.
        /// </summary>
        public void Dispose()
        {
            serving.Wait(TimeSpan.FromSeconds(10));
            listener.Stop();
        }
    }
}
