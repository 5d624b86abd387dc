/*
 * Pins down how AsyncResult handles move between pending, finished and released. A table of
 * SetAsFinish and Reset sequences is replayed on fresh handles, and separate tests cover the
 * action's argument, a repeated finish and the untyped handle. MoveNext returns true while a
 * handle is unfinished, so it can be waited on as an enumerator.
 */
using AssetManager;
using Object = Reef.Core.Object;

namespace Shoal.Tests.Loading;

public sealed class AsyncResultTests
{
    /// <summary>
    /// On the typed handle Reset also sets finish, so a waiter stops. In "reset,finish" the late
    /// finish runs no action and keeps no asset; in "finish,reset" the action has already run once
    /// and the asset is then cleared.
    /// </summary>
    public static TheoryData<string, bool, bool, int, bool> Sequences => new()
    {
        // operations, finish, released, actions run, asset kept
        { "finish", true, false, 1, true },
        { "finish,finish", true, false, 1, true },
        { "reset,finish", true, true, 0, false },
        { "finish,reset", true, true, 1, false },
        { "reset", true, true, 0, false },
        { "", false, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Finishing_and_cancelling(string operations, bool finish, bool released, int actionsRun, bool assetKept)
    {
        var runs = 0;
        var asset = new Probe();
        var handle = new AsyncResult<Object>("ui/icon.png", _ => runs++);

        // Dropping empty entries makes "" a case with no operations; otherwise its one empty item
        // would fall into the Reset branch.
        foreach (var op in operations.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (op == "finish")
                handle.SetAsFinish(asset);
            else
                handle.Reset();
        }

        Assert.Equal(finish, handle.finish);
        Assert.Equal(released, handle.IsRelease);
        Assert.Equal(actionsRun, runs);
        Assert.Equal(assetKept ? asset : null, handle.asset);
        Assert.Equal(!finish, handle.MoveNext());
        Assert.Null(handle.Current);
        Assert.Equal("ui/icon.png", handle.assetName);
    }

    [Fact]
    public void The_action_gets_the_asset_and_is_dropped_after_running()
    {
        Object? got = null;
        var asset = new Probe();
        var handle = new AsyncResult<Object>("a", o => got = o);

        handle.SetAsFinish(asset);

        Assert.Same(asset, got);
        Assert.Null(handle.finishAction);
    }

    [Fact]
    public void A_second_finish_stores_the_new_asset_without_running_the_action()
    {
        var runs = 0;
        var second = new Probe();
        var handle = new AsyncResult<Object>("a", _ => runs++);

        handle.SetAsFinish(new Probe());
        handle.SetAsFinish(second);

        Assert.Equal(1, runs);
        Assert.Same(second, handle.asset);
    }

    [Fact]
    public void The_untyped_handle_waits_until_it_is_marked_finished()
    {
        var handle = new AsyncResult();
        Assert.True(handle.MoveNext());
        // Unlike on the typed handle, Reset does not end the wait here; SetAsFinish does.
        handle.Reset();
        Assert.True(handle.MoveNext());

        handle.SetAsFinish();

        Assert.False(handle.MoveNext());
        Assert.Null(handle.Current);
    }

    private sealed class Probe : Object;
}
