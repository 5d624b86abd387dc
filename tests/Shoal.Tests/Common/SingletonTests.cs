/*
 * Checks the lazy, resettable holder Singleton: the first read of Instance constructs the object,
 * later reads share it, and Destroy makes the next read construct a new one. The instances are
 * static and outlive a test, so each test works with nested types that no other test touches, some
 * with static counters that record how often the constructor ran.
 */
namespace Shoal.Tests.Common;

public sealed class SingletonTests
{
    private sealed class Counted
    {
        public static int Made;

        public Counted() => Interlocked.Increment(ref Made);
    }

    private sealed class Renewed
    {
    }

    private sealed class NeverAsked
    {
        public static int Made;

        public NeverAsked() => Made++;
    }

    private sealed class First
    {
    }

    private sealed class Second
    {
    }

    private sealed class FailsOnce
    {
        public static int Attempts;

        public FailsOnce()
        {
            // The counter goes up before the check, so the failed attempt is counted too.
            if (++Attempts == 1)
                throw new InvalidOperationException("first construction fails");
        }
    }

    // A host class holds its own instance by deriving from the holder with itself as the argument.
    private sealed class Derived : Singleton<Derived>
    {
        public int Value { get; set; }
    }

    [Fact]
    public void Two_reads_give_the_same_object_made_once()
    {
        var a = Singleton<Counted>.Instance;
        var b = Singleton<Counted>.Instance;

        Assert.Same(a, b);
        Assert.Equal(1, Counted.Made);
    }

    [Fact]
    public void After_Destroy_a_new_object_is_made_and_the_old_one_still_works()
    {
        var first = Derived.Instance;
        first.Value = 5;

        Derived.Destroy();
        var second = Derived.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(5, first.Value);
        Assert.Equal(0, second.Value);
        // Arguments are evaluated left to right: the first instance is read, then Do destroys it
        // and reads again.
        Assert.NotSame(Singleton<Renewed>.Instance, Do(Singleton<Renewed>.Destroy, () => Singleton<Renewed>.Instance));
    }

    [Fact]
    public void Destroy_before_any_read_does_nothing()
    {
        Singleton<NeverAsked>.Destroy();

        // Zero shows that Destroy does not construct an object just to drop it.
        Assert.Equal(0, NeverAsked.Made);
        Assert.NotNull(Singleton<NeverAsked>.Instance);
        Assert.Equal(1, NeverAsked.Made);
    }

    [Fact]
    public void Different_type_arguments_hold_independent_instances()
    {
        var first = Singleton<First>.Instance;
        Singleton<Second>.Destroy();

        Assert.Same(first, Singleton<First>.Instance);
        Assert.IsType<Second>(Singleton<Second>.Instance);
    }

    [Fact]
    public void A_failing_constructor_reaches_the_caller_stores_nothing_and_is_tried_again()
    {
        // Assert.Throws wants the exact type, so the constructor's exception must arrive
        // unwrapped.
        var e = Assert.Throws<InvalidOperationException>(() => Singleton<FailsOnce>.Instance);
        Assert.Equal("first construction fails", e.Message);

        var made = Singleton<FailsOnce>.Instance;

        Assert.Same(made, Singleton<FailsOnce>.Instance);
        // One failed attempt and one good one; the second read of the finished instance adds none.
        Assert.Equal(2, FailsOnce.Attempts);
    }

    private static T Do<T>(Action first, Func<T> then)
    {
        first();
        return then();
    }
}
