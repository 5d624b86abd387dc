using Reef.Net;
using Reef.Threading;

namespace Reef.Tests.Net;

[Collection(NetStateCollection.Name)]
public sealed class WebRequestCompletionTests
{
    [Fact]
    public void Completed_is_raised_on_the_main_thread_at_the_drain_after_the_end()
    {
        MainThreadQueue.Clear();
        using var server = LoopbackServer.Serving([9, 8, 7]);
        using var request = WebRequest.Get(server.BaseUrl);
        var op = request.SendWebRequest();
        var calls = new List<(int Thread, bool Done)>();
        op.completed += o => calls.Add((Environment.CurrentManagedThreadId, o.isDone));
        Assert.True(op.Wait(20_000));
        Assert.Empty(calls);

        MainThreadQueue.Drain();

        Assert.Equal([(Environment.CurrentManagedThreadId, true)], calls);
    }

    [Fact]
    public void A_handler_added_after_the_end_is_called_at_the_next_drain()
    {
        MainThreadQueue.Clear();
        using var server = LoopbackServer.Serving([1]);
        using var request = WebRequest.Get(server.BaseUrl);
        var op = request.SendWebRequest();
        Assert.True(op.Wait(20_000));
        MainThreadQueue.Drain();
        var called = 0;

        op.completed += _ => called++;
        Assert.Equal(0, called);
        MainThreadQueue.Drain();

        Assert.Equal(1, called);
    }
}
