/*
 * Checks when the end of a request becomes visible to the request side and to the engine side. The
 * request side is done as soon as the transfer ends, while the AsyncOperation view, the completed
 * event and waiting routines follow when the main-thread queue is drained. The tests therefore
 * wait for the end first, look at both sides, and then drain the queue by hand or run a frame.
 */
using System.Collections;
using Reef.Core;
using Reef.Net;
using Reef.Tests.Core;
using Reef.Threading;

namespace Reef.Tests.Net;

public sealed class WebRequestCompletionTests : EngineTest
{
    private sealed class Host : Behaviour
    {
    }

    [Fact]
    public void Completed_is_raised_on_the_main_thread_at_the_drain_after_the_end()
    {
        using var server = LoopbackServer.Serving([9, 8, 7]);
        using var request = WebRequest.Get(server.BaseUrl);
        var op = request.SendWebRequest();
        var calls = new List<(int Thread, bool Done)>();
        // Notes the thread and isDone inside the callback, since reading them afterwards would not
        // show what a handler sees.
        op.completed += o => calls.Add((Environment.CurrentManagedThreadId, o.isDone));
        Assert.True(op.Wait(20_000));
        Assert.Empty(calls);

        MainThreadQueue.Drain();

        Assert.Equal([(Environment.CurrentManagedThreadId, true)], calls);
    }

    [Fact]
    public void The_engine_side_completes_at_the_drain_while_the_request_side_is_done_at_once()
    {
        using var server = LoopbackServer.Serving([1, 2, 3, 4]);
        using var request = WebRequest.Get(server.BaseUrl);
        var op = request.SendWebRequest();
        // This is the same operation through its base type. The two variables give different
        // isDone values below, so the declared type matters to the test.
        AsyncOperation engineView = op;
        Assert.True(op.Wait(20_000));

        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.False(engineView.isDone);
        MainThreadQueue.Drain();
        Assert.True(engineView.isDone);
        Assert.Equal(1f, engineView.progress);

        var late = 0;
        // A handler added after completion is called during the add itself, so the count is 1
        // without another drain.
        op.completed += _ => late++;
        Assert.Equal(1, late);
    }

    [Fact]
    public void Once_wait_returns_the_engine_side_completion_is_already_queued()
    {
        // The end is signalled from a worker thread; a waiter woken by it must find the completion queued,
        // or the next frame's drain misses it and a routine resumes a frame late.
        var file = Path.Combine(Path.GetTempPath(), "reef-wait-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, [1, 2, 3]);
        try
        {
            // A wrong order between signalling and queueing would show only now and then, hence
            // the many rounds.
            for (var i = 0; i < 1000; i++)
            {
                // Emptying the queue first ensures that the count of 1 below belongs to this
                // round's request.
                MainThreadQueue.Clear();
                using var request = WebRequest.Get("file://" + file);
                request.SendWebRequest();
                Assert.True(request.Wait(20_000));
                Assert.True(MainThreadQueue.Count == 1, "request " + i + ": nothing queued when Wait returned");
            }
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_request_that_ends_at_send_completes_the_engine_side_at_once()
    {
        using var request = WebRequest.Get("http://127.0.0.1:9/never");
        request.Abort();

        // The aborted request ends inside this call, so the engine side is done without a drain.
        AsyncOperation op = request.SendWebRequest();

        Assert.True(op.isDone);
    }

    [Fact]
    public void A_routine_that_yields_the_operation_resumes_in_the_first_frame_after_the_end()
    {
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(async (r, s, t) =>
        {
            // Holds the answer back until the test releases it. The token frees this thread if the
            // test fails first and disposes the server.
            release.Wait(t);
            await LoopbackServer.WriteAsync(s, 200, "OK", "fish"u8.ToArray(), [], t);
        });
        using var request = WebRequest.Get(server.BaseUrl);
        string? seen = null;
        var resumedAt = -1;
        IEnumerator Body()
        {
            yield return request.SendWebRequest();
            seen = request.downloadHandler!.text;
            resumedAt = Time.frameCount;
        }

        Frames(1);
        new GameObject("host").AddComponent<Host>().StartCoroutine(Body());
        // Frames pass while the answer is held back, so a routine that resumed without waiting for
        // the end would have set seen.
        Frames(3);
        Assert.Null(seen);
        release.Set();
        Assert.True(request.Wait(20_000));
        // Wait has returned, so the completion is queued but no frame has run since. If the count
        // is 4 here, the routine must resume in frame 5.
        var endedBefore = Time.frameCount;
        Frames(1);

        Assert.Equal("fish", seen);
        Assert.Equal(endedBefore + 1, resumedAt);
    }
}
